/*
 * Checks that a build copies a module's videos byte for byte to the same path under src and names
 * them in the module's file list. One test uses a small made-up module, the other the repository's
 * own content, and both read the output back through ShippedFolder.
 */
using Shoal.Tests.Resources;

namespace Shoal.Tests.Build;

public sealed class VideosStepTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Videos_ship_as_they_are_at_their_module_path_and_join_the_file_list()
    {
        byte[] clip = [0, 0, 0, 0x18, (byte)'f', (byte)'t', (byte)'y', (byte)'p', 1, 2, 3];
        // The module declares no bundles, so the videos are picked up by folder and extension
        // alone. The cases cover a nested folder, an upper-case extension, and a text file that
        // must stay behind.
        content.Write("m/module.json", """{ "version": "1.0", "bundles": [] }""")
            .Write("m/video/intro.mp4", clip)
            .Write("m/video/deep/Outro.MOV", [9, 8, 7])
            .Write("m/video/notes.txt", "not shipped");

        content.Build();

        var shipped = new ShippedFolder(content.Temp("out"));
        Assert.Equal(clip, shipped.Bytes("m/video/intro.mp4"));
        Assert.Equal([9, 8, 7], shipped.Bytes("m/video/deep/Outro.MOV"));
        Assert.False(File.Exists(shipped.PathOf("m/video/notes.txt")));
        var (_, files) = shipped.FileList("m");
        Assert.Contains("m/video/intro.mp4", files.Keys);
        Assert.Contains("m/video/deep/Outro.MOV", files.Keys);
    }

    [Fact]
    public void The_sample_game_ships_its_intro_clip()
    {
        using var temp = new TempFolder();
        new global::Shoal.Build.ContentBuilder(new global::Shoal.Build.BuildOptions(RepoPaths.Content, temp.File("out"))).Build();

        var shipped = new ShippedFolder(temp.File("out"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(RepoPaths.Content, "brelk", "video", "intro.mp4")), shipped.Bytes("brelk/video/intro.mp4"));
        Assert.Contains("brelk/video/intro.mp4", shipped.FileList("brelk").Files.Keys);
    }
}
