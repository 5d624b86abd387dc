using System.Globalization;

namespace Reef.Net;

/// <summary>
/// A parsed "Content-Range: bytes first-last/total" header value; "bytes */total" (an unsatisfied range) has no
/// first and last. <see cref="None"/> stands for a missing or unreadable header.
/// </summary>
public readonly struct ContentRange : IEquatable<ContentRange>
{
    private ContentRange(long first, long last, long total, bool valid)
    {
        First = first;
        Last = last;
        Total = total;
        IsValid = valid;
    }

    /// <summary>No header, or one that could not be read.</summary>
    public static ContentRange None => default;

    /// <summary>Whether a header was read.</summary>
    public bool IsValid { get; }

    /// <summary>Whether the header names a byte span (not "*").</summary>
    public bool HasSpan => IsValid && First >= 0;

    /// <summary>First byte offset of the span, -1 for "*".</summary>
    public long First { get; }

    /// <summary>Last byte offset of the span (inclusive), -1 for "*".</summary>
    public long Last { get; }

    /// <summary>Full length of the resource, -1 when the server wrote "*".</summary>
    public long Total { get; }

    /// <summary>Reads a header value; <see cref="None"/> when it is absent or malformed.</summary>
    public static ContentRange Parse(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
            return None;
        var text = value.Trim();
        if (!text.StartsWith("bytes", StringComparison.OrdinalIgnoreCase))
            return None;
        text = text[5..].TrimStart(' ', '=');
        var slash = text.IndexOf('/');
        if (slash < 0)
            return None;
        var spanText = text[..slash].Trim();
        var totalText = text[(slash + 1)..].Trim();
        long total = -1;
        if (totalText != "*" && !TryParseOffset(totalText, out total))
            return None;
        if (spanText == "*")
            return total >= 0 ? new ContentRange(-1, -1, total, true) : None;
        var dash = spanText.IndexOf('-');
        if (dash <= 0
            || !TryParseOffset(spanText[..dash], out var first)
            || !TryParseOffset(spanText[(dash + 1)..], out var last)
            || last < first
            || (total >= 0 && last >= total))
            return None;
        return new ContentRange(first, last, total, true);
    }

    /// <summary>Makes a span value, as a server writes it.</summary>
    public static ContentRange Of(long first, long last, long total) => new(first, last, total, true);

    /// <inheritdoc />
    public bool Equals(ContentRange other) =>
        IsValid == other.IsValid && First == other.First && Last == other.Last && Total == other.Total;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is ContentRange other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(IsValid, First, Last, Total);

    /// <summary>Equality of two values.</summary>
    public static bool operator ==(ContentRange left, ContentRange right) => left.Equals(right);

    /// <summary>Inequality of two values.</summary>
    public static bool operator !=(ContentRange left, ContentRange right) => !left.Equals(right);

    /// <summary>The header form, or "" for <see cref="None"/>.</summary>
    public override string ToString()
    {
        if (!IsValid)
            return "";
        var total = Total >= 0 ? Total.ToString(CultureInfo.InvariantCulture) : "*";
        return HasSpan
            ? string.Create(CultureInfo.InvariantCulture, $"bytes {First}-{Last}/{total}")
            : "bytes */" + total;
    }

    private static bool TryParseOffset(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
