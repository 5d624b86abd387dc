using System.Text;

namespace Shoal;

/// <summary>
/// The bundle scramble: file bytes 64 to 127 of an asset bundle XORed with the whole UTF-8 content key of the
/// bundle (key byte = file offset mod key length). Like the content cipher it only keeps casual copies from opening
/// bundles; it is not security. XOR undoes itself, so the build scrambles with the same routine the host
/// descrambles with. Files shorter than 128 bytes are stored plain.
/// </summary>
public static class XorEncrypt
{
    /// <summary>First scrambled file offset.</summary>
    public const int ScrambleStart = 64;

    /// <summary>One past the last scrambled file offset; also the smallest file length that is scrambled.</summary>
    public const int ScrambleEnd = 128;

    /// <summary>
    /// Scrambles or descrambles a whole file's bytes in place with the content key of <paramref name="Key"/> under
    /// the host's keys. Does nothing for a null or empty buffer or key name, or a buffer shorter than 128 bytes.
    /// </summary>
    public static void Xor256(byte[]? input, string? Key) => Xor256(input, Key, EncryptConfig.Keys);

    /// <summary>As <see cref="Xor256(byte[], string)"/>, under <paramref name="keys"/>.</summary>
    public static void Xor256(byte[]? input, string? Key, ContentKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (input is null || input.Length == 0 || string.IsNullOrEmpty(Key))
            return;
        var k = Encoding.UTF8.GetBytes(keys.GetKey(Key));
        if (input.Length < ScrambleEnd || k.Length == 0)
            return;
        XorAt(input, 0, k);
    }

    /// <summary>
    /// XORs the part of <paramref name="buffer"/> that holds file offsets 64 to 127, where the buffer's first byte is
    /// the file byte at <paramref name="filePosition"/>. Bytes outside that range are left alone, so any split of a
    /// file into reads gives the same result as one whole-file <see cref="Xor256(byte[], string)"/>.
    /// </summary>
    public static void XorAt(Span<byte> buffer, long filePosition, ReadOnlySpan<byte> keyBytes)
    {
        if (keyBytes.IsEmpty || buffer.IsEmpty)
            return;
        long from = Math.Max(filePosition, ScrambleStart);
        long to = Math.Min(filePosition + buffer.Length, ScrambleEnd);
        for (long i = from; i < to; i++)
            buffer[(int)(i - filePosition)] ^= keyBytes[(int)(i % keyBytes.Length)];
    }
}
