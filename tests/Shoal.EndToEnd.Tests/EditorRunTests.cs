using Shoal.Build;

namespace Shoal.EndToEnd.Tests;

/// <summary>The player as a process in editor mode on the sample content's editor layout, headless.</summary>
[Collection(EngineCollection.Name)]
public sealed class EditorRunTests(BuiltContent content)
{
    [Fact]
    public void The_editor_run_reads_plain_chunks_under_Assets_Res_and_reaches_the_game_stage()
    {
        var editor = Path.Combine(content.Root, "editor-" + Guid.NewGuid().ToString("N")[..8]);
        new ContentBuilder(new BuildOptions(BuiltContent.ContentFolder(), editor + "-build") { EditorFolder = editor }).Build();
        // A line only the plain source has: seen in the log, it shows the game came from the editor tree, not a compiled chunk.
        File.AppendAllText(Path.Combine(editor, "Assets", "Res", "brelk", "main.lua.txt"), "\nDebug.Log('[brelk] read from the plain source')\n");
        var data = content.NewDataFolder();

        using var player = PlayerProcess.Start(editor, data, 90, "--editor", HostRun.AppConfig("{\"server\":\"\"}"));
        player.WaitForExit();

        Assert.True(player.ExitCode == 0, player.Output);
        var log = File.ReadAllText(Path.Combine(data, "player.log"));
        var root = Path.GetFullPath(Path.Combine(editor, "Assets", "Res")).Replace('\\', '/');
        foreach (var line in new[] { ", editor mode", "RootPath:" + root, "[updater] main(true)", "[brelk] read from the plain source", "[brelk] main(from-updater)", "[Player] quit after 90 frames" })
            Assert.True(log.Contains(line, StringComparison.Ordinal), "missing \"" + line + "\" in" + Environment.NewLine + log);
        // The updater-stage loader looks for chunks under the editor root, never in the compiled copies made live. The
        // editor loads no bundles, so the game's scenes are not found: that warning is the only look-up that fails.
        Assert.DoesNotContain(log.Split('\n'), l => l.Contains("can't find", StringComparison.Ordinal) && !l.Contains("can't find scene:Brelk/Scenes/", StringComparison.Ordinal));
        Assert.DoesNotContain(" Exception ", log);
    }
}
