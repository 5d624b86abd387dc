using System.Globalization;

namespace Shoal.Server;

/// <summary>A single "Range: bytes=..." request resolved against a file length: [Start, Start + Length).</summary>
internal readonly record struct ByteRange(long Start, long Length)
{
    /// <summary>
    /// Reads "bytes=N-", "bytes=N-M" or "bytes=-S". Null when there is no usable single range (the whole file is
    /// sent, as for any header that does not parse); <paramref name="unsatisfiable"/> when a well-formed range
    /// starts at or past the end, or asks for the last 0 bytes.
    /// </summary>
    internal static ByteRange? Parse(string? header, long fileLength, out bool unsatisfiable)
    {
        unsatisfiable = false;
        if (string.IsNullOrWhiteSpace(header) || !header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
            return null;
        var spec = header[6..].Trim();
        if (spec.Contains(','))
            return null;
        var dash = spec.IndexOf('-');
        if (dash < 0)
            return null;
        var firstText = spec[..dash].Trim();
        var lastText = spec[(dash + 1)..].Trim();
        if (firstText.Length == 0)
        {
            if (!TryParse(lastText, out var suffix))
                return null;
            if (suffix == 0)
            {
                unsatisfiable = true;
                return null;
            }
            var take = Math.Min(suffix, fileLength);
            if (take == 0)
            {
                unsatisfiable = true;
                return null;
            }
            return new ByteRange(fileLength - take, take);
        }
        if (!TryParse(firstText, out var first))
            return null;
        var last = fileLength - 1;
        if (lastText.Length > 0)
        {
            if (!TryParse(lastText, out var asked) || asked < first)
                return null;
            last = Math.Min(asked, fileLength - 1);
        }
        if (first >= fileLength)
        {
            unsatisfiable = true;
            return null;
        }
        return new ByteRange(first, last - first + 1);
    }

    private static bool TryParse(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
