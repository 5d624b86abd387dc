using System.Text;

namespace Reef.Assets;

/// <summary>The stored form of a video entry: a path for the player to open, or the video's own bytes.</summary>
public sealed class VideoRecord
{
    private const byte PathKind = 0;
    private const byte BytesKind = 1;

    private VideoRecord(string? path, byte[]? bytes)
    {
        Path = path;
        Bytes = bytes;
    }

    /// <summary>The path, when the video is given by one.</summary>
    public string? Path { get; }

    /// <summary>The bytes, when the video is carried in the bundle.</summary>
    public byte[]? Bytes { get; }

    /// <summary>A video given by path.</summary>
    public static VideoRecord FromPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new VideoRecord(path, null);
    }

    /// <summary>A video carried as bytes.</summary>
    public static VideoRecord FromBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new VideoRecord(null, bytes);
    }

    /// <summary>Encodes the record: a kind byte, then the UTF-8 path or the bytes.</summary>
    public byte[] Encode()
    {
        var body = Path is not null ? Encoding.UTF8.GetBytes(Path) : Bytes!;
        var result = new byte[1 + body.Length];
        result[0] = Path is not null ? PathKind : BytesKind;
        body.CopyTo(result, 1);
        return result;
    }

    /// <summary>Decodes a record; null when the kind byte is unknown or a path is empty.</summary>
    public static VideoRecord? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return null;
        return bytes[0] switch
        {
            PathKind when bytes.Length > 1 => new VideoRecord(Encoding.UTF8.GetString(bytes[1..]), null),
            BytesKind => new VideoRecord(null, bytes[1..].ToArray()),
            _ => null,
        };
    }
}
