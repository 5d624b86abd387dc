/*
 * Checks the loader of the updater stage, ResourceLoader_Lite, which works without an asset map
 * and derives the bundle name from the asset path. A test writes bundles or Lua chunks into a
 * LoadingWorld, calls Init with a Lua machine to choose and attach the loader, and then loads
 * objects, scenes or modules. Results are checked on the returned objects, on the reference counts
 * of the shared bundle cache and through Lua's require. Scene callbacks need Engine.Step, since
 * they arrive in a later frame.
 */
using System.Text;
using AssetManager;
using Reef.Assets;
using Reef.Core;
using Reef.Lua;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Loading;

[Collection(EngineCollection.Name)]
public sealed class ResourceLoaderLiteTests : IDisposable
{
    /// <summary>
    /// Creating the world resets the static loaders and installs an Android player as host, so Init
    /// picks the runtime loader unless a test replaces the host.
    /// </summary>
    private readonly LoadingWorld world = new();
    private readonly LuaVm machine = new();

    /// <summary>
    /// The world goes first: its disposal resets the static loader, which may still refer to this
    /// Lua machine.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        machine.Dispose();
    }

    /// <summary>
    /// The rows show that just the last extension is dropped ("A.B.Prefab" keeps "a.b") and that a
    /// name already in bundle form maps to itself, so the conversion can be applied twice.
    /// </summary>
    [Theory]
    [InlineData("Updater/UI/Main.png", "updater/ui/main.bundle")]
    [InlineData("updater/ui/main.bundle", "updater/ui/main.bundle")]
    [InlineData("A.B.Prefab", "a.b.bundle")]
    [InlineData("Scenes/Start.scene", "scenes/start.bundle")]
    [InlineData("ICON.PNG", "icon.bundle")]
    public void The_updater_stage_bundle_name_drops_the_extension_lower_cases_and_adds_bundle(string assetPath, string bundle)
    {
        Assert.Equal(bundle, AssetLoader_Lite.BundleNameOf(assetPath));
    }

    [Fact]
    public void A_path_without_an_extension_is_an_argument_error()
    {
        Assert.Throws<ArgumentException>(() => AssetLoader_Lite.BundleNameOf("updater/ui/main"));
    }

    [Fact]
    public void LoadObj_of_an_asset_path_loads_the_named_bundle_and_returns_its_first_object()
    {
        world.TextBundle("updater/ui/main.bundle", "main", "second");
        ResourceLoader_Lite.Init(machine);

        var obj = ResourceLoader_Lite.LoadObj("Updater/UI/Main.png");
        var typed = ResourceLoader_Lite.LoadObj<TextAsset>("Updater/UI/Main.png");

        Assert.Equal("text of main", Assert.IsType<TextAsset>(obj).text);
        Assert.Same(obj, typed);
        // Both calls return the same object, yet each took its own reference on the bundle.
        Assert.Equal(2, LoadingWorld.Count("updater/ui/main.bundle"));
    }

    [Fact]
    public void The_typed_load_returns_the_first_object_of_the_type_asked()
    {
        world.Bundle("updater/ui/icons.bundle", w =>
        {
            w.AddTexture("sheet", LoadingWorld.Png(2, 2));
            w.AddSprite("icon", BundleReference.Local("sheet"), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100f, default);
        });
        ResourceLoader_Lite.Init(machine);

        // The texture was written first, so this passes by type and not by position. A type the
        // bundle does not hold gives null and no exception.
        Assert.Equal("icon", ResourceLoader_Lite.LoadObj<Sprite>("updater/ui/icons.png")!.name);
        Assert.Null(ResourceLoader_Lite.LoadObj<TextAsset>("updater/ui/icons.png"));
    }

    [Fact]
    public void LoadObj_with_a_type_takes_the_bundle_name_as_given_and_returns_its_first_object_whatever_the_type()
    {
        world.TextBundle("updater/ui/main.bundle", "main");
        ResourceLoader_Lite.Init(machine);

        // This overload uses its type argument neither to choose nor to check: asking for a Sprite
        // returns the text object. The name is not converted either, so an asset path is looked up
        // as a bundle file and fails with an IOException.
        var obj = ResourceLoader_Lite.LoadObj(typeof(Sprite), "updater/ui/main.bundle");

        Assert.IsType<TextAsset>(obj);
        Assert.ThrowsAny<IOException>(() => ResourceLoader_Lite.LoadObj(typeof(TextAsset), "Updater/UI/Main.png"));
    }

    [Fact]
    public void Each_load_takes_one_more_reference_and_none_goes_before_destory()
    {
        world.TextBundle("updater/ui/main.bundle", "main");
        ResourceLoader_Lite.Init(machine);

        for (var i = 0; i < 3; i++)
            ResourceLoader_Lite.LoadObj("Updater/UI/Main.png");
        Assert.Equal(3, LoadingWorld.Count("updater/ui/main.bundle"));
        var obj = ResourceLoader_Lite.LoadObj("Updater/UI/Main.png")!;

        // Four references are open at this point. Destory drops the bundle whatever its count,
        // destroys the objects loaded from it and leaves no loader, which is why the load
        // afterwards returns null although the file is still on disk.
        ResourceLoader_Lite.Destory();

        Assert.Empty(LoadingWorld.Cache.GetLoadedAssetBundles());
        Assert.True(obj.IsDestroyed);
        Assert.Null(ResourceLoader_Lite.LoadObj("Updater/UI/Main.png"));
    }

    [Fact]
    public void The_chunk_loader_reads_the_live_folder_then_the_shipped_folder_with_dots_as_slashes()
    {
        LoadingWorld.Chunk(world.ShippedSrc, "updater/script/main", "return 'shipped main'");
        LoadingWorld.Chunk(world.ShippedSrc, "updater/script/util", "return 'shipped util'");
        // "util" exists in both folders and the live copy must win, so that downloaded scripts
        // replace shipped ones. "main" exists just in the shipped folder and proves the fallback.
        LoadingWorld.Chunk(world.LiveSrc, "updater/script/util", "return 'live util'");
        ResourceLoader_Lite.Init(machine);

        Assert.Equal("shipped main", Require("updater.script.main"));
        Assert.Equal("live util", Require("updater.script.util"));
        var name = "updater.script.main";
        // LoadLua rewrites its ref argument to the slash form, and the caller sees the changed
        // name.
        Assert.NotNull(ResourceLoader_Lite.LoadLua(ref name));
        Assert.Equal("updater/script/main", name);
        Assert.Throws<LuaException>(() => Require("updater.script.none"));
    }

    [Fact]
    public void Init_adds_the_chunk_loader_and_destory_removes_it_by_equality_keeping_the_machine()
    {
        LoadingWorld.Chunk(world.LiveSrc, "updater/script/main", "return 'main'");
        ResourceLoader_Lite.Init(machine);
        Assert.IsType<AssetLoader_Runtime_Lite>(ResourceLoader_Lite.Loader);

        ResourceLoader_Lite.Destory();

        // The method group makes a new delegate, equal to the registered one by method and target.
        // False means Destory had already removed it; the module then cannot be required even
        // though its chunk is on disk.
        Assert.False(machine.RemoveLoader(ResourceLoader_Lite.LoadLua));
        Assert.Same(machine, ResourceLoader_Lite.luaEnv);
        Assert.Null(ResourceLoader_Lite.Loader);
        Assert.Throws<LuaException>(() => Require("updater.script.main"));
    }

    [Fact]
    public void Without_a_loader_nothing_loads_and_a_scene_callback_never_runs()
    {
        var calls = 0;
        var name = "updater.script.main";

        // Init is not called here. The scene request is dropped without an exception, so a caller
        // that waits for the callback would wait for ever.
        ResourceLoader_Lite.LoadScene("Updater/Scenes/Main.scene", _ => calls++);
        for (var i = 0; i < 5; i++)
            Engine.Step(LoadingWorld.Dt);

        Assert.Equal(0, calls);
        Assert.Null(ResourceLoader_Lite.LoadObj("Updater/UI/Main.png"));
        Assert.Null(ResourceLoader_Lite.LoadLua(ref name));
        // The name is converted even when there is no loader to read the chunk.
        Assert.Equal("updater/script/main", name);
    }

    /// <summary>
    /// Stores a small scene document under the given path. The scene's own name, "UpdaterMain",
    /// differs from the file name, so tests look it up by that name.
    /// </summary>
    private void SceneBundle(string bundle, string storedPath) =>
        world.Bundle(bundle, w => w.AddDocument(storedPath, BundleObjectType.Scene, """{ "name": "UpdaterMain", "objects": [ { "name": "Logo" } ] }"""));

    [Theory]
    [InlineData("Updater/Scenes/Main.scene")]
    [InlineData("updater/scenes/main.scene")]
    [InlineData("UPDATER/SCENES/MAIN.SCENE")]
    public void LoadScene_finds_the_scene_of_its_bundle_whatever_the_letter_case_and_calls_back_without_an_error_in_a_later_frame(string sceneName)
    {
        SceneBundle("updater/scenes/main.bundle", "Assets/Res/Updater/Scenes/Main.scene");
        ResourceLoader_Lite.Init(machine);
        using var cap = new LogCapture();
        var frames = new List<int>();
        var errors = new List<string?>();
        // The callback captures this variable, and the loop below counts with it, so the list
        // records the frame in which the callback ran. A value of 0 would mean a call from inside
        // LoadScene.
        var frame = 0;

        ResourceLoader_Lite.LoadScene(sceneName, error =>
        {
            frames.Add(frame);
            errors.Add(error);
        });
        Assert.Empty(frames);
        for (frame = 1; frame <= 4; frame++)
            Engine.Step(LoadingWorld.Dt);

        Assert.Single(frames);
        Assert.True(frames[0] >= 1);
        Assert.Null(Assert.Single(errors));
        Assert.True(SceneManager.GetSceneByName("UpdaterMain").isLoaded);
        // The bundle keeps its reference after the scene has loaded; finishing the load does not
        // give it back.
        Assert.Equal(1, LoadingWorld.Count("updater/scenes/main.bundle"));
        Assert.Empty(cap.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("placeholder text")]
    [InlineData("another scene")]
    public void LoadScene_of_a_scene_its_bundle_does_not_hold_reports_the_error_to_the_callback(string holds)
    {
        // Two ways to miss: a bundle with no scene at all, and one with a scene under another
        // path. Both must end in the same error.
        if (holds == "another scene")
            SceneBundle("updater/scenes/main.bundle", "Assets/Res/Updater/Scenes/Other.scene");
        else
            world.TextBundle("updater/scenes/main.bundle", "placeholder");
        // The script calls ResourceLoader_Lite as a Lua global, so this test uses a machine from
        // LuaMachines and not the bare one in the field.
        using var lua = LuaMachines.Create();
        ResourceLoader_Lite.Init(lua);
        using var cap = new LogCapture();

        lua.DoString("calls = 0; ResourceLoader_Lite.LoadScene('Updater/Scenes/Main.scene', function(err) calls = calls + 1; result = err end)");
        for (var i = 0; i < 4; i++)
            Engine.Step(LoadingWorld.Dt);

        Assert.Equal(1, lua.Global.RawGet<long>("calls"));
        var error = lua.Global.RawGet<string>("result");
        Assert.False(string.IsNullOrEmpty(error));
        // The message names the full path with "Assets/Res/" in front, although the script passed
        // the path without it.
        Assert.Contains("Assets/Res/Updater/Scenes/Main.scene", error, StringComparison.Ordinal);
        Assert.Contains(cap.Messages(LogLevel.Error), m => m.Contains("Assets/Res/Updater/Scenes/Main.scene", StringComparison.Ordinal));
        // No scene was added, but the bundle was loaded before the lookup failed, and its
        // reference stays.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(1, LoadingWorld.Count("updater/scenes/main.bundle"));
    }

    [Fact]
    public void The_editor_loader_calls_back_after_the_delay_and_loads_nothing()
    {
        // A second world resets the static state again and installs an editor host with bundle
        // mode off. It must exist before Init, which chooses the loader from the host. It is
        // disposed at the end of the test, before the field's world.
        using var editor = new LoadingWorld(editor: true);
        ResourceLoader_Lite.Init(machine);
        var calls = 0;

        Assert.IsType<AssetLoader_Editor_Lite>(ResourceLoader_Lite.Loader);
        ResourceLoader_Lite.LoadScene("Updater/Scenes/Main.scene", _ => calls++);
        Assert.Equal(0, calls);
        // Three steps of 1/32 second, about 0.094 seconds of engine time, are enough to pass the
        // delay.
        for (var i = 0; i < 3; i++)
            Engine.Step(LoadingWorld.Dt);

        Assert.Equal(1, calls);
        Assert.Null(ResourceLoader_Lite.LoadObj("Updater/UI/Main.png"));
        Assert.Null(ResourceLoader_Lite.LoadObj(typeof(Object), "updater/ui/main.bundle"));
        Assert.Empty(LoadingWorld.Cache.GetLoadedAssetBundles());
    }

    /// <summary>
    /// Runs a real require, so the registered loader is reached the way scripts reach it. The
    /// result is null if the module returns something other than a string. The name is pasted into
    /// the Lua source and must not contain a quote.
    /// </summary>
    private string? Require(string module) => machine.DoString("return require('" + module + "')")[0] as string;
}
