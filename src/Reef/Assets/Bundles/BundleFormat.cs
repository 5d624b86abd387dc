namespace Reef.Assets;

/// <summary>
/// The bundle file layout, little-endian throughout:
///   header (128 bytes): 0 magic "REEFBNDL", 8 version, 12 header size, 16..63 zero;
///     64 table offset (u64), 72 table length (u64), 80 object count (u32), 84 zero (u32),
///     88 data offset (u64), 96 data length (u64), 104..123 zero, 124 CRC-32 of bytes 64..123 and the table;
///   table: bundle name, then per object: name, type tag (u16), zero (u16), offset (u64), length (u64),
///     reference count (u32) and that many (bundle name, object name) pairs; texts are a u32 byte count and UTF-8;
///   data: the objects' bytes at the offsets the table gives.
/// Bytes 64 to 127 hold everything needed to find the rest, so a header descrambled with a wrong key fails the CRC.
/// </summary>
internal static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "REEFBNDL"u8;

    public const uint Version = 1;
    public const int HeaderSize = 128;
    public const int CheckedStart = 64;
    public const int CrcOffset = 124;

    public const int TableOffsetField = 64;
    public const int TableLengthField = 72;
    public const int CountField = 80;
    public const int DataOffsetField = 88;
    public const int DataLengthField = 96;

    // A table larger than this is taken as damage rather than allocated.
    public const long MaxTableLength = 256L * 1024 * 1024;

    // The smallest table record of one object: empty name, tag, zero, offset, length, no references.
    public const int MinEntrySize = 4 + 2 + 2 + 8 + 8 + 4;
}
