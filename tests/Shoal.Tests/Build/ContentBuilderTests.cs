/*
 * Builds content folders with ContentBuilder and reads the output back the way the player does, to
 * show that the launch script and the keys shipped with it belong together. MakeContent writes the
 * input, Out is where each build writes, and PlayerReadsLaunchScript deciphers the result using
 * only files from the output. The remaining tests cover the exact form of the ciphertext, custom
 * keys, a byte order mark, broken input and the exit codes.
 */
using System.Text;
using Shoal.Build;

namespace Shoal.Tests.Resources.Build;

public sealed class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder, removed
    /// by Dispose.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private string Out => temp.File("out");

    /// <summary>
    /// Repeated calls in one test write to the same folder: launch.lua is replaced, but a keys file
    /// from an earlier call stays when keysJson is null. The encoding writes no byte order mark, so
    /// the file holds exactly the bytes of the given text.
    /// </summary>
    private string MakeContent(string launch, string? keysJson = null)
    {
        var content = temp.File("content");
        Directory.CreateDirectory(Path.Combine(content, "InternalRes"));
        File.WriteAllText(Path.Combine(content, "InternalRes", "launch.lua"), launch, new UTF8Encoding(false));
        if (keysJson is not null)
            File.WriteAllText(Path.Combine(content, ContentKeys.FileName), keysJson);
        return content;
    }

    // What the player does: read the keys shipped beside the content, then decipher the launch script with them.
    private byte[]? PlayerReadsLaunchScript()
    {
        // The keys come from the output and not from the content folder, so a build that enciphers
        // with one set and ships another is caught here.
        var keys = ContentKeys.Load(Path.Combine(Out, "StreamingAssets", ContentKeys.FileName));
        var cipher = File.ReadAllBytes(Path.Combine(Out, "InternalRes", "launch.bytes"));
        return ContentEnvelope.DecryptHeaderless(cipher, keys.LaunchScriptKeyName, keys);
    }

    [Fact]
    public void The_sample_content_builds_a_launch_script_the_player_can_decipher()
    {
        var result = new ContentBuilder(new BuildOptions(RepoPaths.Content, Out)).Build();

        var source = File.ReadAllText(Path.Combine(RepoPaths.Content, "InternalRes", "launch.lua"));
        Assert.Equal(source, Encoding.UTF8.GetString(PlayerReadsLaunchScript()!));
        Assert.Contains("Launcher.Instance:InitFinished()", source, StringComparison.Ordinal);
        Assert.Equal(ContentKeys.Default.ToJson(), ContentKeys.Load(Path.Combine(Out, "StreamingAssets", ContentKeys.FileName)).ToJson());
        Assert.Equal(result.LaunchScriptCipher, File.ReadAllBytes(Path.Combine(Out, "InternalRes", "launch.bytes")));
        // A leftover .partial file would mean that some output was never moved to its final name.
        Assert.Empty(Directory.GetFiles(Out, "*.partial", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_launch_script_is_bare_ciphertext_without_a_header()
    {
        var script = "Launcher.Instance:InitFinished()\n";
        new ContentBuilder(new BuildOptions(MakeContent(script), Out)).Build();

        var cipher = File.ReadAllBytes(Path.Combine(Out, "InternalRes", "launch.bytes"));

        // The text is padded to whole 4-byte words and one more word is added: 33 characters give
        // 36 / 4 * 4 + 4 = 40 bytes. Counting characters works because the script is plain ASCII.
        // A header would make the file longer.
        Assert.Equal((script.Length + 3) / 4 * 4 + 4, cipher.Length);
        Assert.Equal(XXTEA.Encrypt(Encoding.UTF8.GetBytes(script), ContentKeys.Default.GetKey("launch")), cipher);
    }

    [Fact]
    public void Keys_from_the_content_folder_encipher_the_build_and_ship_beside_it()
    {
        const string keysJson = "{ \"Salt\": \"abc-\", \"MagicCode\": \"another-24-byte-code-xyz\", \"LaunchScriptKeyName\": \"boot\" }";
        new ContentBuilder(new BuildOptions(MakeContent("print('custom')", keysJson), Out)).Build();

        var shipped = ContentKeys.Load(Path.Combine(Out, "StreamingAssets", ContentKeys.FileName));
        var cipher = File.ReadAllBytes(Path.Combine(Out, "InternalRes", "launch.bytes"));

        Assert.Equal(("abc-", "another-24-byte-code-xyz", "boot"), (shipped.Salt, shipped.MagicCodeStr, shipped.LaunchScriptKeyName));
        Assert.Equal("print('custom')", Encoding.UTF8.GetString(PlayerReadsLaunchScript()!));
        // The default keys must fail on this file. Otherwise the test would also pass for a build
        // that ignored the keys in the content folder.
        Assert.Null(ContentEnvelope.DecryptHeaderless(cipher, "launch", ContentKeys.Default));
    }

    [Fact]
    public void A_byte_order_mark_is_left_out_of_the_launch_script()
    {
        var content = MakeContent("");
        // Written as raw bytes over the empty script, because MakeContent leaves the mark out.
        File.WriteAllBytes(Path.Combine(content, "InternalRes", "launch.lua"), [0xEF, 0xBB, 0xBF, .. "x = 1"u8]);

        new ContentBuilder(new BuildOptions(content, Out)).Build();

        Assert.Equal("x = 1"u8.ToArray(), PlayerReadsLaunchScript());
    }

    [Fact]
    public void Missing_or_broken_inputs_fail_the_build_with_a_message_that_names_them()
    {
        var content = MakeContent("x = 1");
        File.Delete(Path.Combine(content, "InternalRes", "launch.lua"));
        var missingScript = Assert.Throws<ContentBuildException>(() => new ContentBuilder(new BuildOptions(content, Out)).Build());
        Assert.Contains(Path.Combine("InternalRes", "launch.lua"), missingScript.Message, StringComparison.Ordinal);

        var missingFolder = Assert.Throws<ContentBuildException>(() => new ContentBuilder(new BuildOptions(temp.File("nowhere"), Out)).Build());
        Assert.Contains("nowhere", missingFolder.Message, StringComparison.Ordinal);

        // This call also writes back the launch.lua deleted above, so the keys file is the only
        // thing left to fail on.
        var badKeys = MakeContent("x = 1", "{ \"Salt\": \"too-long\" }");
        var bad = Assert.Throws<ContentBuildException>(() => new ContentBuilder(new BuildOptions(badKeys, Out)).Build());
        Assert.Contains(ContentKeys.FileName, bad.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_line_builds_and_reports_wrong_arguments_and_failures_by_exit_code()
    {
        var content = MakeContent("x = 1");

        Assert.Equal(0, Program.Main(["--content", content, "--out", Out]));
        Assert.True(File.Exists(Path.Combine(Out, "InternalRes", "launch.bytes")));
        // A missing --out and an unknown option are wrong arguments and give 2; a content folder
        // that does not exist is a failed build and gives 1.
        Assert.Equal(2, Program.Main(["--content", content]));
        Assert.Equal(2, Program.Main(["--content", content, "--out", Out, "--frobnicate"]));
        Assert.Equal(1, Program.Main(["--content", temp.File("nowhere"), "--out", Out]));
    }
}
