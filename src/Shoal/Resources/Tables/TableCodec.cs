using System.Text;

namespace AssetManager;

/// <summary>
/// The primitives of the content tables: little-endian int32 counts and strings as an unsigned LEB128 byte count
/// followed by UTF-8. Counts and lengths are checked against the bytes left before anything is allocated, so a
/// damaged table fails as malformed instead of asking for gigabytes.
/// </summary>
internal static class TableCodec
{
    private const int MaxLengthBytes = 5;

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
            return (ReadString(br), ReadString(br), ReadString(br));
        }
        catch (Exception e)
        {
            Reef.Core.Debug.LogException(e);
            return null;
        }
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
        if (length == 0)
            return "";
        var bytes = br.ReadBytes((int)length);
        if (bytes.Length != length)
            throw new EndOfStreamException("table ends inside a string of " + length + " bytes");
        return Encoding.UTF8.GetString(bytes);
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
