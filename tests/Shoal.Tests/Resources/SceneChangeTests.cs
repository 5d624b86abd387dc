/*
 * Drives scene changes of ResourceLoader end to end, with real bundles, a Lua loading module and
 * an engine that moves only when a test steps it. The constructor builds a fresh world and a host
 * object for each test, and StartGameStage brings up the loader, the Lua machine and a scene with
 * a bundle in use. A test then starts a change, steps frames through StepUntil or Frames, and
 * checks the loaded scenes, held bundles, log, flag and callbacks. The module reports back through
 * Lua globals, which tests read through Vm. Engine, loader and Lua state are static, so Dispose
 * resets the host state after each test.
 */
using AssetManager;
using Reef.Assets;
using Reef.Core;
using Reef.Lua;
using Shoal.Tests.Resources;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Loading;

/// <summary>
/// Scene changes on real scrambled bundles, the real blank scene of the player, a real game machine that finds the
/// loading-scene module as a sealed chunk in the live folder, and the engine stepped frame by frame.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SceneChangeTests : IDisposable
{
    private const string Game = "brelk";
    private const string LevelPath = "scenes/level1.scene";
    private const string LevelBundle = "scenes/level1.bundle";
    private const string ReefPath = "scenes/reef.scene";
    private const string ReefBundle = "scenes/reef.bundle";
    private const string Module = "brelk.loading";
    /// <summary>
    /// Upper bound for StepUntil, so a change that never finishes fails the test after 40 frames. A
    /// test that holds a change back for longer has to step with Frames, which has no such check.
    /// </summary>
    private const int FrameLimit = 40;

    // The module counts how often its body and its main ran, keeps the progress values it was given, and asks for
    // the target at once unless the test set holdBack; proceed() asks later.
    private const string ModuleSource = """
        bodyRuns = (bodyRuns or 0) + 1
        mainRuns = 0
        seen = {}
        local function report(p) seen[#seen + 1] = p end
        function proceed() ResourceLoader.LoadSceneAsyncFromLoading(report) end
        function main()
          mainRuns = mainRuns + 1
          callerSource = debug.getinfo(2, 'S').source
          if probe then probe() end
          if not holdBack then proceed() end
        end
        """;

    /// <summary>
    /// Owns the folders, bundles and Lua chunks of one test; Dispose releases it before the host
    /// state is reset.
    /// </summary>
    private readonly LoadingWorld world;
    /// <summary>
    /// Carries the MainBehaviour that LoadSceneAsync requires. It is marked DontDestroyOnLoad
    /// because a change clears the loaded scenes, and the component has to outlive them.
    /// </summary>
    private readonly GameObject host;

    public SceneChangeTests()
    {
        HostState.Reset();
        world = new LoadingWorld();
        EnvHelper.GameName = Game;
        // Built-in scenes are found by these keys, without a bundle. Empty is parsed from the
        // player's real content file, so the root names expected of it in the tests depend on that
        // file.
        SceneManager.BuiltInScenes.Add("InternalRes/Empty",
            SceneDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Content, "InternalRes", "Empty.json"))));
        // The two root objects named Canvas are deliberate: the change without loading renames
        // just the first of them, and its test checks that the second keeps its name.
        SceneManager.BuiltInScenes.Add("InternalRes/Launcher", SceneDocument.Parse("""
            { "name": "Launcher", "objects": [ { "name": "Application" }, { "name": "Canvas" }, { "name": "Canvas" } ] }
            """));
        world.Bundle(LevelBundle, w => w.AddDocument("Assets/Res/Scenes/Level1.scene", BundleObjectType.Scene,
            """{ "name": "Level1", "objects": [ { "name": "Shoal" }, { "name": "Canvas" } ] }"""));
        world.Bundle(ReefBundle, w => w.AddDocument("Assets/Res/Scenes/Reef.scene", BundleObjectType.Scene,
            """{ "name": "Reef", "objects": [ { "name": "Coral" } ] }"""));
        world.TextBundle("common.bundle", "readme");
        // Each row gives the path, the asset name and the bundle. No bundle is written for
        // scenes/lost.bundle, so that scene is found in the map and then fails when its bundle is
        // loaded, unlike a path that the map lacks.
        world.Map(Game,
            (LevelPath, "Level1", LevelBundle),
            (ReefPath, "Reef", ReefBundle),
            ("docs/readme.txt", "readme", "common.bundle"),
            ("scenes/lost.scene", "Lost", "scenes/lost.bundle"));
        world.Depend(Game);
        // The dots of the module name become slashes in the chunk path, so brelk.loading is found
        // at brelk/loading. Tests that need another module write their own chunk over this one
        // before the change runs.
        LoadingWorld.Chunk(world.LiveSrc, "brelk/loading", ModuleSource);

        host = new GameObject("Host");
        EnvHelper.MainBehaviour = host.AddComponent<Behaviour>();
        Object.DontDestroyOnLoad(host);
    }

    public void Dispose()
    {
        world.Dispose();
        HostState.Reset();
    }

    /// <summary>
    /// Valid only between LuaEnvUtil.Init and LuaEnvUtil.Clear. Tests that skip StartGameStage have
    /// no machine here, so they must not touch it.
    /// </summary>
    private static LuaVm Vm => LuaEnvUtil.LuaEnv!;

    // The game stage as the change finds it: loader and tables read, game machine up, a game scene with a bundle in use.
    private Object StartGameStage()
    {
        // The module name is set on the loader before a change starts, and tests that need another
        // name overwrite it after this method returns. The Game scene is made active before Player
        // is created so that Player lands in it. The returned readme object keeps common.bundle in
        // use, which lets a test see that the change destroys the object and drops the bundle.
        ResourceLoader.Init();
        LuaEnvUtil.Init();
        ResourceLoader.LoadingSceneScript = Module;
        SceneManager.LoadScene("InternalRes/Launcher");
        SceneManager.SetActiveScene(SceneManager.CreateScene("Game"));
        _ = new GameObject("Player");
        return ResourceLoader.LoadObj("docs/readme.txt")!;
    }

    private static void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Engine.Step(LoadingWorld.Dt);
    }

    // Steps until the condition holds, within a bound that fails the test instead of running on.
    private static void StepUntil(Func<bool> done)
    {
        // The condition is tested before each step, so one that already holds costs no frame. A
        // condition must therefore be false when the wait begins, or the wait proves nothing.
        for (var i = 0; i < FrameLimit && !done(); i++)
            Engine.Step(LoadingWorld.Dt);
        Assert.True(done(), "the change did not get there within " + FrameLimit + " frames");
    }

    private static string[] LoadedScenes()
    {
        // Names come in the order of the scene index, so comparing with a list checks the order of
        // loading as well as the set.
        var names = new string[SceneManager.sceneCount];
        for (var i = 0; i < names.Length; i++)
            names[i] = SceneManager.GetSceneAt(i).name;
        return names;
    }

    private static string[] RootNames(string scene) =>
        SceneManager.GetSceneByName(scene).GetRootGameObjects().Select(r => r.name).ToArray();

    /// <summary>
    /// Unpacking the Lua table turns its entries into separate return values, which arrive as Lua
    /// numbers and are converted to float for comparison with the expected progress.
    /// </summary>
    private static float[] Seen() => Vm.DoString("return table.unpack(seen)").Select(Convert.ToSingle).ToArray();

    /// <summary>
    /// The two rows cover the overloads without and with a list of further paths before the
    /// callback. The first also spells the folder as Scenes, while the map holds scenes, so the
    /// lookup has to ignore case.
    /// </summary>
    public static TheoryData<string> ChangeCalls => new()
    {
        "ResourceLoader.LoadSceneAsync('Scenes/Level1.scene', done)",
        "ResourceLoader.LoadSceneAsync('scenes/level1.scene', { 'ui/a.prefab', 'ui/b.png' }, done)",
    };

    [Theory]
    [MemberData(nameof(ChangeCalls))]
    public void A_change_clears_the_stage_runs_the_module_and_loads_the_target_beside_the_blank_scene(string call)
    {
        using var cap = new LogCapture();
        var readme = StartGameStage();
        string[]? scenesAtMain = null;
        // Starts at -1 so that a probe that never ran cannot pass for a count of zero bundles.
        int bundlesAtMain = -1;
        // The module calls probe inside main, before it asks for the target. The values taken here
        // therefore show the stage after clearing and before loading.
        Vm.Global.Set("probe", (Action)(() =>
        {
            scenesAtMain = LoadedScenes();
            bundlesAtMain = LoadingWorld.Cache.GetLoadedAssetBundles().Count;
        }));
        // Stays null until the callback runs, and Assert.False rejects null, so the later check
        // also proves that the value was taken.
        bool? stateAtCallback = null;
        var levelLoadedAtCallback = false;
        var callbacks = 0;
        Vm.Global.Set("done", (Action)(() =>
        {
            callbacks++;
            stateAtCallback = ResourceLoader.LoadingSceneState;
            levelLoadedAtCallback = SceneManager.GetSceneByName("Level1").isLoaded;
        }));

        Vm.DoString(call);
        // The target is recorded during the call itself, before any frame is stepped. Lowering the
        // case keeps the check independent of the spelling each row passes in.
        Assert.Equal("scenes/level1.scene", ResourceLoader.willLoading.ToLowerInvariant());
        StepUntil(() => callbacks > 0);
        // Steps on after the callback so that a second callback or a late progress value would
        // show up in the counts below.
        Frames(3);

        Assert.Equal(["Empty"], Assert.IsType<string[]>(scenesAtMain));
        Assert.Equal(0, bundlesAtMain);
        Assert.True(readme.IsDestroyed);
        Assert.Equal(1, Vm.Global.RawGet<long>("mainRuns"));
        // Level 2 of debug.getinfo is the function that called main, so this pins the name of the
        // Lua chunk from which the change calls it.
        Assert.Equal("chunk", Vm.Global.RawGet<string>("callerSource"));
        // Progress starts with three zeros, then passes 0.5 and 0.95 and ends at 1. The list is
        // exact, so an added, dropped or reordered report fails the test.
        Assert.Equal([0f, 0f, 0f, 0.5f, 0.95f, 1f], Seen());
        Assert.Equal(1, callbacks);
        Assert.False(stateAtCallback);
        Assert.True(levelLoadedAtCallback);
        Assert.Equal(["Empty", "Level1"], LoadedScenes());
        Assert.Equal(["Main Camera", "Canvas_Empty"], RootNames("Empty"));
        Assert.Equal(["Shoal", "Canvas"], RootNames("Level1"));
        // The target's bundle is still held once after the change, because its scene is in use.
        Assert.Equal(1, LoadingWorld.Count(LevelBundle));
        Assert.Equal(1, cap.Messages(LogLevel.Info).Count(m => m == "LoadSceneAsyncFromLoading"));
        Assert.Empty(cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_module_may_then_unload_both_internal_scenes()
    {
        StartGameStage();
        Vm.DoString("ResourceLoader.LoadSceneAsync('scenes/level1.scene', nil)");
        // There is no callback to wait for. The flag alone would not do, since it is also false
        // before the change begins, so the wait asks for the loaded scene too.
        StepUntil(() => !ResourceLoader.LoadingSceneState && SceneManager.GetSceneByName("Level1").isLoaded);

        Vm.DoString("ResourceLoader.UnloadLoadingScene()");
        // Unloading needs a stepped frame before the scene list is checked.
        Frames(1);

        Assert.Equal(["Level1"], LoadedScenes());
        Assert.True(host.activeSelf && !host.IsDestroyed);
    }

    [Fact]
    public void The_change_waits_frame_by_frame_until_the_module_asks_for_the_target()
    {
        StartGameStage();
        // Set after StartGameStage, because the global needs a running machine, and before the
        // change, because main reads it.
        Vm.Global.Set("holdBack", true);
        var callbacks = 0;

        ResourceLoader.LoadSceneAsync(LevelPath, () => callbacks++);
        StepUntil(() => ResourceLoader.LoadingSceneState);
        // Thirty idle frames show that waiting neither times out nor calls main again: mainRuns
        // stays at 1.
        Frames(30);

        Assert.Equal(0, callbacks);
        Assert.Equal(["Empty"], LoadedScenes());
        Assert.Equal(1, Vm.Global.RawGet<long>("mainRuns"));

        Vm.DoString("proceed()");
        StepUntil(() => callbacks > 0);

        Assert.Equal(["Empty", "Level1"], LoadedScenes());
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void A_second_change_runs_main_again_without_the_module_body_and_drops_what_the_first_took()
    {
        StartGameStage();
        var callbacks = 0;
        ResourceLoader.LoadSceneAsync(LevelPath, () => callbacks++);
        StepUntil(() => callbacks == 1);
        // Keeps a root object of the first level, so that its destruction by the second change can
        // be checked after the scene is gone.
        var level = SceneManager.GetSceneByName("Level1").GetRootGameObjects()[0];

        ResourceLoader.LoadSceneAsync(ReefPath, () => callbacks++);
        StepUntil(() => callbacks == 2);

        // The module body sets mainRuns back to 0. A second run of the body would give bodyRuns 2
        // and mainRuns 1, so 1 and 2 show that only main ran again.
        Assert.Equal(1, Vm.Global.RawGet<long>("bodyRuns"));
        Assert.Equal(2, Vm.Global.RawGet<long>("mainRuns"));
        Assert.True(level.IsDestroyed);
        Assert.Equal(["Empty", "Reef"], LoadedScenes());
        Assert.Equal(0, LoadingWorld.Count(LevelBundle));
        Assert.Equal(1, LoadingWorld.Count(ReefBundle));
    }

    [Fact]
    public void A_second_change_while_the_first_waits_for_the_module_replaces_the_target_and_both_callbacks_run()
    {
        StartGameStage();
        Vm.Global.Set("holdBack", true);
        var order = new List<string>();
        ResourceLoader.LoadSceneAsync(LevelPath, () => order.Add("first"));
        StepUntil(() => ResourceLoader.LoadingSceneState);

        ResourceLoader.LoadSceneAsync(ReefPath, () => order.Add("second"));
        Assert.Equal(ReefPath, ResourceLoader.willLoading);
        // The flag is already true from the first change and cannot mark the progress of the
        // second, so the wait counts runs of main. One proceed call then serves both changes.
        StepUntil(() => Vm.Global.RawGet<long>("mainRuns") == 2);
        Vm.DoString("proceed()");
        StepUntil(() => order.Count == 2);

        Assert.Equal(["Empty", "Reef"], LoadedScenes());
        // Both callbacks must run, but their order is left open.
        Assert.Contains("first", order);
        Assert.Contains("second", order);
    }

    [Fact]
    public void A_target_the_map_lacks_warns_once_clears_the_flag_and_still_calls_back()
    {
        using var cap = new LogCapture();
        StartGameStage();
        var callbacks = 0;

        ResourceLoader.LoadSceneAsync("scenes/nowhere.scene", () => callbacks++);
        StepUntil(() => callbacks > 0);
        Frames(3);

        // The whole warning list is compared, so a repeated warning fails too. The single progress
        // value below shows that loading ended right after its first report.
        Assert.Equal(["can't find scene:scenes/nowhere.scene..."], cap.Messages(LogLevel.Warning));
        Assert.False(ResourceLoader.LoadingSceneState);
        Assert.Equal(1, callbacks);
        Assert.Equal(["Empty"], LoadedScenes());
        Assert.Equal([0f], Seen());
    }

    [Fact]
    public void A_scene_bundle_that_does_not_load_is_logged_and_the_change_ends_without_a_scene()
    {
        using var cap = new LogCapture();
        StartGameStage();
        var callbacks = 0;

        ResourceLoader.LoadSceneAsync("scenes/lost.scene", () => callbacks++);
        StepUntil(() => callbacks > 0);
        Frames(3);

        // The failed bundle is logged as an exception and the scene that then cannot load as an
        // error. The change still clears the flag and calls back, so a caller waiting on the
        // callback is not left hanging.
        Assert.Contains(cap.Messages(LogLevel.Exception), m => m.StartsWith("LoadSceneAsyncFromLoading: the bundle scenes/lost.bundle did not load: System.IO.FileNotFoundException", StringComparison.Ordinal));
        Assert.Contains(cap.Messages(LogLevel.Error), m => m.Contains("Scene 'Lost' cannot be loaded", StringComparison.Ordinal));
        Assert.False(ResourceLoader.LoadingSceneState);
        Assert.Equal(1, callbacks);
        Assert.Equal(["Empty"], LoadedScenes());
        Assert.Empty(LoadingWorld.Cache.GetLoadedAssetBundles());
    }

    /// <summary>
    /// The first module fails inside main. The second loads without error but defines no main, so
    /// the failure comes from the call, and its message names the missing global.
    /// </summary>
    public static TheoryData<string, string> BrokenModules => new()
    {
        { "function main() error('the module broke') end", "the module broke" },
        { "mainRuns = 0", "main" },
    };

    [Theory]
    [MemberData(nameof(BrokenModules))]
    public void A_Lua_error_of_the_loading_chunk_stops_the_change_before_the_flag_and_the_callback(string source, string errorText)
    {
        using var cap = new LogCapture();
        LoadingWorld.Chunk(world.LiveSrc, "brelk/loading", source);
        StartGameStage();
        var callbacks = 0;

        ResourceLoader.LoadSceneAsync(LevelPath, () => callbacks++);
        // No callback is expected, so StepUntil has nothing to wait for; a fixed number of frames
        // gives the change time to go wrong.
        Frames(20);

        Assert.Contains(cap.Messages(LogLevel.Exception), m => m.Contains(errorText, StringComparison.Ordinal));
        Assert.False(ResourceLoader.LoadingSceneState);
        Assert.Equal(0, callbacks);
        Assert.Equal(["Empty"], LoadedScenes());
    }

    /// <summary>
    /// The first four names each hold a mark that can end a Lua string or line, followed by an
    /// assignment to injected. The last two hold a space and no characters at all. If any part of a
    /// name ran as code, the injected global would be set.
    /// </summary>
    [Theory]
    [InlineData("brelk.loading' injected = true --")]
    [InlineData("brelk.loading\ninjected = true")]
    [InlineData("brelk.loading\" injected = true --")]
    [InlineData("brelk.loading]] injected = true --")]
    [InlineData("brelk loading")]
    [InlineData("")]
    public void A_module_name_of_other_characters_is_refused_runs_nothing_and_ends_the_change_as_a_failure(string name)
    {
        using var cap = new LogCapture();
        StartGameStage();
        ResourceLoader.LoadingSceneScript = name;
        var callbacks = 0;

        ResourceLoader.LoadSceneAsync(LevelPath, () => callbacks++);
        Frames(20);

        Assert.Contains(cap.Messages(LogLevel.Error), m => m.Contains("loading scene module", StringComparison.Ordinal) && m.Contains("'" + name + "'", StringComparison.Ordinal));
        Assert.Null(Vm.Global.RawGet<object>("injected"));
        // The module body sets mainRuns to 0 as soon as it runs, so null means that not even the
        // body was reached.
        Assert.Null(Vm.Global.RawGet<object>("mainRuns"));
        Assert.False(ResourceLoader.LoadingSceneState);
        Assert.Equal(0, callbacks);
        Assert.Equal(["Empty"], LoadedScenes());
    }

    /// <summary>
    /// The second row covers upper case, a slash, a digit, a hyphen and an underscore, and its
    /// chunk path equals the name, so the case is kept and only dots are turned into slashes.
    /// </summary>
    [Theory]
    [InlineData("brelk.loading", "brelk/loading")]
    [InlineData("Brelk/Load-2_b", "Brelk/Load-2_b")]
    public void A_module_name_of_letters_digits_and_path_marks_runs_the_module(string name, string chunk)
    {
        LoadingWorld.Chunk(world.LiveSrc, chunk, ModuleSource);
        StartGameStage();
        ResourceLoader.LoadingSceneScript = name;
        var callbacks = 0;

        ResourceLoader.LoadSceneAsync(LevelPath, () => callbacks++);
        StepUntil(() => callbacks > 0);

        Assert.Equal(1, Vm.Global.RawGet<long>("mainRuns"));
        Assert.Equal("chunk", Vm.Global.RawGet<string>("callerSource"));
        Assert.Equal(["Empty", "Level1"], LoadedScenes());
    }

    [Fact]
    public void Without_the_game_machine_the_change_stops_with_an_error_after_clearing_the_stage()
    {
        using var cap = new LogCapture();
        StartGameStage();
        // Removes the machine after the stage is up, so the change can still clear the scene and
        // its bundle before it finds nothing to run the module with.
        LuaEnvUtil.Clear();
        var callbacks = 0;

        ResourceLoader.LoadSceneAsync(LevelPath, () => callbacks++);
        Frames(20);

        Assert.Contains(cap.Messages(LogLevel.Error), m => m.Contains("the game Lua machine is not running", StringComparison.Ordinal));
        Assert.False(ResourceLoader.LoadingSceneState);
        Assert.Equal(0, callbacks);
        Assert.Equal(["Empty"], LoadedScenes());
        Assert.Empty(LoadingWorld.Cache.GetLoadedAssetBundles());
    }

    [Fact]
    public void A_change_without_loading_keeps_the_start_up_scene_renames_its_canvas_and_reports_progress()
    {
        ResourceLoader.Init();
        SceneManager.LoadScene("InternalRes/Launcher");
        var readme = ResourceLoader.LoadObj("docs/readme.txt")!;
        var seen = new List<float>();
        bool? stateAtCallback = null;

        ResourceLoader.LoadSceneAsyncWithoutLoading(LevelPath, () => stateAtCallback = ResourceLoader.LoadingSceneState, seen.Add);

        // Clearing, raising the flag and the first progress report all happen inside the call,
        // before any frame is stepped.
        Assert.True(readme.IsDestroyed);
        Assert.True(ResourceLoader.LoadingSceneState);
        Assert.Equal([0f], seen);
        StepUntil(() => stateAtCallback is not null);

        Assert.False(stateAtCallback);
        Assert.Equal([0f, 0f, 0f, 0.5f, 0.95f, 1f], seen);
        Assert.Equal(["Launcher", "Level1"], LoadedScenes());
        // Only the first root named Canvas gets the scene's name as a suffix; the second Canvas
        // stays as it was.
        Assert.Equal(["Application", "Canvas_Launcher", "Canvas"], RootNames("Launcher"));
        Assert.Equal(["Shoal", "Canvas"], RootNames("Level1"));
        // This kind of change works without the Lua machine, which the test never starts.
        Assert.Null(LuaEnvUtil.LuaEnv);

        ResourceLoader.UnloadLoadingScene();
        Frames(1);

        Assert.Equal(["Level1"], LoadedScenes());
    }

    [Fact]
    public void With_bundle_mode_off_a_change_without_loading_clears_the_flag_after_a_frame_and_loads_nothing()
    {
        using var cap = new LogCapture();
        ResourceLoader.Init();
        // Loaded while bundle mode is still on; the object then has to survive a change made with
        // the mode off, which shows that the stage is not cleared.
        var readme = ResourceLoader.LoadObj("docs/readme.txt")!;
        // An editor that switches bundle mode off while the map of a bundle-mode start is still held.
        ResourceLoaderConfig.TestHost = new ResourceLoaderConfig.HostFacts(RuntimePlatform.LinuxEditor, true,
            Path.Combine(world.Root, "app"), world.Persistent, world.Streaming);
        ResourceLoaderConfig.EnabledABMode = false;
        var seen = new List<float>();
        var callbacks = 0;

        ResourceLoader.LoadSceneAsyncWithoutLoading(LevelPath, () => callbacks++, seen.Add);
        StepUntil(() => callbacks > 0);

        Assert.False(readme.IsDestroyed);
        Assert.Equal([0f], seen);
        Assert.Equal(["Untitled"], LoadedScenes());
        Assert.Empty(cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Unloading_the_loading_scenes_with_neither_loaded_only_collects()
    {
        using var cap = new LogCapture();
        SceneManager.SetActiveScene(SceneManager.CreateScene("Game"));
        // The count of full collections is taken just before the call, so its rise shows that a
        // collection ran even though there was no scene to unload.
        var collections = GC.CollectionCount(GC.MaxGeneration);

        ResourceLoader.UnloadLoadingScene();
        Frames(1);

        Assert.True(GC.CollectionCount(GC.MaxGeneration) > collections);
        Assert.Equal(["Untitled", "Game"], LoadedScenes());
        Assert.Empty(cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Without_the_host_component_a_change_is_refused_with_an_error()
    {
        using var cap = new LogCapture();
        // Undoes the constructor's assignment. The change must then stop at once, leaving the
        // starting Untitled scene in place.
        EnvHelper.MainBehaviour = null;

        ResourceLoader.LoadSceneAsync(LevelPath, () => { });
        Frames(3);

        Assert.Contains("[LoadSceneAsync] EnvHelper.MainBehaviour is not set", cap.Messages(LogLevel.Error));
        Assert.Equal(["Untitled"], LoadedScenes());
    }
}
