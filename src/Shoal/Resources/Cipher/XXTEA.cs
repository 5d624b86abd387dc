using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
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
    private const int MaxStackKeyBytes = 256;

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
    public static byte[]? Decrypt(byte[] data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        // Only the first 16 key bytes count; short keys (the usual content keys) are encoded on the stack.
        int most = Encoding.UTF8.GetMaxByteCount(key.Length);
        Span<byte> keyBytes = most <= MaxStackKeyBytes ? stackalloc byte[MaxStackKeyBytes] : new byte[most];
        int written = Encoding.UTF8.GetBytes(key, keyBytes);
        return Decrypt(data, keyBytes[..written]);
    }

    /// <summary>Deciphers <paramref name="data"/> with the first 16 bytes of <paramref name="key"/> (zero-padded when shorter); null when the framing does not check.</summary>
    public static byte[]? Decrypt(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        return Decrypt((ReadOnlySpan<byte>)data, key);
    }

    /// <summary>
    /// Deciphers <paramref name="data"/> with the first 16 bytes of <paramref name="key"/> (zero-padded when
    /// shorter); null when the framing does not check (empty data included). The only array it allocates
    /// is the result: the words are deciphered in a pooled buffer.
    /// </summary>
    public static byte[]? Decrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
    {
        // Every ciphertext carries at least its length word: an empty one is as damaged as any other short one.
        if (data.IsEmpty)
            return null;
        int count = (data.Length + 3) / 4;
        var rented = ArrayPool<uint>.Shared.Rent(count);
        try
        {
            var words = rented.AsSpan(0, count);
            LoadWords(data, words);
            Span<uint> k = stackalloc uint[4];
            FixKey(key, k);
            DecryptWords(words, k);

            // The stored length is unsigned and the bounds are compared in 64 bits: on a short ciphertext N - 7 is
            // negative, and a signed 32-bit comparison would let a garbage length through to the copy below.
            long n = 4L * words.Length;
            long m = words[^1];
            if (m < n - 7 || m > n - 4)
                return null;

            var result = GC.AllocateUninitializedArray<byte>((int)m);
            StoreWords(words, result);
            return result;
        }
        finally
        {
            // The pool keeps deciphered words until they are overwritten; the content is obfuscated, not secret.
            ArrayPool<uint>.Shared.Return(rented);
        }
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
        if (k.Length < 4)
            throw new ArgumentException("the key is four words", nameof(k));
        // This runs over every byte of every chunk and table, six times for large ones; indexing through references
        // keeps the loop free of range checks (n >= 2 and p stays within 1..n-1, the key index within 0..3).
        ref uint v0 = ref MemoryMarshal.GetReference(v);
        ref uint k0 = ref MemoryMarshal.GetReference(k);
        uint rounds = (uint)(6 + 52 / n);
        uint sum = unchecked(rounds * Delta);
        uint y = v0;
        uint z;
        do
        {
            uint e = (sum >> 2) & 3;
            int p;
            for (p = n - 1; p > 0; p--)
            {
                z = Unsafe.Add(ref v0, p - 1);
                ref uint vp = ref Unsafe.Add(ref v0, p);
                y = vp -= (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (Unsafe.Add(ref k0, (int)(((uint)p & 3) ^ e)) ^ z));
            }
            z = Unsafe.Add(ref v0, n - 1);
            y = v0 -= (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (Unsafe.Add(ref k0, (int)e) ^ z));
            sum -= Delta;
        }
        while (--rounds > 0);
    }

    private static uint Mx(uint sum, uint y, uint z, int p, uint e, ReadOnlySpan<uint> k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(int)((p & 3) ^ e)] ^ z));

    private static uint[] FixKey(byte[] key)
    {
        var k = new uint[4];
        FixKey(key, k);
        return k;
    }

    private static void FixKey(ReadOnlySpan<byte> key, Span<uint> k)
    {
        Span<byte> fixedKey = stackalloc byte[16];
        fixedKey.Clear();
        key[..Math.Min(16, key.Length)].CopyTo(fixedKey);
        for (int i = 0; i < 4; i++)
            k[i] = BinaryPrimitives.ReadUInt32LittleEndian(fixedKey[(i * 4)..]);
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
