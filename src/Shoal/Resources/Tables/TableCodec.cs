using System.Text;

namespace AssetManager;

/// <summary>
/// The primitives of the content tables: little-endian int32 counts and strings as an unsigned LEB128 byte count
/// followed by UTF-8. Counts and lengths are checked against the bytes left before anything is allocated, so a
/// damaged table fails as malformed instead of asking for gigabytes; on a stream that cannot tell how many bytes
/// are left, arrays and strings grow only with what is actually read.
/// </summary>
internal static class TableCodec
{
    private const int MaxLengthBytes = 5;
    private const int ChunkBytes = 64 * 1024;
    private const int InitialListCapacity = 256;

    /// <summary>
    /// Reads an int32 count of items that take at least <paramref name="minItemBytes"/> each. A count that cannot fit
    /// in the bytes left throws <see cref="InvalidDataException"/>; zero and negative counts are returned as read.
    /// </summary>
    public static int ReadCount(BinaryReader br, int minItemBytes)
    {
        int count = br.ReadInt32();
        if (count > 0 && (long)count * minItemBytes > BytesLeft(br))
            throw new InvalidDataException("table count " + count + " exceeds the " + BytesLeft(br) + " bytes left");
        return count;
    }

    /// <summary>
    /// Reads an asset record (path, asset name, bundle name), the entry shared by the asset map and the combined
    /// table; a failure is logged and gives null.
    /// </summary>
    public static (string Path, string AssetName, string AssetBundleName)? ReadAssetRecord(BinaryReader br)
    {
        try
        {
            return ReadRecord(br);
        }
        catch (Exception e)
        {
            Reef.Core.Debug.LogException(e);
            return null;
        }
    }

    /// <summary>Reads an asset record (path, asset name, bundle name); a malformed one throws, for the table reader to log once.</summary>
    public static (string Path, string AssetName, string AssetBundleName) ReadRecord(BinaryReader br) =>
        (ReadString(br), ReadString(br), ReadString(br));

    /// <summary>
    /// Reads <paramref name="count"/> strings, a count that <see cref="ReadCount"/> returned; none for zero or less.
    /// On a stream that cannot tell how many bytes are left the array grows with the strings actually read, so a
    /// damaged count costs no more than the bytes behind it.
    /// </summary>
    public static string[] ReadStrings(BinaryReader br, int count)
    {
        if (count <= 0)
            return [];
        if (br.BaseStream.CanSeek)
        {
            var strings = new string[count];
            for (int i = 0; i < strings.Length; i++)
                strings[i] = ReadString(br);
            return strings;
        }
        var list = new List<string>(Math.Min(count, InitialListCapacity));
        for (int i = 0; i < count; i++)
            list.Add(ReadString(br));
        return [.. list];
    }

    /// <summary>Writes an asset record as three length-prefixed strings.</summary>
    public static void WriteAssetRecord(BinaryWriter bw, string path, string assetName, string assetBundleName)
    {
        WriteString(bw, path);
        WriteString(bw, assetName);
        WriteString(bw, assetBundleName);
    }

    /// <summary>Reads one length-prefixed UTF-8 string; a malformed prefix or a length past the end throws.</summary>
    public static string ReadString(BinaryReader br)
    {
        uint length = 0;
        for (int i = 0; ; i++)
        {
            if (i == MaxLengthBytes)
                throw new InvalidDataException("string length prefix longer than " + MaxLengthBytes + " bytes");
            byte b = br.ReadByte();
            if (i == MaxLengthBytes - 1 && b > 0x0F)
                throw new InvalidDataException("string length prefix exceeds 32 bits");
            length |= (uint)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
                break;
        }
        if (length > BytesLeft(br))
            throw new InvalidDataException("string length " + length + " exceeds the " + BytesLeft(br) + " bytes left");
        if (length > Array.MaxLength)
            throw new InvalidDataException("string length " + length + " exceeds the largest array");
        if (length == 0)
            return "";
        if (!br.BaseStream.CanSeek && length > ChunkBytes)
            return ReadLongString(br, (int)length);
        var bytes = br.ReadBytes((int)length);
        if (bytes.Length != length)
            throw new EndOfStreamException("table ends inside a string of " + length + " bytes");
        return Encoding.UTF8.GetString(bytes);
    }

    // A long string of a stream that cannot tell how many bytes are left, read a chunk at a time so that the
    // buffer grows only with bytes that are really there.
    private static string ReadLongString(BinaryReader br, int length)
    {
        using var text = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        int left = length;
        while (left > 0)
        {
            int n = br.Read(chunk, 0, Math.Min(left, chunk.Length));
            if (n == 0)
                throw new EndOfStreamException("table ends inside a string of " + length + " bytes");
            text.Write(chunk, 0, n);
            left -= n;
        }
        return Encoding.UTF8.GetString(text.GetBuffer(), 0, length);
    }

    /// <summary>Writes one length-prefixed UTF-8 string, whatever encoding the writer was made with; null writes as empty.</summary>
    public static void WriteString(BinaryWriter bw, string? text)
    {
        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        bw.Write7BitEncodedInt(bytes.Length);
        bw.Write(bytes);
    }

    private static long BytesLeft(BinaryReader br)
    {
        var s = br.BaseStream;
        return s.CanSeek ? Math.Max(0, s.Length - s.Position) : long.MaxValue;
    }
}
