/*
 * Checks how content is sealed into a file that starts with the 24-byte magic code, and how it is
 * opened again. Seal and Open must be given the same key name and keys, and a mismatch shows up as
 * null rather than an exception. The tests also cover the headerless form, which is the bare XXTEA
 * ciphertext, and EncryptConfig.RemoveMagicHeader, which strips the header by length.
 */
using System.Text;

namespace Shoal.Tests.Resources;

public sealed class ContentEnvelopeTests
{
    private static readonly ContentKeys Keys = ContentKeys.Default;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(23)]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(1000)]
    public void Sealed_payloads_of_any_length_open_again(int length)
    {
        // Length 0 must open as an empty array, not null. As a file of just the header opens as
        // null, a sealed empty payload has to hold more than the header.
        var payload = new byte[length];
        new Random(length).NextBytes(payload);

        var file = ContentEnvelope.Seal(payload, "abmap", Keys);

        Assert.Equal(Keys.MagicCode, file[..ContentKeys.MagicCodeLength]);
        Assert.Equal(payload, ContentEnvelope.Open(file, "abmap", Keys));
    }

    [Fact]
    public void Another_key_name_does_not_open_the_envelope()
    {
        var file = ContentEnvelope.Seal(Encoding.UTF8.GetBytes("return { fish = 12 }"), "main", Keys);

        Assert.Null(ContentEnvelope.Open(file, "other", Keys));
    }

    [Fact]
    public void The_header_is_skipped_by_position_and_never_compared()
    {
        var payload = Encoding.UTF8.GetBytes("local x = 1");
        var file = ContentEnvelope.Seal(payload, "x", Keys);
        // The whole magic code is overwritten, yet the payload opens, so the header is no proof
        // that a file is an envelope.
        Array.Fill(file, (byte)0xAB, 0, ContentKeys.MagicCodeLength);

        Assert.Equal(payload, ContentEnvelope.Open(file, "x", Keys));
    }

    [Fact]
    public void Other_salt_or_magic_code_means_other_keys()
    {
        var payload = Encoding.UTF8.GetBytes("print('hi')");
        // The magic code is the same in both sets, so the salt alone makes the derived key differ
        // here.
        var other = new ContentKeys("abc-", Keys.MagicCode, "launch", "abmap", "abdepend");

        var file = ContentEnvelope.Seal(payload, "m", other);

        Assert.Equal(payload, ContentEnvelope.Open(file, "m", other));
        Assert.Null(ContentEnvelope.Open(file, "m", Keys));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(24)]
    public void RemoveMagicHeader_of_at_most_24_bytes_returns_the_input_itself(int length)
    {
        var bytes = new byte[length];

        // 24 bytes would be a header with nothing after it, and the input still comes back whole;
        // stripping starts at 25 bytes.
        Assert.Same(bytes, EncryptConfig.RemoveMagicHeader(bytes));
    }

    [Fact]
    public void RemoveMagicHeader_returns_a_new_array_of_what_follows_the_header()
    {
        var bytes = Enumerable.Range(0, 26).Select(i => (byte)i).ToArray();

        var rest = EncryptConfig.RemoveMagicHeader(bytes);

        // Of the values 0 to 25 the first 24 go, leaving 24 and 25. One byte less leaves a single
        // byte.
        Assert.Equal(new byte[] { 24, 25 }, rest);
        Assert.Single(EncryptConfig.RemoveMagicHeader(bytes[..25]));
        Assert.Throws<ArgumentNullException>(() => EncryptConfig.RemoveMagicHeader(null!));
    }

    [Fact]
    public void An_enveloped_file_of_only_a_header_does_not_open()
    {
        Assert.Null(ContentEnvelope.Open(Keys.MagicCode, "x", Keys));
    }

    [Fact]
    public void The_headerless_launch_form_is_bare_ciphertext()
    {
        var script = Encoding.UTF8.GetBytes("Launcher.Instance:InitFinished()\n");

        var cipher = ContentEnvelope.EncryptHeaderless(script, Keys.LaunchScriptKeyName, Keys);

        Assert.Equal(XXTEA.Encrypt(script, Keys.GetKey(Keys.LaunchScriptKeyName)), cipher);
        Assert.Equal(script, ContentEnvelope.DecryptHeaderless(cipher, Keys.LaunchScriptKeyName, Keys));
        Assert.Null(ContentEnvelope.DecryptHeaderless(cipher, "abmap", Keys));
    }
}
