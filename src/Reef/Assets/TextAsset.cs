using System.Text;
using Reef.Core;
using Object = Reef.Core.Object;

namespace Reef.Assets;

/// <summary>
/// Text or raw bytes from a bundle or made in code. The bytes are kept as given; <see cref="text"/> decodes them
/// as UTF-8 (a leading byte-order mark is skipped) once, on first use.
/// </summary>
public class TextAsset : Object
{
    private readonly byte[] data;
    private string? decoded;

    /// <summary>Makes a text asset holding the UTF-8 form of text.</summary>
    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        decoded = text;
        data = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>Makes a text asset holding a copy of bytes.</summary>
    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        data = bytes.ToArray();
    }

    // For decoders that hand over a buffer nobody else holds.
    internal TextAsset(byte[] bytes, bool adopt)
    {
        data = adopt ? bytes : bytes.ToArray();
    }

    /// <summary>The content decoded as UTF-8.</summary>
    public string text => decoded ??= Decode(data);

    /// <summary>A copy of the raw bytes.</summary>
    public byte[] bytes => data.ToArray();

    /// <summary>The number of raw bytes.</summary>
    public long dataSize => data.Length;

    /// <summary>The raw bytes without a copy.</summary>
    internal ReadOnlySpan<byte> RawBytes => data;

    /// <summary>The text, as a text asset prints.</summary>
    public override string ToString() => text;

    private static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
