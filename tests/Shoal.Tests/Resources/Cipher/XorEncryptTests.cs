/*
 * Checks the XOR scramble applied to bundle files. Xor256 derives the key from a name and changes
 * bytes 64 to 127 of a whole buffer, provided it has at least 128 bytes. XorAt takes the key bytes
 * and the buffer's position in the file, so a piece can be treated on its own. In both, the key
 * byte is picked by the absolute file offset modulo the key length.
 */
namespace Shoal.Tests.Resources;

public sealed class XorEncryptTests
{
    private static readonly ContentKeys Keys = ContentKeys.Default;

    [Fact]
    public void A_buffer_shorter_than_128_bytes_is_left_alone()
    {
        var buffer = Pattern(127);

        XorEncrypt.Xor256(buffer, "ui/fish", Keys);

        Assert.Equal(Pattern(127), buffer);
    }

    [Fact]
    public void A_128_byte_buffer_changes_exactly_at_64_to_127_with_the_whole_key()
    {
        var buffer = Pattern(200);
        var key = Keys.GetKeyBytes("ui/fish");
        Assert.True(key.Length > 16); // the scramble does not cut the key to the cipher's 16 bytes

        XorEncrypt.Xor256(buffer, "ui/fish", Keys);

        var plain = Pattern(200);
        for (int i = 0; i < buffer.Length; i++)
        {
            // The index is i, not i - 64: the key runs from the start of the file although the
            // first 64 bytes are left plain.
            var expected = i is >= 64 and < 128 ? (byte)(plain[i] ^ key[i % key.Length]) : plain[i];
            Assert.Equal(expected, buffer[i]);
        }
    }

    [Fact]
    public void Scrambling_twice_gives_the_plain_bytes_back()
    {
        var buffer = Pattern(300);

        XorEncrypt.Xor256(buffer, "scenes/main", Keys);
        // Without this check a scramble that did nothing would pass the test as well.
        Assert.NotEqual(Pattern(300), buffer);
        XorEncrypt.Xor256(buffer, "scenes/main", Keys);

        Assert.Equal(Pattern(300), buffer);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_key_name_or_buffer_does_nothing(string? keyName)
    {
        // 128 bytes is long enough to be scrambled, so it is the missing name that leaves the
        // buffer unchanged.
        var buffer = Pattern(128);

        XorEncrypt.Xor256(buffer, keyName, Keys);
        XorEncrypt.Xor256(null, "k", Keys);
        XorEncrypt.Xor256([], "k", Keys);

        Assert.Equal(Pattern(128), buffer);
    }

    [Fact]
    public void File_offset_64_uses_key_byte_64_mod_key_length()
    {
        byte[] key = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        // XOR with zero leaves the key byte itself, so the buffer shows directly which one was
        // used.
        var buffer = new byte[128];

        XorEncrypt.XorAt(buffer, 0, key);

        Assert.Equal(5, buffer[64]); // key byte 4
        Assert.Equal(8, buffer[127]); // 127 mod 10 = 7
        Assert.All(buffer[..64], b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(0, 300)]
    [InlineData(60, 10)]
    [InlineData(64, 1)]
    [InlineData(100, 50)]
    [InlineData(127, 1)]
    [InlineData(128, 40)]
    [InlineData(10, 30)]
    public void A_part_of_a_file_is_scrambled_as_its_place_in_the_whole_file(int position, int length)
    {
        var key = Keys.GetKeyBytes("k");
        var whole = Pattern(300);
        XorEncrypt.XorAt(whole, 0, key);

        // The cases lie before, inside, after and across the edges: 60 with length 10 covers 60 to
        // 69 and changes from 64 on. Pieces under 128 bytes are scrambled too, so the length limit
        // of Xor256 doesn't apply to XorAt.
        var part = Pattern(300)[position..(position + length)];
        XorEncrypt.XorAt(part, position, key);

        Assert.Equal(whole[position..(position + length)], part);
    }

    /// <summary>
    /// Builds a new array on each call, so it also supplies the expected value after a buffer was
    /// changed. Values wrap at 256: i = 37 gives 262, stored as 6.
    /// </summary>
    private static byte[] Pattern(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 3)).ToArray();
}
