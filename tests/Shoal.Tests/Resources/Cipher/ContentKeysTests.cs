/*
 * Checks the settings from which content keys are built: the defaults, the key text, and the
 * loading and saving of the JSON file. A key is the salt, an underscore, the key name, an
 * underscore and the magic code as text. Load falls back to the defaults for a missing file or
 * property, but throws InvalidDataException with the path for a file it can't accept. Key sets are
 * compared through ToJson, which covers their settings in one text.
 */
using System.Text;

namespace Shoal.Tests.Resources;

public sealed class ContentKeysTests
{
    [Fact]
    public void The_defaults_have_the_salt_a_24_byte_magic_code_and_lower_case_key_names()
    {
        var d = ContentKeys.Default;

        Assert.Equal("vqe-", d.Salt);
        Assert.Equal(24, d.MagicCode.Length);
        Assert.Equal(Encoding.UTF8.GetString(d.MagicCode), d.MagicCodeStr);
        Assert.Equal(["launch", "abmap", "abdepend"], new[] { d.LaunchScriptKeyName, d.AssetMapKeyName, d.DependencyTableKeyName });
    }

    // The cipher uses only the first 16 bytes of a key, which leaves 11 characters of the key name; the three fixed
    // names must differ within them or two kinds of content would share a cipher key.
    [Fact]
    public void The_default_key_names_give_three_different_cipher_keys()
    {
        // The salt and underscore take bytes 0 to 4. "launch" differs from the other two names at
        // byte 5, while "abmap" and "abdepend" part only at byte 7, still inside the 16 bytes
        // compared.
        var d = ContentKeys.Default;
        var cut = new[] { d.LaunchScriptKeyName, d.AssetMapKeyName, d.DependencyTableKeyName }
            .Select(n => Convert.ToHexString(d.GetKeyBytes(n).AsSpan(0, 16)))
            .ToArray();

        Assert.Equal(3, cut.Distinct().Count());
    }

    [Theory]
    [InlineData("main", "vqe-_main_")]
    [InlineData("", "vqe-__")]
    [InlineData(null, "vqe-__")]
    [InlineData("ui/fish_01", "vqe-_ui/fish_01_")]
    public void A_content_key_is_salt_name_and_magic_code_text(string? name, string prefix)
    {
        // A null name counts as an empty one, which leaves two underscores side by side. The name
        // goes in unchanged, slash included.
        Assert.Equal(prefix + ContentKeys.Default.MagicCodeStr, ContentKeys.Default.GetKey(name));
    }

    [Fact]
    public void The_shipped_settings_file_holds_the_defaults()
    {
        var shipped = ContentKeys.Load(Path.Combine(RepoPaths.Content, ContentKeys.FileName));

        // This ties the settings file in the content folder to the defaults in code: a change to
        // one must be made in the other as well.
        Assert.Equal(ContentKeys.Default.ToJson(), shipped.ToJson());
    }

    [Fact]
    public void A_missing_file_means_the_defaults()
    {
        using var temp = new TempFolder();

        // Assert.Same demands the shared Default instance itself, not an equal copy.
        Assert.Same(ContentKeys.Default, ContentKeys.Load(temp.File("absent.json")));
    }

    [Fact]
    public void Saved_keys_load_back_and_left_out_properties_keep_their_defaults()
    {
        using var temp = new TempFolder();
        // The values are chosen to pass validation: a salt of four characters, a magic code of
        // exactly 24 bytes and lower-case names.
        var keys = new ContentKeys("abcd", Encoding.UTF8.GetBytes("0123456789abcdef01234567"), "boot", "map2", "deps2");
        keys.Save(temp.File("k.json"));
        File.WriteAllText(temp.File("partial.json"), "{ \"Salt\": \"wxyz\" }");

        Assert.Equal(keys.ToJson(), ContentKeys.Load(temp.File("k.json")).ToJson());
        var partial = ContentKeys.Load(temp.File("partial.json"));
        Assert.Equal("wxyz", partial.Salt);
        Assert.Equal(ContentKeys.Default.MagicCodeStr, partial.MagicCodeStr);
        Assert.Equal("launch", partial.LaunchScriptKeyName);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"Salt\": \"toolong\" }")]
    [InlineData("{ \"Salt\": 4 }")]
    [InlineData("{ \"MagicCode\": \"short\" }")]
    [InlineData("{ \"LaunchScriptKeyName\": \"Launch\" }")]
    [InlineData("{ \"AssetMapKeyName\": \"\" }")]
    [InlineData("{ \"DependencyTableKeyName\": \"../deps\" }")]
    public void A_file_that_is_not_valid_settings_fails_naming_the_file(string text)
    {
        // The cases fail for different reasons: text that isn't JSON, a root that isn't an object,
        // a wrong length or type, and names that are empty or hold upper-case or path characters.
        using var temp = new TempFolder();
        var path = temp.File("bad.json");
        File.WriteAllText(path, text);

        var e = Assert.Throws<InvalidDataException>(() => ContentKeys.Load(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_magic_code_that_is_not_valid_utf8_decodes_with_replacement_characters()
    {
        // 0xFF can't occur in UTF-8, so it decodes to one replacement character; "abc" and the 20
        // remaining zero bytes follow, making up the 24. Ordinal comparison matters below because
        // a culture-aware one may ignore the zero characters.
        var magic = new byte[24];
        magic[0] = 0xFF;
        "abc"u8.CopyTo(magic.AsSpan(1));

        var keys = new ContentKeys("vqe-", magic, "launch", "abmap", "abdepend");

        Assert.StartsWith("\uFFFDabc", keys.MagicCodeStr, StringComparison.Ordinal);
        Assert.EndsWith("_\uFFFDabc" + new string('\0', 20), keys.GetKey("x"), StringComparison.Ordinal);
        // Such a code cannot travel through the text of a settings file unchanged, so it is not written at all.
        Assert.Throws<InvalidOperationException>(keys.ToJson);
    }
}
