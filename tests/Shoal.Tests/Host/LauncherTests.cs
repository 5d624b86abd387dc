/*
 * Checks how a Launcher brings up the host: reading launch arguments, becoming the instance,
 * running the launch script, handing over to the updater and restarting. A test opens a
 * HostFixture, makes the launcher with StartupObject, whose text is the Lua launch script, and
 * then steps frames by hand. Making the object already reads the arguments and settles which
 * launcher is the instance, while the Lua machine and the script come with the first frame, so
 * whatever the script depends on is set between those two calls. Launcher.Instance and
 * Launcher.CommandLine are static, and each test holds its HostFixture in a using so that the
 * fixture ends with the test.
 */
using System.Text;
using Reef.Core;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Host;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so tests working on the same static
/// engine and launcher state cannot overlap.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LauncherTests
{
    /// <summary>
    /// Encodes the text as UTF-8 and then base64 behind the prefix: {"a":1} becomes
    /// AppConfig:eyJhIjoxfQ==. The text need not be JSON.
    /// </summary>
    private static string Arg(string json) => "AppConfig:" + Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Each argument with the exact prefix replaces the result of the one before. A payload that
    /// fails to decode logs an exception and leaves an empty string, so row two loses the value
    /// from its first argument, but reading goes on, as the last row shows. Text after a second
    /// colon is ignored, an empty payload still logs its line, and a prefix in lower case is no
    /// match at all.
    /// </summary>
    public static TheoryData<string[], string, int, int> LaunchArguments => new()
    {
        // arguments, CommandLine afterwards, "jsonStr:" lines, exceptions logged
        { [Arg("{\"a\":1}"), Arg("{\"b\":2}")], "{\"b\":2}", 2, 0 },
        { [Arg("{\"a\":1}"), "AppConfig:%%%not-base64"], "", 1, 1 },
        { [Arg("{\"a\":1}") + ":x"], "{\"a\":1}", 1, 0 },
        { ["AppConfig:"], "", 1, 0 },
        { ["appconfig:" + Convert.ToBase64String("{}"u8.ToArray()), "--other"], "", 0, 0 },
        { ["AppConfig:%%%", Arg("later")], "later", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(LaunchArguments))]
    public void The_last_launch_argument_decides(string[] arguments, string commandLine, int jsonLines, int exceptions)
    {
        using var host = new HostFixture(arguments);
        using var log = new LogCapture();
        // No frame is stepped in this test, because the arguments are read while the object is
        // being made. The log capture therefore has to be open before this call, or the counts
        // below would be zero.
        HostFixture.StartupObject("Launcher.Instance:InitFinished()");
        Assert.Equal(commandLine, Launcher.CommandLine);
        Assert.Equal(jsonLines, log.Messages(LogLevel.Info).Count(m => m.StartsWith("jsonStr:", StringComparison.Ordinal)));
        Assert.Equal(exceptions, log.Messages(LogLevel.Exception).Count);
    }

    [Fact]
    public void Off_the_phone_platform_the_arguments_are_not_read()
    {
        // The argument is one that decodes on the phone platform, so only the platform can account
        // for the empty result.
        using var host = new HostFixture(RuntimePlatform.LinuxPlayer, Arg("{\"a\":1}"));
        HostFixture.StartupObject("Launcher.Instance:InitFinished()");
        Assert.Equal("", Launcher.CommandLine);
    }

    [Fact]
    public void The_first_launcher_establishes_the_host_and_runs_the_launch_script_once()
    {
        using var host = new HostFixture(Arg("{\"server\":\"x\"}"));
        // The counter would reach 2 if the script ran twice in the same environment, and ranWith
        // shows that CommandLine is in place before the script starts.
        var launcher = HostFixture.StartupObject("""
            seen = (seen or 0) + 1
            ranWith = CommandLine
            """);
        var splash = HostFixture.SceneObjects(launcher);
        launcher.EnabledABMode = true;

        // These checks come before the first frame: the instance, the helper and the components
        // exist as soon as the object is made, but the Lua machine does not.
        Assert.Same(launcher, Launcher.Instance);
        Assert.NotNull(launcher.AppHelper);
        Assert.Same(launcher.AppHelper, EnvHelper.MainBehaviour);
        Assert.NotNull(launcher.GetComponent<Reef.Audio.AudioListener>());
        Assert.Single(launcher.GetComponents<AndroidUtil>());
        Assert.Equal("DontDestroyOnLoad", launcher.gameObject.scene.name);
        Assert.Null(launcher.LuaEnv);

        HostFixture.Frames(1);

        Assert.Equal(new Color(1, 1, 1, 1), splash.color);
        var vm = Assert.IsType<Reef.Lua.LuaVm>(launcher.LuaEnv);
        Assert.Equal(1L, launcher.ScriptEnv!.RawGet<long>("seen"));
        Assert.Equal("{\"server\":\"x\"}", launcher.ScriptEnv.RawGet<string>("ranWith"));
        // Assignments stay in the environment; the globals see none of them.
        Assert.Null(vm.Global.RawGet<object>("seen"));

        // A launch repeated in a later frame would raise the counter to 2.
        HostFixture.Frames(3);
        Assert.Equal(1L, launcher.ScriptEnv.RawGet<long>("seen"));
    }

    [Fact]
    public void A_copy_with_an_event_system_destroys_its_object_and_never_starts()
    {
        using var host = new HostFixture();
        var first = HostFixture.StartupObject("launches = (launches or 0) + 1");
        HostFixture.Frames(1);

        var copy = HostFixture.StartupObject("error('a copy must never run its launch script')");
        // No frame has passed yet, so the copy is already turned away while it is being made; its
        // destruction is only checked after further frames.
        Assert.Same(first, Launcher.Instance);
        Assert.Null(copy.AppHelper);
        HostFixture.Frames(2);

        // A destroyed object's C# reference does not become null by itself, so the engine is asked
        // whether it is alive, and the copy's properties can still be read.
        Assert.False(Object.IsAlive(copy.gameObject));
        Assert.Null(copy.LuaEnv);
        Assert.Single(Object.FindObjectsOfType<ApplicationHelper>());
        Assert.Equal(1L, first.ScriptEnv!.RawGet<long>("launches"));
    }

    [Fact]
    public void A_copy_without_an_event_system_stays_alive_but_is_not_the_instance()
    {
        using var host = new HostFixture();
        var first = HostFixture.StartupObject("x = 1");
        // The missing event system is what separates this copy from the one that destroys itself.
        // Its script assigns 2, so reading 1 at the end shows that the first environment was left
        // alone.
        var copy = HostFixture.StartupObject("x = 2", eventSystem: false, name: "Copy");
        HostFixture.Frames(1);

        Assert.Same(first, Launcher.Instance);
        Assert.True(Object.IsAlive(copy.gameObject));
        Assert.Null(copy.AppHelper);
        // It never launches the scripts a second time.
        Assert.Null(copy.LuaEnv);
        Assert.Equal(1L, first.ScriptEnv!.RawGet<long>("x"));
    }

    [Fact]
    public void Each_environment_keeps_the_launch_configuration_it_was_made_with()
    {
        using var host = new HostFixture(Arg("old"));
        var launcher = HostFixture.StartupObject("x = 1");
        HostFixture.Frames(1);
        var vm = launcher.LuaEnv!;

        // Cmdline takes the text as it stands, without prefix or base64. It changes the static
        // value, which an environment receives when it is made, so only the later one sees the new
        // text.
        launcher.AppHelper!.Cmdline("new text, not base64");
        using var later = EntryChunk.NewEnvironment(vm);

        Assert.Equal("old", launcher.ScriptEnv!.RawGet<string>("CommandLine"));
        Assert.Equal("new text, not base64", later.RawGet<string>("CommandLine"));
        Assert.Equal("new text, not base64", Launcher.CommandLine);
    }

    [Fact]
    public void A_launch_script_that_does_not_decipher_is_logged_and_nothing_further_starts()
    {
        using var host = new HostFixture();
        using var log = new LogCapture();
        var launcher = HostFixture.StartupObject("x = 1");
        // The swap must come before the first frame, which is when the script is deciphered and
        // run.
        launcher.StartupScript = new Reef.Assets.TextAsset(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        HostFixture.Frames(2);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("does not decipher"));
        // The machine and its environment are made before the script is deciphered, so both exist
        // although x was never assigned.
        Assert.NotNull(launcher.LuaEnv);
        Assert.Null(launcher.ScriptEnv!.RawGet<object>("x"));
    }

    [Fact]
    public void The_launch_script_sees_the_host_and_hands_over_in_a_later_frame()
    {
        using var host = new HostFixture();
        using var log = new LogCapture();
        var launcher = HostFixture.StartupObject("""
            local l = Launcher.Instance
            assert(l ~= nil, "Launcher.Instance is visible")
            platform = ApplicationHelper.RealPlatform()
            l:InitFinished()
            handed = true
            """);
        HostFixture.Frames(1);
        Assert.Equal("android", launcher.ScriptEnv!.RawGet<string>("platform"));
        // A failed assert would end the script early, so this flag shows that its last line was
        // reached.
        Assert.True(launcher.ScriptEnv.RawGet<bool>("handed"));

        // The updater entry chunk is looked for in a later frame, never inside InitFinished.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("updater.script.main"));
        HostFixture.Frames(3);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("updater.script.main"));
    }

    // The updater module comes from the preload table here, so no content is needed; it sets a global main, which
    // the host finds through the environment's metatable like one left in the environment.
    private const string PreloadedUpdater = """
        package.preload['updater.script.main'] = function()
            _G.main = function(flag) _G.updaterFlag = flag end
        end
        Launcher.Instance:InitFinished()
        """;

    /// <summary>
    /// The first row has the setting off and still expects true, since outside the editor it is not
    /// consulted; in the two editor rows the result equals the setting.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_updater_main_gets_true_on_devices_and_the_setting_inside_the_editor(bool editor, bool enableUpdate, bool expected)
    {
        using var host = new HostFixture(RuntimePlatform.Android, editor);
        var launcher = HostFixture.StartupObject(PreloadedUpdater);
        // Setting this after the object is made is early enough, because the value is passed on
        // only when the updater's main is called in a later frame.
        launcher.EnableUpdate = enableUpdate;
        HostFixture.Frames(4);
        Assert.Equal(expected, launcher.LuaEnv!.Global.RawGet<bool>("updaterFlag"));
    }

    [Fact]
    public void A_restart_in_the_start_up_scene_clears_the_UI_root_and_runs_the_launch_script_again()
    {
        using var host = new HostFixture();
        using var log = new LogCapture();
        // The active scene's name decides the kind of restart: with this name the launcher
        // restarts in place, with another one the start-up scene is loaded.
        SceneManager.SetActiveScene(SceneManager.CreateScene("Launcher"));
        var launcher = HostFixture.StartupObject("Debug.Log('launch ran') " + PreloadedUpdater);
        HostFixture.SceneObjects(launcher);
        var ui = GameObject.Find("/Canvas/UIRoot/ui")!.transform;
        new GameObject("a").transform.SetParent(ui);
        new GameObject("b").transform.SetParent(ui);
        HostFixture.Frames(4);
        // Kept because LuaEnv becomes null at the restart, while the old machine must still be
        // checked for its later disposal.
        var first = launcher.LuaEnv!;

        launcher.Restart();
        Assert.Null(launcher.LuaEnv);
        // The machine closes at the end of the frame, after the UI root's children ran their last calls into it.
        Assert.False(first.IsDisposed);
        // Called between frames, the teardown comes at the end of the next frame and the launch in the one after.
        HostFixture.Frames(5);

        Assert.True(first.IsDisposed);
        Assert.Equal(0, ui.childCount);
        Assert.Equal(2, log.Messages(LogLevel.Info).Count(m => m == "launch ran"));
        Assert.NotNull(launcher.LuaEnv);
        // The new machine has globals of its own, so finding the flag here means the updater ran
        // again after the restart.
        Assert.True(launcher.LuaEnv!.Global.RawGet<bool>("updaterFlag"));
    }

    [Fact]
    public void A_restart_elsewhere_reloads_the_start_up_scene_whose_copy_destroys_itself()
    {
        using var host = new HostFixture();
        using var log = new LogCapture();
        // The scene holds a second Launcher with an EventSystem child, the combination that makes
        // a copy destroy its own object.
        SceneManager.BuiltInScenes.Add("InternalRes/Launcher", Reef.Assets.SceneDocument.Parse("""
            { "name": "Launcher", "objects": [ { "name": "Application", "components": [ { "type": "Launcher" } ], "children": [ { "name": "EventSystem" } ] } ] }
            """));
        // Lets the scene document's type name "Launcher" be turned into a component when the scene
        // is loaded.
        Reef.Assets.ComponentRegistry.Register<Launcher>();
        SceneManager.SetActiveScene(SceneManager.CreateScene("Game"));
        var launcher = HostFixture.StartupObject("Debug.Log('launch ran')");
        HostFixture.Frames(2);

        launcher.Restart();
        HostFixture.Frames(4);

        Assert.Equal("Launcher", SceneManager.GetActiveScene().name);
        // The first launcher lives in the DontDestroyOnLoad scene and so outlasts the change of
        // scene; it is the one that launches a second time.
        Assert.Same(launcher, Launcher.Instance);
        Assert.Single(Object.FindObjectsOfType<Launcher>());
        Assert.Equal(2, log.Messages(LogLevel.Info).Count(m => m == "launch ran"));
    }

    [Fact]
    public void The_host_machines_see_the_host_types_and_scene_object_helpers()
    {
        using var host = new HostFixture();
        using var vm = LuaMachines.Create();
        // The type calls return "nil" for a name the machine does not know, and seen[1] is filled
        // only if the call on the component reaches the attached table.
        var result = vm.DoString("""
            local root = GameObject("root")
            local child = GameObject("child")
            root:AddChild(child)
            local lua = root:AddComponent(typeof(LuaBehaviour))
            local seen = {}
            lua:AttachLuaBehavior({ OnEnable = function(self) seen[#seen + 1] = "enable" end })
            lua:InitAllLuaFunction()
            lua:OnEnable()
            return root:GetChildByName("child") == child, type(UI), type(Timer), type(ResourceUpdateManager), type(AssetManager.MD5Helper), seen[1]
            """);
        Assert.Equal(new object?[] { true, "table", "table", "table", "table", "enable" }, result);
    }

    [Fact]
    public void Delayed_calls_wait_a_frame_or_scaled_seconds()
    {
        using var host = new HostFixture();
        var launcher = HostFixture.StartupObject("x = 1");
        HostFixture.Frames(1);
        var nextFrame = 0;
        var afterSeconds = 0;
        launcher.DelayInvokeNextFrame(() => nextFrame = Time.frameCount);
        launcher.DelayInvokeSeconds(0.25f, () => afterSeconds = Time.frameCount);
        // Read before any frame is stepped, so it is the frame in which both delays were
        // requested.
        var asked = Time.frameCount;

        // Twelve frames leave room after the eighth, where the 0.25 s call is due; that number
        // depends on the step HostFixture.Frames uses.
        HostFixture.Frames(12);
        Assert.Equal(asked + 1, nextFrame);
        Assert.Equal(asked + 8, afterSeconds);
    }
}
