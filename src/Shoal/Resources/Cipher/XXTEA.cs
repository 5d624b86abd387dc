using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Shoal;

/// <summary>
/// The content cipher: the corrected block TEA over the whole payload as one block, with the framing of the common
/// xxtea libraries (a trailing length word, a 16-byte key cut or zero-padded). Content enciphered with it is only
/// obfuscated against casual copying: the key is derived from constants that ship with the player, so this is not
/// security and must never be used to protect secrets. The build tool encrypts and the host decrypts with this one
/// implementation, so both sides agree by construction.
/// </summary>
public static class XXTEA
{
    private const uint Delta = 0x9E3779B9;

    /// <summary>
    /// Enciphers <paramref name="data"/> with the UTF-8 bytes of <paramref name="key"/>. The plaintext length is
    /// appended as a last word before enciphering, which is what <see cref="Decrypt(byte[], string)"/> checks.
    /// Empty data is returned unchanged.
    /// </summary>
    public static byte[] Encrypt(byte[] data, string key) => Encrypt(data, Encoding.UTF8.GetBytes(key ?? throw new ArgumentNullException(nameof(key))));

    /// <summary>Enciphers <paramref name="data"/> with the first 16 bytes of <paramref name="key"/> (zero-padded when shorter).</summary>
    public static byte[] Encrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        if (data.Length == 0)
            return data;
        // The length word must hold the byte count; a payload of 4 GiB or more cannot be framed.
        if ((uint)data.Length > uint.MaxValue - 8)
            throw new ArgumentException("payload too large to encipher", nameof(data));

        var words = new uint[(data.Length + 3) / 4 + 1];
        LoadWords(data, words);
        words[^1] = (uint)data.Length;
        EncryptWords(words, FixKey(key));
        var result = new byte[words.Length * 4];
        StoreWords(words, result);
        return result;
    }

    /// <summary>
    /// Deciphers <paramref name="data"/> with the UTF-8 bytes of <paramref name="key"/>. Returns null when the length
    /// word does not fit the ciphertext (wrong key or damaged data, empty data included).
    /// </summary>
    public static byte[]? Decrypt(byte[] data, string key) => Decrypt(data, Encoding.UTF8.GetBytes(key ?? throw new ArgumentNullException(nameof(key))));

    /// <summary>Deciphers <paramref name="data"/> with the first 16 bytes of <paramref name="key"/> (zero-padded when shorter); null when the framing does not check.</summary>
    public static byte[]? Decrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        // Every ciphertext carries at least its length word: an empty one is as damaged as any other short one.
        if (data.Length == 0)
            return null;

        var words = new uint[(data.Length + 3) / 4];
        LoadWords(data, words);
        DecryptWords(words, FixKey(key));

        // The stored length is unsigned and the bounds are compared in 64 bits: on a short ciphertext N - 7 is
        // negative, and a signed 32-bit comparison would let a garbage length through to the copy below.
        long n = 4L * words.Length;
        long m = words[^1];
        if (m < n - 7 || m > n - 4)
            return null;

        var result = new byte[m];
        StoreWords(words, result);
        return result;
    }

    /// <summary>Enciphers the words in place as one block; fewer than two words are left as they are.</summary>
    internal static void EncryptWords(Span<uint> v, ReadOnlySpan<uint> k)
    {
        int n = v.Length;
        if (n < 2)
            return;
        uint rounds = (uint)(6 + 52 / n);
        uint sum = 0;
        uint z = v[n - 1];
        uint y;
        do
        {
            sum += Delta;
            uint e = (sum >> 2) & 3;
            int p;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = v[p] += Mx(sum, y, z, p, e, k);
            }
            y = v[0];
            z = v[n - 1] += Mx(sum, y, z, p, e, k);
        }
        while (--rounds > 0);
    }

    /// <summary>Deciphers the words in place as one block; fewer than two words are left as they are.</summary>
    internal static void DecryptWords(Span<uint> v, ReadOnlySpan<uint> k)
    {
        int n = v.Length;
        if (n < 2)
            return;
        uint rounds = (uint)(6 + 52 / n);
        uint sum = unchecked(rounds * Delta);
        uint y = v[0];
        uint z;
        do
        {
            uint e = (sum >> 2) & 3;
            int p;
            for (p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] -= Mx(sum, y, z, p, e, k);
            }
            z = v[n - 1];
            y = v[0] -= Mx(sum, y, z, p, e, k);
            sum -= Delta;
        }
        while (--rounds > 0);
    }

    private static uint Mx(uint sum, uint y, uint z, int p, uint e, ReadOnlySpan<uint> k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(int)((p & 3) ^ e)] ^ z));

    private static uint[] FixKey(byte[] key)
    {
        Span<byte> fixedKey = stackalloc byte[16];
        key.AsSpan(0, Math.Min(16, key.Length)).CopyTo(fixedKey);
        var k = new uint[4];
        for (int i = 0; i < 4; i++)
            k[i] = BinaryPrimitives.ReadUInt32LittleEndian(fixedKey[(i * 4)..]);
        return k;
    }

    // Words are little-endian whatever the machine; the last word is zero-padded.
    private static void LoadWords(ReadOnlySpan<byte> bytes, Span<uint> words)
    {
        int whole = bytes.Length / 4;
        if (BitConverter.IsLittleEndian)
            MemoryMarshal.Cast<byte, uint>(bytes[..(whole * 4)]).CopyTo(words);
        else
            for (int i = 0; i < whole; i++)
                words[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(i * 4)..]);
        int rest = bytes.Length - whole * 4;
        if (rest > 0)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            bytes[(whole * 4)..].CopyTo(last);
            words[whole] = BinaryPrimitives.ReadUInt32LittleEndian(last);
        }
    }

    // Writes the first bytes.Length bytes of the words, little-endian.
    private static void StoreWords(ReadOnlySpan<uint> words, Span<byte> bytes)
    {
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(words)[..bytes.Length].CopyTo(bytes);
            return;
        }
        Span<byte> word = stackalloc byte[4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(word, words[i / 4]);
            word[..Math.Min(4, bytes.Length - i)].CopyTo(bytes[i..]);
        }
    }
}
