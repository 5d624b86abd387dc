/*
 * Proves how often a stage ran by counting the exact messages its Lua code logs. Start builds the
 * start-up object, whose launch script preloads the updater; the updater's main calls
 * CheckFinished, and the game stage then runs main from the file that Framework wrote. Framework
 * therefore has to come before the frames that reach the game stage, and HostFixture.Frames moves
 * the stages on. The tests share static host state with the scripts: EnvHelper.GameID outlives a
 * restart, while Lua globals go with their machine, so scripts use it to tell the first pass from
 * a later one.
 */
using Reef.Core;
using Reef.Lua;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Host;

/// <summary>
/// Passes through the stages into a game framework read from a temporary content root (editor mode, plain
/// sources), then restarts, starts twice or brings a copy of the start-up object: what each pass leaves behind.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RestartTests : IDisposable
{
    /// <summary>
    /// The fresh Guid gives each test case its own folder, so a main.lua.txt left by another case
    /// cannot be read here.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "shoal-restart-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run in textual order, so the host is set up before the log capture
    /// starts; Dispose goes the other way round.
    /// </summary>
    private readonly HostFixture host = new(RuntimePlatform.Android, editor: true);
    private readonly LogCapture log = new();

    public RestartTests()
    {
        // File.WriteAllText does not create folders, so this one has to exist before Framework
        // writes into it.
        Directory.CreateDirectory(Path.Combine(root, "brelk"));
        ResourceLoaderConfig.RootPath = root;
    }

    /// <summary>
    /// The folder goes last, after the host that reads its content from there has been disposed.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Compares whole messages at Info level, so a message that merely contains the text is not
    /// counted.
    /// </summary>
    private int Count(string message) => log.Messages(LogLevel.Info).Count(m => m == message);

    private void Framework(string source) => File.WriteAllText(Path.Combine(root, "brelk", "main.lua.txt"), source);

    // The launch script preloads the updater, whose main runs the given Lua.
    private static Launcher Start(string updaterMain, string launchExtra = "") => HostFixture.StartupObject($$"""
        Debug.Log('launch ran')
        {{launchExtra}}
        package.preload['updater.script.main'] = function()
          _G.main = function() Debug.Log('updater main ran') {{updaterMain}} end
        end
        Launcher.Instance:InitFinished()
        """);

    /// <summary>
    /// Describes a start-up scene holding a Launcher object and registers the component type, so
    /// that the scene document can refer to it by name. Needed by the case whose active scene is
    /// not already called Launcher.
    /// </summary>
    private static void RegisterStartupScene()
    {
        SceneManager.BuiltInScenes.Add("InternalRes/Launcher", Reef.Assets.SceneDocument.Parse("""
            { "name": "Launcher", "objects": [ { "name": "Application", "components": [ { "type": "Launcher" } ], "children": [ { "name": "EventSystem" } ] } ] }
            """));
        Reef.Assets.ComponentRegistry.Register<Launcher>();
    }

    /// <summary>
    /// One updater main asks for the game stage twice, with 'a' and then 'b'. Both framework mains
    /// would start a timer with interval 0 and count -1 that keeps logging, so a first machine left
    /// open would go on reporting 'framework a running'.
    /// </summary>
    [Fact]
    public void A_second_game_stage_start_ends_the_first_game_machine()
    {
        Framework("function main(p) Timer.RepeatDo(0, 0, -1, function() Debug.Log('framework ' .. p .. ' running') end) end");
        Start("Launcher.Instance:CheckFinished('a') Launcher.Instance:CheckFinished('b')");
        HostFixture.Frames(8);
        // Drops what was logged during the hand-over, so that the counts below cover the last 4
        // frames alone.
        log.Clear();

        HostFixture.Frames(4);

        Assert.Equal(0, Count("framework a running"));
        Assert.True(Count("framework b running") >= 2);
        Assert.False(LuaEnvUtil.LuaEnv!.IsDisposed);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The second Init has to dispose the first machine and take its loader away, not just replace
    /// the reference; the new machine then has one loader of its own, not two.
    /// </summary>
    [Fact]
    public void Init_ends_the_machine_it_holds_as_Clear_does()
    {
        LuaEnvUtil.Init();
        var first = LuaEnvUtil.LuaEnv!;

        LuaEnvUtil.Init();

        Assert.True(first.IsDisposed);
        Assert.Equal(0, first.LoaderCount);
        Assert.NotSame(first, LuaEnvUtil.LuaEnv);
        Assert.Equal(1, LuaEnvUtil.LuaEnv!.LoaderCount);
    }

    /// <summary>
    /// Restarts in the same call that scheduled the game stage, or one frame later. In both cases
    /// the scheduled start with 'stale' must not survive into the new pass.
    /// </summary>
    [Theory]
    [InlineData("Launcher.Instance:CheckFinished('stale') Launcher.Instance:Restart()")]
    [InlineData("Launcher.Instance:CheckFinished('stale') Launcher.Instance:DelayInvokeNextFrame(function() Launcher.Instance:Restart() end)")]
    public void A_restart_cancels_the_game_stage_start_it_had_scheduled(string updaterMain)
    {
        Framework("function main(p) Debug.Log('framework main ' .. p) end");
        // On the second pass GameID is already set, so the launch script returns right after
        // logging 'launch ran' and before InitFinished. That pass cannot reach the game stage, so
        // a game machine found at the end could come from the stale start alone.
        Start(updaterMain, "if EnvHelper.GameID ~= nil then return end EnvHelper.GameID = 'passed once'");

        HostFixture.Frames(10);

        Assert.Equal(2, Count("launch ran"));
        Assert.Equal(0, Count("framework main stale"));
        Assert.Null(LuaEnvUtil.LuaEnv);
    }

    /// <summary>
    /// The second Restart call must add nothing: one launch before and one after make 2, where two
    /// separate passes would make 3. The loader count of 1 shows that the updater's loader was not
    /// installed twice either.
    /// </summary>
    [Fact]
    public void Two_restarts_in_one_frame_start_the_updater_once_more()
    {
        SceneManager.SetActiveScene(SceneManager.CreateScene("Launcher"));
        var launcher = Start("");
        HostFixture.Frames(4);
        Assert.Equal(1, Count("updater main ran"));

        launcher.Restart();
        launcher.Restart();
        HostFixture.Frames(10);

        Assert.Equal(2, Count("launch ran"));
        Assert.Equal(2, Count("updater main ran"));
        Assert.Equal(1, launcher.LuaEnv!.LoaderCount);
    }

    /// <summary>
    /// In the Launcher case the panel hangs under an existing UI object; in the Game case the
    /// parent is nil and the panel stays at the root of the scene. Its OnDestroy is a Lua function,
    /// so it can run only while the machine that owns it is still open.
    /// </summary>
    [Theory]
    [InlineData("Launcher", "GameObject.Find('/Canvas/UIRoot/ui').transform")]
    [InlineData("Game", "nil")]
    public void The_OnDestroy_of_what_a_restart_destroys_runs_before_its_machine_closes(string scene, string parent)
    {
        if (scene != "Launcher") RegisterStartupScene();
        SceneManager.SetActiveScene(SceneManager.CreateScene(scene));
        Framework($$"""
            function main(p)
              local panel = GameObject('panel')
              local parent = {{parent}}
              if parent ~= nil then panel.transform:SetParent(parent, false) end
              local b = panel:AddComponent(typeof(LuaBehaviour))
              b:AttachLuaBehavior({ OnDestroy = function(self) Debug.Log('panel OnDestroy ran') end })
              b:InitAllLuaFunction()
              Timer.DelayDo(0.05, function() Launcher.Instance:Restart() end)
            end
            """);
        // Only the first pass goes on to the game stage.
        var launcher = Start("if EnvHelper.GameID == nil then EnvHelper.GameID = 'once' Launcher.Instance:CheckFinished('x') end");
        HostFixture.SceneObjects(launcher);

        HostFixture.Frames(14);

        // The panel is gone, its handler ran exactly once, and no warning speaks of a disposed
        // machine, which together show that destruction came before the closing.
        Assert.Null(GameObject.Find("panel"));
        Assert.Equal(2, Count("launch ran"));
        Assert.Equal(1, Count("panel OnDestroy ran"));
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("disposed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The launch script schedules an endless timer on each pass, so the first start and 3 restarts
    /// schedule 4 events in all. The short interval covers events that come due again soon, the
    /// long one events still waiting when their machine closes.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1000f)]
    public void The_timer_events_of_the_machines_a_restart_closes_are_dropped(float interval)
    {
        SceneManager.SetActiveScene(SceneManager.CreateScene("Launcher"));
        // The invariant culture keeps the decimal point; a comma in 0.1 would turn it into two Lua
        // arguments.
        var launcher = HostFixture.StartupObject(
            $"Debug.Log('launch ran') Timer.RepeatDo(0, {interval.ToString(System.Globalization.CultureInfo.InvariantCulture)}, -1, function() end)");
        HostFixture.Frames(2);

        for (var i = 0; i < 3; i++)
        {
            launcher.Restart();
            HostFixture.Frames(8);
        }

        var timer = Timer.mainObject!.GetComponent<Timer>()!;
        Assert.Equal(4, Count("launch ran"));
        // Entries with Id 0 do not count as live. Of the 4 scheduled events one may remain, and
        // its callback must belong to the launcher's present machine.
        var live = Assert.Single(timer.eventList, e => e.Id != 0);
        Assert.Same(launcher.LuaEnv, LuaVm.MachineOf(live.Function));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Uses a machine made directly by LuaMachines, without Launcher or LuaEnvUtil, so the timer
    /// itself has to notice that the callback's machine is gone. The handle stops being alive and
    /// no warning is logged.
    /// </summary>
    [Fact]
    public void A_timer_event_whose_Lua_callback_lost_its_machine_is_retired_without_running()
    {
        var vm = LuaMachines.Create();
        var handle = (TimerHandle)vm.DoString("return Timer.RepeatDo(0, 0, -1, function() end)")[0]!;
        HostFixture.Frames(2);
        Assert.True(handle.Alive());

        vm.Dispose();
        HostFixture.Frames(2);

        Assert.False(handle.Alive());
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// A second start-up object must go without running its launch script or taking down what the
    /// first one set up: the game machine, the launcher's loader and both resource loaders. With an
    /// event system the test leaves the copy to itself; without one it destroys the copy by hand.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_start_up_copy_that_goes_leaves_the_running_game_stage_alone(bool eventSystem)
    {
        Framework("function main(p) Debug.Log('framework main ' .. p) end");
        SceneManager.SetActiveScene(SceneManager.CreateScene("Game"));
        var launcher = Start("Launcher.Instance:CheckFinished('x')");
        HostFixture.Frames(6);
        var game = LuaEnvUtil.LuaEnv!;
        Assert.Equal(1, Count("framework main x"));

        var copy = HostFixture.StartupObject("Debug.Log('copy ran')", eventSystem, name: "Copy");
        if (!eventSystem) Object.Destroy(copy.gameObject);
        HostFixture.Frames(3);

        Assert.Same(game, LuaEnvUtil.LuaEnv);
        Assert.False(game.IsDisposed);
        Assert.Equal(1, launcher.LuaEnv!.LoaderCount);
        Assert.NotNull(ResourceLoader_Lite.Loader);
        Assert.NotNull(ResourceLoader.Loader);
        Assert.Equal(0, Count("copy ran"));
    }

    /// <summary>
    /// The same check one stage earlier: the updater has run but no game stage was asked for, so
    /// the launcher's single loader and ResourceLoader_Lite are what must stay.
    /// </summary>
    [Fact]
    public void A_start_up_copy_that_goes_in_the_updater_stage_keeps_the_updater_loader()
    {
        var launcher = Start("");
        HostFixture.Frames(4);
        Assert.Equal(1, launcher.LuaEnv!.LoaderCount);

        HostFixture.StartupObject("Debug.Log('copy ran')", eventSystem: true, name: "Copy");
        HostFixture.Frames(3);

        Assert.Equal(1, launcher.LuaEnv!.LoaderCount);
        Assert.NotNull(ResourceLoader_Lite.Loader);
    }

    /// <summary>
    /// Closing a machine must not depend on the package table that scripts can reach, since they
    /// may replace or damage it. The first half checks the game machine through Clear, the second
    /// the launcher machine through Restart.
    /// </summary>
    [Theory]
    [InlineData("package = nil")]
    [InlineData("package = 42")]
    [InlineData("package.searchers = 3")]
    public void Clear_and_Restart_close_the_machines_whatever_a_script_did_to_package(string script)
    {
        LuaEnvUtil.Init();
        var game = LuaEnvUtil.LuaEnv!;
        game.DoString(script);
        LuaEnvUtil.Clear();
        Assert.True(game.IsDisposed);
        Assert.Null(LuaEnvUtil.LuaEnv);

        SceneManager.SetActiveScene(SceneManager.CreateScene("Launcher"));
        // The script runs in the updater's main, after the module was required, so the damage
        // cannot stop the updater from loading. The GameID check ends the second pass after its
        // launch message.
        var launcher = Start(script, "if EnvHelper.GameID ~= nil then return end EnvHelper.GameID = 'passed once'");
        HostFixture.Frames(4);
        // Kept before Restart, because launcher.LuaEnv afterwards refers to the new machine.
        var first = launcher.LuaEnv!;
        Assert.Equal(1, Count("updater main ran"));

        launcher.Restart();
        HostFixture.Frames(4);

        Assert.True(first.IsDisposed);
        Assert.Equal(2, Count("launch ran"));
        Assert.False(launcher.LuaEnv!.IsDisposed);
    }
}
