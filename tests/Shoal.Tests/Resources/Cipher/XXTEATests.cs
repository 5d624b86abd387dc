/*
 * Checks the XXTEA cipher on two levels. EncryptWords and DecryptWords change an array of 32-bit
 * words in place, while Encrypt and Decrypt wrap them for bytes: they fix the key to 16 bytes, pad
 * the data to whole words and add a word holding its length. Decrypt judges its result by that
 * length word and returns null when it doesn't fit. Known vectors pin the output to other
 * implementations, and the remaining tests cover lengths, keys and damaged input.
 */
using System.Text;

namespace Shoal.Tests.Resources;

public sealed class XXTEATests
{
    // Word-level vectors of the corrected block TEA. The first is the widely published all-zero vector; every row
    // was checked against an independent implementation (a general-purpose C++ crypto library's block TEA).
    public static TheoryData<uint[], uint[], uint[]> WordVectors => new()
    {
        { [0, 0, 0, 0], [0, 0], [0x053704ab, 0x575d8c80] },
        { [0, 0, 0, 0], [1, 2], [0xdf7106c6, 0x19444e64] },
        { [0x08040201, 0x80402010, 0xf8fcfeff, 0x80c0e0f0], [0x01020304, 0x05060708], [0x176c2ce6, 0x4a6e4761] },
        { [0, 0, 0, 0], [0x01020304, 0x05060708, 0x090a0b0c], [0x081bca2f, 0xa06e5565, 0xd5214825] },
        {
            [0x9e3779b9, 0x7f4a7c15, 0xf39cc060, 0x5cedc834],
            [0xffffffff, 0xffffffff, 0xffffffff, 0xffffffff, 0xffffffff],
            [0x3faacda3, 0x0a24814f, 0x9616f2c6, 0x807a5664, 0x78fb3dd4]
        },
        {
            [0x01234567, 0x89abcdef, 0xfedcba98, 0x76543210],
            [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15],
            [
                0x173234c2, 0x97e1e09c, 0xd8e83095, 0x584f7a48, 0x0db2c564, 0x54d92f10, 0x0b1732eb, 0x8bedec6f,
                0xbf0771c6, 0x2eb2d0cd, 0x524d3171, 0x57d952c0, 0x41f3f83a, 0x4af4d816, 0xb947f158, 0xd87fa19c
            ]
        },
    };

    [Theory]
    [MemberData(nameof(WordVectors))]
    public void Word_blocks_match_the_reference_vectors_both_ways(uint[] key, uint[] plain, uint[] cipher)
    {
        // The cipher overwrites its argument, and the row's own array is still needed for the
        // comparison after deciphering.
        var v = (uint[])plain.Clone();
        XXTEA.EncryptWords(v, key);
        Assert.Equal(cipher, v);

        XXTEA.DecryptWords(v, key);
        Assert.Equal(plain, v);
    }

    // Byte-level vectors with the length framing and key fixing of the common xxtea libraries, produced by one of
    // them (a JavaScript package); the launch row uses the default launch script key.
    [Theory]
    [InlineData("a", "key", "e69694bb94302413")]
    [InlineData("Hello, reef!", "1234567890abcdef", "9e0deffc1cba42852e4f1c6c9cde1f43")]
    [InlineData("print('launch')\n", "vqe-_launch_ShoalReefContentHeader24", "c42d5b87c3cfe858ef67a8a1421b64d3691a5c2e")]
    [InlineData("鱼群 shoal 0123456789", "short", "467f88b083591384d46926bc244582fc0a7d25913d68cfab9d5c2159")]
    public void Framed_bytes_match_a_common_xxtea_library(string plain, string key, string cipherHex)
    {
        // The sizes follow from the framing: "a" takes one padded word plus the length word, 8
        // bytes or 16 hex digits, and the 12 bytes of "Hello, reef!" give 16 bytes.
        var cipher = Convert.FromHexString(cipherHex);

        Assert.Equal(cipher, XXTEA.Encrypt(Encoding.UTF8.GetBytes(plain), key));
        Assert.Equal(plain, Encoding.UTF8.GetString(XXTEA.Decrypt(cipher, key)!));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(255)]
    [InlineData(4096 + 3)]
    public void Any_length_round_trips_and_the_ciphertext_is_whole_words_plus_the_length_word(int length)
    {
        var plain = new byte[length];
        new Random(length).NextBytes(plain);

        var cipher = XXTEA.Encrypt(plain, "vqe-_k_" + length);

        // The length is rounded up to a multiple of 4 and one word is added: 5 bytes give 8 + 4 =
        // 12, and 4099 give 4100 + 4 = 4104.
        Assert.Equal((length + 3) / 4 * 4 + 4, cipher.Length);
        Assert.NotEqual(plain, cipher.AsSpan(0, length).ToArray());
        Assert.Equal(plain, XXTEA.Decrypt(cipher, "vqe-_k_" + length));
    }

