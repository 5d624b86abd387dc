/*
 * Builds the repository's content into a temporary folder for each test and reads it back through
 * ShippedFolder, which opens lists, tables, chunks and bundles with the host's own readers. The
 * tests compare what comes back with the sources and with fixed facts about the sample, such as
 * names, rectangles and clip lengths, so a change to the sample content can require a change here.
 * Loaded bundles are engine-wide state, and Dispose unloads them before it deletes the files they
 * were read from.
 */
using System.Text;
using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Shoal.Build;
using Shoal.Tests.Resources;

namespace Shoal.Tests.Build;

// The repository's own content, built into a temporary folder and read back with the host's readers.
[Collection(EngineCollection.Name)]
public sealed class SampleContentTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly ShippedFolder shipped;

    public SampleContentTests()
    {
        new ContentBuilder(new BuildOptions(RepoPaths.Content, temp.File("out"))).Build();
        shipped = new ShippedFolder(temp.File("out"));
        // Registered here so that the decoders are in place before a test loads its first bundle.
        BundleDecoderSetup.RegisterDefaults();
    }

    public void Dispose()
    {
        // LoadBundle reads through a stream on a file in the temporary folder, so the bundles go
        // first and the folder after them.
        AssetBundle.UnloadAllAssetBundles(true);
        temp.Dispose();
    }

    [Fact]
    public void Every_module_is_listed_and_every_shipped_file_is_in_its_list_with_its_digest()
    {
        Assert.Equal(["brelk", "updater"], shipped.Dirs());
        foreach (var module in shipped.Dirs())
        {
            var (version, files) = shipped.FileList(module);
            Assert.Equal(new ContentVersion(1, 0), version);
            // The names on disk are brought to the form the list uses: relative to src, with
            // forward slashes. The list itself is left out because it has no entry for itself.
            // Equal sorted sequences then prove both directions, no file unlisted and no entry
            // without a file.
            var onDisk = Directory.GetFiles(shipped.PathOf(module), "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(shipped.Src, f).Replace('\\', '/'))
                .Where(p => p != module + "/filelist.txt")
                .Order(StringComparer.Ordinal);
            Assert.Equal(onDisk, files.Keys.Order(StringComparer.Ordinal));
            foreach (var (path, fingerprint) in files)
                Assert.Equal(AssetManager.MD5Helper.ComputeFileMD5(shipped.PathOf(path)), fingerprint, ignoreCase: true);
        }
    }

    [Fact]
    public void The_asset_map_finds_the_fish_and_the_scenes_by_path_in_any_letter_case()
    {
        var map = shipped.AssetMap("brelk")!;
        var depend = shipped.Dependence("brelk")!;

        // The query's odd casing is deliberate. The entry's path comes back in lower case, while
        // its asset name keeps the casing that the bundle is asked with.
        var goldie = map.GetEntity("Brelk/Fish/GOLDIE.png")!;
        Assert.Equal(("brelk/fish/goldie.png", "Brelk/Fish/Goldie.png", "brelk/fish.bundle"), (goldie.Path, goldie.AssetName, goldie.AssetBundleName));
        Assert.All(map.AssetNameDict.Keys, k => Assert.Equal(k.ToLowerInvariant(), k));
        // A scene is found by its path without Assets/Res, yet its asset name carries that prefix,
        // the same form the scene bundle lists.
        var lobby = map.GetEntity("brelk/scenes/LOBBY.scene")!;
        Assert.Equal(("Assets/Res/Brelk/Scenes/Lobby.scene", "brelk/scenes.bundle"), (lobby.AssetName, lobby.AssetBundleName));
        // The fish take their sprites at run time: the template's bundle needs no other.
        Assert.Empty(depend.GetDepends("brelk/prefabs.bundle"));
        Assert.Empty(depend.GetDepends("brelk/fish.bundle"));
    }

    [Fact]
    public void The_entry_modules_are_source_text_in_envelopes_under_their_last_segment()
    {
        foreach (var modulePath in new[] { "updater/script/main", "brelk/main" })
        {
            var source = File.ReadAllText(Path.Combine(RepoPaths.Content, modulePath + ".lua"));
            // Chunk deciphers with the last path segment as key name, here main for both modules.
            // Getting the exact source back shows that the envelope holds text and not bytecode.
            Assert.Equal(source, shipped.Chunk(modulePath));
            Assert.Contains("function main(", source, StringComparison.Ordinal);
            // The first 24 bytes of the raw file must be the magic code, which shows that the file
            // is an envelope and was not shipped as plain text.
            Assert.Equal(ContentKeys.Default.MagicCode, shipped.Bytes(modulePath + ".luac.bytes")[..24]);
        }
    }

    [Fact]
    public void The_atlas_cuts_the_four_fish_and_the_fish_template_swims_with_the_looping_clip_of_its_controller()
    {
        var fish = shipped.LoadBundle("brelk/fish.bundle")!;
        var prefabs = shipped.LoadBundle("brelk/prefabs.bundle")!;

        var goldie = fish.LoadAsset<Sprite>("Brelk/Fish/Goldie.png")!;
        // The sprite is a window into the shared atlas: it starts at x 128 and is 64 wide, so it
        // ends at 192 within the 256 wide texture. The texture size checked next is that of the
        // whole atlas, not of the cut.
        Assert.Equal((128f, 0f, 64f, 40f), (goldie.rect.x, goldie.rect.y, goldie.rect.width, goldie.rect.height));
        Assert.Equal((256, 40), (goldie.texture.width, goldie.texture.height));
        Assert.Equal(["BlueTang", "Clownfish", "Goldie", "Puffer"], fish.LoadAllAssets().OfType<Sprite>().Select(s => s.name).Order());

        var template = prefabs.LoadAsset<GameObject>("Brelk/Prefabs/SpriteFish.prefab")!;
        var body = template.transform.Find("FishView/Size/Body")!;
        Assert.NotNull(body.GetComponent<SpriteRenderer>());
        Assert.NotNull(body.GetComponent<FishHitProperties>());
        Assert.NotNull(template.GetComponent<Reef.Physics.BoxCollider2D>());
        var controller = prefabs.LoadAsset<Reef.Animation.AnimatorController>("Brelk/Anim/Fish.controller")!;
        // The animator must refer to the very object that loading by name returns, not to an equal
        // copy, so the reference inside the bundle resolves to one shared controller.
        Assert.Same(controller, body.GetComponent<Reef.Animation.Animator>()!.runtimeAnimatorController);
        Assert.Equal("swim", controller.defaultState!.name);
        var swim = controller.defaultState.motion!;
        Assert.True(swim.isLooping);
        Assert.Equal(1f, swim.length);
        Assert.Equal(3, swim.curveBindings.Count);
    }

    [Fact]
    public void The_two_scenes_share_their_bundle_under_their_resource_paths()
    {
        var scenes = shipped.LoadBundle("brelk/scenes.bundle")!;

        Assert.Equal(["Assets/Res/Brelk/Scenes/Fishing.scene", "Assets/Res/Brelk/Scenes/Lobby.scene"], scenes.GetAllAssetNames().Order());
    }

    [Fact]
    public void Bundles_are_scrambled_so_a_plain_read_is_refused()
    {
        // This opens the file directly, without the descrambling stream that LoadBundle puts
        // around it. The refusal is a null result with a warning in the log, not an exception.
        using var plain = new FileStream(shipped.PathOf("brelk/fish.bundle"), FileMode.Open, FileAccess.Read);
        using var cap = new LogCapture();

        Assert.Null(AssetBundle.LoadFromStream(plain));
        Assert.NotEmpty(cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_updater_logo_sits_in_the_bundle_its_path_names_with_its_texture_beside_it()
    {
        var logo = shipped.LoadBundle("updater/ui/logo.bundle")!;

        var all = logo.LoadAllAssets();
        // The sprite has to come first among the assets. Assert.Single then returns the only
        // texture, which must be the one the sprite draws from.
        Assert.IsType<Sprite>(all[0]);
        Assert.Same(((Sprite)all[0]).texture, Assert.Single(all.OfType<Texture2D>()));
    }

    [Fact]
    public void The_built_in_scenes_and_their_images_are_copied_beside_the_launch_script()
    {
        // Only files directly in InternalRes are taken, as GetFiles does not descend into
        // subfolders here.
        var sources = Directory.GetFiles(Path.Combine(RepoPaths.Content, "InternalRes"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(RepoPaths.Content, "InternalRes"), "*.png"));
        foreach (var source in sources)
        {
            var built = Path.Combine(shipped.Output, "InternalRes", Path.GetFileName(source));
            Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(built));
            // Parsing has no assertion of its own; a document that the scene reader rejects fails
            // the test by throwing.
            if (source.EndsWith(".json", StringComparison.Ordinal)) SceneDocument.Parse(Encoding.UTF8.GetString(File.ReadAllBytes(built)));
        }
        // The loop would also pass with no sources at all, so two files are required by name.
        Assert.True(File.Exists(Path.Combine(shipped.Output, "InternalRes", "Empty.json")));
        Assert.True(File.Exists(Path.Combine(shipped.Output, "InternalRes", "splash.png")));
    }
}
