namespace Shoal;

/// <summary>The CRC-32 of zip archives (IEEE polynomial, reflected), computed a block at a time.</summary>
internal struct Crc32
{
    private static readonly uint[] Table = BuildTable();

    private uint state;

    /// <summary>A fresh checksum over no bytes.</summary>
    public Crc32() => state = 0xFFFFFFFFu;

    /// <summary>The checksum of every byte appended so far.</summary>
    public readonly uint Value => ~state;

    /// <summary>Adds <paramref name="bytes"/> to the checksum.</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        var crc = state;
        foreach (var b in bytes)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        state = crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
