/*
 * Folds bytes into a running state by table lookup: start from Initial, pass each Append result to
 * the next, then invert once with Finish.
 */
namespace Reef.Assets;

/// <summary>CRC-32 (IEEE 802.3, reflected, as zip uses) over byte spans, fed in pieces.</summary>
internal static class BundleCrc32
{
    private static readonly uint[] Table = BuildTable();

    public const uint Initial = 0xFFFFFFFFu;

    public static uint Append(uint state, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) state = Table[(state ^ b) & 0xFF] ^ (state >> 8);
        return state;
    }

    /// <summary>
    /// Empty input gives 0, since Initial has all bits set.
    /// </summary>
    public static uint Finish(uint state) => ~state;

    public static uint Compute(ReadOnlySpan<byte> data) => Finish(Append(Initial, data));

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            // For example, 0x80 shifts down to 1 in seven rounds and the eighth yields 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
