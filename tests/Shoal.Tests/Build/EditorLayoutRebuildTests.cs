/*
 * Builds the same content twice into one editor folder, deleting a Lua file in between, to check
 * that the second build clears what the content no longer holds. A last build without the editor
 * option must report no editor files.
 */
using Shoal.Build;

namespace Shoal.Tests.Build;

public sealed class EditorLayoutRebuildTests : IDisposable
{
    private const string Module = """{ "version": "1.0", "bundles": [ { "name": "ui.bundle", "assets": [ { "type": "texture", "path": "Assets/Res/Game/UI/Logo.png", "file": "logo.png" } ] } ] }""";

    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_rebuild_leaves_no_module_the_content_dropped_and_a_build_without_the_option_writes_no_layout()
    {
        content.Write("game/module.json", Module).Write("game/logo.png", ContentFolder.LogoPng)
            .Write("game/main.lua", "return 1\n").Write("game/old/gone.lua", "return 2\n");
        content.Build(editor: "editor");
        var resources = Path.Combine(content.Temp("editor"), "Assets", "Res");
        Assert.True(File.Exists(Path.Combine(resources, "game", "old", "gone.lua.txt")));
        // Lua files land under their module path with .txt added, while a texture lands at its
        // asset path, which already starts with Assets/Res and keeps its letter case.
        Assert.Equal(ContentFolder.LogoPng, File.ReadAllBytes(Path.Combine(resources, "Game", "UI", "Logo.png")));

        content.Delete("game/old/gone.lua");
        var again = content.Build(editor: "editor");

        Assert.False(File.Exists(Path.Combine(resources, "game", "old", "gone.lua.txt")));
        Assert.True(File.Exists(Path.Combine(resources, "game", "main.lua.txt")));
        // Checked in the returned list and on disk, as either could hold a temporary name without
        // the other.
        Assert.DoesNotContain(again.EditorFiles, f => f.EndsWith(".partial", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(content.Temp("editor"), "*.partial", SearchOption.AllDirectories));

        var plain = content.Build(output: "plain-out");
        Assert.Empty(plain.EditorFiles);
    }
}
