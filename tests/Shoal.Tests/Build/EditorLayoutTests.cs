/*
 * Builds the repository's content with an editor folder beside the normal output, then checks that
 * folder from three sides: its files against the sources and the shipped output, the editor-mode
 * loaders reading it, and the rule that maps an asset path to a place in it. xUnit makes a new
 * instance for each test case, so the constructor's build runs again for each, and Dispose removes
 * the result. The loader test sets static loader state; tests in one xUnit collection do not run
 * in parallel, which keeps it from clashing with the others there.
 */
using System.Text;
using AssetManager;
using Reef.Lua;
using Shoal.Build;
using Shoal.Build.Steps;
using Shoal.Tests.Loading;
using Shoal.Tests.Resources;

namespace Shoal.Tests.Build;

// The editor layout written beside a build, then read by the host's editor-mode loaders as the player's --editor run reads it.
[Collection(EngineCollection.Name)]
public sealed class EditorLayoutTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly BuildContext built;

    public EditorLayoutTests()
    {
        built = new ContentBuilder(new BuildOptions(RepoPaths.Content, temp.File("out")) { EditorFolder = temp.File("editor") }).Build();
    }

    private string Editor => temp.File("editor");

    private string Resources => Path.Combine(Editor, "Assets", "Res");

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Every_Lua_module_and_asset_file_of_the_sample_lies_under_Assets_Res_unchanged()
    {
        // The filter works on the path relative to the content root, so only a leading InternalRes
        // excludes a module, not a folder of that name higher up on the disk.
        var sources = Directory.GetFiles(RepoPaths.Content, "*.lua", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(RepoPaths.Content, f).StartsWith("InternalRes", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(sources);
        foreach (var source in sources)
        {
            var relative = Path.GetRelativePath(RepoPaths.Content, source);
            // Only the suffix changes, while folders and letter case stay: brelk/main.lua is
            // expected as brelk/main.lua.txt.
            var plain = Path.Combine(Resources, relative[..^".lua".Length] + ".lua.txt");
            Assert.True(File.Exists(plain), "missing " + plain);
            Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(plain));
        }

        // Assets lie at their asset path, not their source path: brelk/textures/fish_atlas.png
        // becomes Brelk/Fish/FishAtlas.png, and a prefab's JSON takes the .prefab extension with
        // its bytes unchanged.
        Assert.Equal(File.ReadAllBytes(Path.Combine(RepoPaths.Content, "brelk", "textures", "fish_atlas.png")),
            File.ReadAllBytes(Path.Combine(Resources, "Brelk", "Fish", "FishAtlas.png")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(RepoPaths.Content, "brelk", "prefabs", "SpriteFish.json")),
            File.ReadAllBytes(Path.Combine(Resources, "Brelk", "Prefabs", "SpriteFish.prefab")));
        // A sprite cut from an atlas has no file of its own; the editor finds its texture instead.
        Assert.False(File.Exists(Path.Combine(Resources, "Brelk", "Fish", "Goldie.png")));
        // Editor files are reported relative to the editor folder and in a list of their own; the
        // list of written files must not mention them.
        Assert.Contains(Path.Combine("Assets", "Res", "brelk", "main.lua.txt"), built.EditorFiles);
        Assert.DoesNotContain(built.WrittenFiles, f => f.Contains("lua.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void The_built_in_folder_turns_bundle_mode_off_and_the_shipped_folder_stands_beside_it_as_built()
    {
        var launcher = File.ReadAllText(Path.Combine(Editor, "InternalRes", "Launcher.json"));
        Assert.Contains("\"EnabledABMode\": false", launcher);
        Assert.DoesNotContain("\"EnabledABMode\": true", launcher);
        Assert.Contains("\"EnableUpdate\": true", launcher);
        Assert.Equal(File.ReadAllBytes(built.OutputPath(BuildLayout.LaunchScriptOutput)), File.ReadAllBytes(Path.Combine(Editor, BuildLayout.LaunchScriptOutput)));

        var streaming = built.OutputPath(BuildLayout.StreamingAssets);
        // Paths are taken relative to each root so that the two trees can be compared as sorted
        // lists. The dirs.txt check below also rules out two empty trees passing as equal.
        var shipped = Directory.GetFiles(streaming, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(streaming, f)).Order().ToList();
        var copied = Path.Combine(Editor, BuildLayout.StreamingAssets);
        Assert.Equal(shipped, Directory.GetFiles(copied, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(copied, f)).Order().ToList());
        Assert.Contains(Path.Combine("src", "dirs.txt"), shipped);
        Assert.All(shipped, f => Assert.Equal(File.ReadAllBytes(Path.Combine(streaming, f)), File.ReadAllBytes(Path.Combine(copied, f))));
    }

    [Fact]
    public void In_editor_mode_both_chunk_loaders_and_the_file_texture_loader_read_the_layout()
    {
        using var world = new LoadingWorld(editor: true);
        // Path.Combine gives backslashes on Windows, while the root path is later joined with
        // forward slashes, as in the atlas path below.
        ResourceLoaderConfig.RootPath = Resources.Replace('\\', '/');
        ResourceLoader.Init();
        using var updaterVm = new LuaVm();
        ResourceLoader_Lite.Init(updaterVm);
        Assert.IsType<AssetLoader_Editor>(ResourceLoader.Loader);
        Assert.IsType<AssetLoader_Editor_Lite>(ResourceLoader_Lite.Loader);

        // Both calls take the name by ref, so it has to be a variable. The dots stand for folders:
        // brelk.main is read from brelk/main.lua.txt.
        var game = "brelk.main";
        Assert.True(ResourceLoader.IsLuaFileExist(ref game));
        Assert.Equal(File.ReadAllBytes(Path.Combine(RepoPaths.Content, "brelk", "main.lua")), ResourceLoader.LoadLua(ref game));

        using var vm = new LuaVm();
        // require in this machine goes through the second loader, so a decoded value of x shows
        // that the chunk was found, compiled and run, not merely read.
        vm.AddLoader((ref string name) => ResourceLoader_Lite.LoadLua(ref name));
        var decoded = vm.DoString("local json = require 'updater.script.json'; return json.decode('{\"server\":\"x\"}').server");
        Assert.Equal("x", decoded[0]);

        var atlas = ResourceLoader.LoadTextureFromFile(ResourceLoaderConfig.RootPath + "/Brelk/Fish/FishAtlas.png", true);
        Assert.NotNull(atlas);
        var source = Shoal.Build.Content.TextureImage.Read(Path.Combine(RepoPaths.Content, "brelk", "textures", "fish_atlas.png"), "test");
        Assert.Equal((source.Width, source.Height), (atlas!.width, atlas.height));
    }

    /// <summary>
    /// The Assets/Res prefix is dropped in any letter case, and the rest keeps its own. The
    /// expected path is split and joined again so that it carries the platform's separator.
    /// </summary>
    [Theory]
    [InlineData("UI/Icon.png", "UI/Icon.png")]
    [InlineData("Assets/Res/UI/Icon.png", "UI/Icon.png")]
    [InlineData("assets/res/Scenes/Main.scene", "Scenes/Main.scene")]
    public void Asset_paths_land_under_the_resources_folder_with_or_without_its_prefix(string assetPath, string expected) =>
        Assert.Equal(Path.Combine(expected.Split('/')), EditorLayoutStep.ResourcePath(assetPath));

    /// <summary>
    /// The cases are a climb at the start, a climb in the middle that ends one level above the
    /// root, a rooted path, a prefix with nothing after it, and an empty segment.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("UI/../../outside.png")]
    [InlineData("/etc/passwd")]
    [InlineData("Assets/Res/")]
    [InlineData("UI//Icon.png")]
    public void Asset_paths_that_leave_the_resources_folder_fail_the_build(string assetPath) =>
        Assert.Throws<ContentBuildException>(() => EditorLayoutStep.ResourcePath(assetPath));
}
