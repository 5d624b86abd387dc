/*
 * Checks which keys the static EncryptConfig uses: those given to Configure, those in a settings
 * file shipped with the game, or the defaults. After Reset the file is looked for on first use, so
 * the tests set up the folder, call Reset and then ask for a key. Both static classes are reset
 * after each test, as their state would otherwise reach the next one.
 */
using System.Text;

namespace Shoal.Tests.Resources;

[Collection(EngineCollection.Name)]
public sealed class EncryptConfigTests : IDisposable
{
    public void Dispose()
    {
        EncryptConfig.Reset();
        ResourceLoaderConfig.Reset();
    }

    /// <summary>
    /// One folder stands for the three locations the host reports, so the settings file is found
    /// whichever of them is asked for.
    /// </summary>
    private static void ShipIn(string folder) =>
        ResourceLoaderConfig.TestHost = new ResourceLoaderConfig.HostFacts(Reef.Core.RuntimePlatform.Android, false, folder, folder, folder);

    [Fact]
    public void The_static_keys_follow_the_keys_in_force()
    {
        var keys = new ContentKeys("abcd", Encoding.UTF8.GetBytes("MAGICMAGICMAGICMAGICMAGI"), "launch", "abmap", "abdepend");
        EncryptConfig.Configure(keys);

        Assert.Equal("abcd", EncryptConfig.Salt);
        Assert.Equal("MAGICMAGICMAGICMAGICMAGI", EncryptConfig.MagicCodeStr);
        Assert.Equal("abcd__MAGICMAGICMAGICMAGICMAGI", EncryptConfig.GetKey(""));
        var file = ContentEnvelope.Seal("x"u8.ToArray(), "n", keys);
        // Open without a keys argument must take the configured set; the file was sealed with
        // those keys passed explicitly.
        Assert.Equal("x"u8.ToArray(), ContentEnvelope.Open(file, "n"));
    }

    [Fact]
    public void The_keys_shipped_in_the_streaming_assets_folder_are_read_on_first_use()
    {
        using var temp = new TempFolder();
        new ContentKeys("ship", Encoding.UTF8.GetBytes("shipped-magic-code-24byt"), "launch", "abmap", "abdepend").Save(temp.File(ContentKeys.FileName));
        ShipIn(temp.Path);
        // Keys may already have been read by an earlier use, and without this call the newly
        // shipped file would be ignored.
        EncryptConfig.Reset();

        Assert.Equal("ship_main_shipped-magic-code-24byt", EncryptConfig.GetKey("main"));
    }

    [Fact]
    public void A_broken_shipped_settings_file_is_logged_and_the_defaults_apply()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(ContentKeys.FileName), "{ broken");
        ShipIn(temp.Path);
        EncryptConfig.Reset();
        // The capture must start before the first GetKey, because that call reads the broken file
        // and logs the error.
        using var cap = new Reef.Core.LogCapture();

        Assert.Equal(ContentKeys.Default.GetKey("x"), EncryptConfig.GetKey("x"));
        Assert.Contains(cap.Messages(Reef.Core.LogLevel.Error), m => m.Contains(ContentKeys.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_shipped_settings_file_the_defaults_are_in_force()
    {
        using var temp = new TempFolder();
        ShipIn(temp.Path);
        EncryptConfig.Reset();

        Assert.Equal(ContentKeys.Default.GetKey("main"), EncryptConfig.GetKey("main"));
        Assert.Equal(ContentKeys.Default.MagicCode, EncryptConfig.MagicCode);
    }
}