    [Fact]
    public void Payloads_deciphered_in_turn_each_give_their_own_plaintext_whatever_came_before()
    {
        // Falling then rising sizes, so a reused word buffer is longer than the ciphertext and holds older words.
        int[] lengths = [70_000, 5, 4096 + 3, 1, 70_001, 12];
        var key = "turn key";
        var plains = lengths.Select(n =>
        {
            var plain = new byte[n];
            new Random(n).NextBytes(plain);
            return plain;
        }).ToArray();
        // The payloads are enciphered before the loop starts, so the decipher calls follow one
        // another directly and anything left over from one can show up in the next.
        var ciphers = plains.Select(p => XXTEA.Encrypt(p, key)).ToArray();

        for (var i = 0; i < plains.Length; i++)
        {
            Assert.Equal(plains[i], XXTEA.Decrypt(ciphers[i], key));
            // The overload for a span and key bytes must agree with the one for an array and key
            // text.
            Assert.Equal(plains[i], XXTEA.Decrypt(ciphers[i].AsSpan(), Encoding.UTF8.GetBytes(key)));
        }
        // Without its last word the block deciphers to noise, so the word now read as the length
        // doesn't fit.
        Assert.Null(XXTEA.Decrypt(ciphers[0].AsSpan(0, ciphers[0].Length - 4), Encoding.UTF8.GetBytes(key)));
    }

    [Fact]
    public void Empty_data_enciphers_to_nothing_and_an_empty_ciphertext_does_not_decipher()
    {
        var empty = Array.Empty<byte>();

        // Nothing is framed for empty data, not even a length word, and the input array itself
        // comes back. Encrypt and Decrypt are therefore not inverse at length 0: the empty result
        // deciphers to null.
        Assert.Same(empty, XXTEA.Encrypt(empty, "k"));
        Assert.Null(XXTEA.Decrypt(empty, "k"));
        Assert.Null(XXTEA.Decrypt(empty, Encoding.UTF8.GetBytes("k")));
        Assert.Null(XXTEA.Decrypt(ReadOnlySpan<byte>.Empty, Encoding.UTF8.GetBytes("k")));
    }

    [Fact]
    public void A_short_key_is_zero_padded_and_a_long_key_cut_to_sixteen_bytes()
    {
        var plain = Encoding.UTF8.GetBytes("the same payload");

        // Three key bytes are filled up with zeros to 16, so spelling the zeros out gives the same
        // key. The last assertion shows that the sixteenth byte still counts.
        Assert.Equal(XXTEA.Encrypt(plain, "abc"u8.ToArray()), XXTEA.Encrypt(plain, "abc\0\0\0\0\0\0\0\0\0\0\0\0\0"u8.ToArray()));
        Assert.Equal(XXTEA.Encrypt(plain, "0123456789abcdef"), XXTEA.Encrypt(plain, "0123456789abcdefANYTHING-AFTER"));
        Assert.NotEqual(XXTEA.Encrypt(plain, "0123456789abcdef"), XXTEA.Encrypt(plain, "0123456789abcdeX"));
    }

    [Fact]
    public void A_wrong_key_fails_the_length_check()
    {
        var cipher = XXTEA.Encrypt(Encoding.UTF8.GetBytes("launch script text, long enough for many words"), "right key");

        // XXTEA has no checksum, so a wrong key is noticed through the length word, which comes
        // out as noise and would have to fall in the narrow range that fits the ciphertext.
        Assert.Null(XXTEA.Decrypt(cipher, "wrong key"));
    }

    // A stored length with the high bit set once passed a signed comparison on a short ciphertext and asked for a
    // negative array; held unsigned and compared in 64 bits it is simply out of range.
    [Theory]
    [InlineData("ffffffff")]
    [InlineData("00000080")]
    [InlineData("05000000")]
    [InlineData("ff")]
    [InlineData("0102")]
    public void A_damaged_short_ciphertext_gives_null_instead_of_failing(string hex)
    {
        // These inputs hold at most 4 bytes, while the smallest frame has 8: one data word and the
        // length word.
        Assert.Null(XXTEA.Decrypt(Convert.FromHexString(hex), "any"));
    }

    [Theory]
    [InlineData(0xFFFFFFFFu)]
    [InlineData(0x80000000u)]
    [InlineData(9u)]
    public void A_deciphered_length_word_outside_the_frame_gives_null(uint lengthWord)
    {
        // Exactly 16 bytes, so ToKeyWords yields the same key as the byte overload, with no
        // padding or cutting involved.
        var key = Encoding.UTF8.GetBytes("frame check key!");
        // One data word holds at most 4 bytes, so a length of 9 is too large, and the two others
        // would be negative if read as signed.
        var words = new uint[] { 0x11111111, lengthWord };
        // Encrypt would write a correct length, so the words are enciphered directly to plant a
        // false one.
        XXTEA.EncryptWords(words, ToKeyWords(key));
        var cipher = words.SelectMany(BitConverter.GetBytes).ToArray();

        Assert.Null(XXTEA.Decrypt(cipher, key));
    }

    [Fact]
    public void Random_damage_never_throws()
    {
        var random = new Random(7);
        for (int length = 1; length < 64; length++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            var result = XXTEA.Decrypt(data, "k");
            // Noise can pass the length check by chance, so a result is allowed but must fit the
            // data words: 63 input bytes round up to 64, less 4 for the length, giving at most 60.
            if (result is not null)
                Assert.InRange(result.Length, 0, (length + 3) / 4 * 4 - 4);
        }
    }

    /// <summary>
    /// Needs at least 16 key bytes, as the last read covers 12 to 15; later bytes are ignored.
    /// </summary>
    private static uint[] ToKeyWords(byte[] key) =>
        [BitConverter.ToUInt32(key, 0), BitConverter.ToUInt32(key, 4), BitConverter.ToUInt32(key, 8), BitConverter.ToUInt32(key, 12)];
}
