/*
 * Pins the digest and hex helpers of MD5Helper to fixed values and to the platform's own hash
 * functions. Strings are checked against known digests, files against a hash of the same bytes
 * held in memory, and the hex conversion on its own. Tests that need a file write it under a temp
 * folder, which the constructor creates and Dispose removes with its contents.
 */
using AssetManager;

namespace Shoal.Tests.Update;

public sealed class MD5HelperTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and cases can't see each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "shoal-md5-" + Guid.NewGuid().ToString("N"));

    public MD5HelperTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9E107D9D372BB6826BD81D3542A419D6")]
    public void String_md5_is_the_published_digest_in_upper_case_hex(string text, string expected) =>
        Assert.Equal(expected, MD5Helper.ComputeStringMD5(text));

    [Theory]
    [InlineData("", "DA39A3EE5E6B4B0D3255BFEF95601890AFD80709")]
    [InlineData("abc", "A9993E364706816ABA3E25717850C26C9CD0D89D")]
    public void String_sha1_is_the_published_digest_in_upper_case_hex(string text, string expected) =>
        Assert.Equal(expected, MD5Helper.ComputeStringSha1(text));

    [Fact]
    public void Non_ascii_text_is_digested_as_its_utf8_bytes()
    {
        // The first character takes three bytes in UTF-8 and the last takes four, so a digest over
        // UTF-16 or ASCII bytes would not match.
        var text = "鱼 émoji 🐟";
        var path = Path.Combine(root, "utf8.txt");
        File.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

        Assert.Equal(MD5Helper.ComputeFileMD5(path), MD5Helper.ComputeStringMD5(text));
        Assert.Equal(MD5Helper.ComputeFileSha1(path), MD5Helper.ComputeStringSha1(text));
        // Compares with the platform's hash as well, because the two helper methods could agree
        // with each other and both be wrong.
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text))),
            MD5Helper.ComputeStringMD5(text));
    }

    [Fact]
    public void A_file_digest_covers_every_byte_of_a_large_file()
    {
        var path = Path.Combine(root, "big.zip");
        // 3,145,745 bytes: the odd 17 leave a partly filled last block for a reader that works in
        // power-of-two buffers, where a lost or padded tail would change the digest.
        var bytes = new byte[3 * 1024 * 1024 + 17];
        new Random(5).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.MD5.HashData(bytes)), MD5Helper.ComputeFileMD5(path));
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(bytes)), MD5Helper.ComputeFileSha1(path));
    }

    [Fact]
    public void A_missing_file_gives_the_empty_text_and_creates_nothing()
    {
        // Neither the file nor its parent "sub" exists, so the last assertion catches a helper
        // that creates folders on the way to opening a file.
        var path = Path.Combine(root, "sub", "none.zip");

        Assert.Equal("", MD5Helper.ComputeFileMD5(path));
        Assert.Equal("", MD5Helper.ComputeFileSha1(path));
        Assert.False(Directory.Exists(Path.Combine(root, "sub")));
    }

    [Fact]
    public void A_file_open_for_reading_elsewhere_can_be_digested()
    {
        var path = Path.Combine(root, "open.bin");
        File.WriteAllText(path, "abc");
        // This handle shares reading only, so a digest that asked for write access would fail to
        // open the file.
        using var other = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", MD5Helper.ComputeFileMD5(path));
    }

    [Fact]
    public void An_absent_text_raises_and_a_folder_is_no_file()
    {
        Assert.Throws<ArgumentNullException>(() => MD5Helper.ComputeStringMD5(null!));
        Assert.Throws<ArgumentNullException>(() => MD5Helper.ComputeStringSha1(null!));
        // A folder is no file: the empty text, as for a missing one.
        Assert.Equal("", MD5Helper.ComputeFileMD5(root));
    }

    /// <summary>
    /// A zero byte gives "00" and 0x0A gives "0A": the leading zero must stay, or the text would no
    /// longer be two digits per byte.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0 }, "00")]
    [InlineData(new byte[] { 0x0A, 0xFF, 0x10, 0xB3 }, "0AFF10B3")]
    public void Bytes_become_two_upper_case_hex_digits_each(byte[] bytes, string expected) =>
        Assert.Equal(expected, MD5Helper.ByteArrayToHexString(bytes));

    [Fact]
    public void An_absent_array_gives_the_empty_text() => Assert.Equal("", MD5Helper.ByteArrayToHexString(null));
}
