/*
 * Checks that the static EncryptConfig hands out the configured keys, and the defaults when no
 * settings file is shipped. Dispose resets it after each test, because Configure changes state
 * shared by the whole process.
 */
using System.Text;

namespace Shoal.Tests.Resources;

[Collection(ResourcesStaticState.Name)]
public sealed class EncryptConfigTests : IDisposable
{
    public void Dispose() => EncryptConfig.Reset();

    [Fact]
    public void The_static_keys_follow_the_keys_in_force()
    {
        var keys = new ContentKeys("abcd", Encoding.UTF8.GetBytes("MAGICMAGICMAGICMAGICMAGI"), "launch", "assetbundle_map", "assetbundle_depend");
        EncryptConfig.Configure(keys);

        Assert.Equal("abcd", EncryptConfig.Salt);
        Assert.Equal("MAGICMAGICMAGICMAGICMAGI", EncryptConfig.MagicCodeStr);
        Assert.Equal("abcd__MAGICMAGICMAGICMAGICMAGI", EncryptConfig.GetKey(""));
        // Sealing names the keys explicitly and opening doesn't, so the round trip works only if
        // Open takes the configured set.
        var file = ContentEnvelope.Seal("x"u8.ToArray(), "n", keys);
        Assert.Equal("x"u8.ToArray(), ContentEnvelope.Open(file, "n"));
    }

    [Fact]
    public void Without_a_shipped_settings_file_the_defaults_are_in_force()
    {
        EncryptConfig.Reset();

        Assert.Equal(ContentKeys.Default.GetKey("main"), EncryptConfig.GetKey("main"));
        Assert.Equal(ContentKeys.Default.MagicCode, EncryptConfig.MagicCode);
    }
}
