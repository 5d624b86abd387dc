using System.Text;
using Reef.Assets;
using Reef.Core;
using Reef.Lua;
using Reef.Mathematics;
using Reef.UI;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// The start-up component. The first one the engine creates becomes <see cref="Instance"/>: it adds the host
/// component, keeps its object across scene loads, creates the launcher Lua machine and runs the launch script.
/// Later copies (a reload of the start-up scene) only read the launch argument and, when they carry an
/// "EventSystem" child, destroy their own object. The instance owns the launcher machine and the environment
/// table of the chunk that ran last in it.
/// </summary>
public class Launcher : Behaviour
{
    private const string LaunchArgumentPrefix = "AppConfig:";
    private const string SplashPath = "Application/SplashCanvas/splash";
    private const string UiRootPath = "/Canvas/UIRoot/ui";
    private const string StartupScene = "InternalRes/Launcher";
    private const string UpdaterModule = "updater.script.main";
    private const string GameModule = "brelk.main";

    // Made once per process and reused by every game-stage start, so the host component always holds the same two.
    private static readonly Action GameUpdate = () =>
    {
        LuaEnvUtil.Update();
        ResourceLoader.Update();
    };

    private static readonly Action GameDestroy = () =>
    {
        ResourceLoader.Destory();
        LuaEnvUtil.Clear();
    };

    /// <summary>Bundle mode, copied into the folder scheme when this instance is established.</summary>
    public bool EnabledABMode;

    /// <summary>The flag handed to the updater's main inside the editor; on devices it is always true.</summary>
    public bool EnableUpdate;

    /// <summary>The enciphered launch script.</summary>
    public TextAsset? StartupScript;

    private LuaVm? luaEnv;
    private LuaTable? scriptEnv;

    // The stage starts still due: a restart cancels them all, so each pass starts each stage once and nothing of
    // a torn-down pass runs after it.
    private readonly List<TimerHandle> pendingStarts = [];

    // The machines a restart took down, closed at the end of the frame once what the restart destroys has run
    // its "OnDestroy" handlers in them.
    private LuaVm? retiringLuaEnv;
    private LuaTable? retiringScriptEnv;
    private Action? teardown;

    // Counts restarts, so a stage start whose entry chunk restarted the host stops where it is.
    private int pass;

    /// <summary>The established instance; null until the first start-up object is created.</summary>
    public static Launcher? Instance
    {
        get => HostSession.Current.Launcher;
        private set => HostSession.Current.Launcher = value;
    }

    /// <summary>The launch configuration handed to every entry chunk as its global "CommandLine".</summary>
    public static string CommandLine
    {
        get => HostSession.Current.LaunchCommandLine;
        set => HostSession.Current.LaunchCommandLine = value;
    }

    /// <summary>The host component this instance added to its object.</summary>
    public ApplicationHelper? AppHelper { get; private set; }

    /// <summary>The launcher Lua machine; null before the launch stage and while restarting.</summary>
    public LuaVm? LuaEnv => luaEnv;

    /// <summary>The environment table of the chunk that ran last in the launcher machine.</summary>
    public LuaTable? ScriptEnv => scriptEnv;

    /// <summary>Calls <paramref name="callback"/> one frame later.</summary>
    public void DelayInvokeNextFrame(Action? callback) => StartCoroutine(NextFrame(callback));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of scaled game time.</summary>
    public void DelayInvokeSeconds(float seconds, Action? callback) => StartCoroutine(AfterSeconds(seconds, callback));

    /// <summary>Called by the launch script when it has finished: the updater stage starts in a later frame.</summary>
    public void InitFinished() => ScheduleStart(0.001f, StartUpdaterStage);

    /// <summary>Called by the updater when the content is ready: the game stage starts in a later frame with <paramref name="param"/>.</summary>
    public void CheckFinished(string param)
    {
        Debug.Log("使用默认rootpath:" + ResourceLoaderConfig.RootPath);
        ScheduleStart(0.001f, () => StartGameStage(param));
    }

    /// <summary>
    /// Tears both stages down and runs the launch script again, without restarting the process. The stage starts
    /// still due are cancelled; the loaders go at once; the objects the restart destroys go at the end of the
    /// frame, and only then are both machines closed, so their "OnDestroy" handlers still run; the launch script
    /// runs in the frame after that.
    /// </summary>
    public void Restart()
    {
        ShowSplash();
        CancelStageStarts();
        ResourceLoader_Lite.Destory();
        ResourceLoader.Destory();

        // The machines stay open until the teardown; from here on they belong to it.
        pass++;
        if (scriptEnv is not null)
        {
            retiringScriptEnv?.Dispose();
            retiringScriptEnv = scriptEnv;
        }
        if (luaEnv is not null)
        {
            retiringLuaEnv?.Dispose();
            retiringLuaEnv = luaEnv;
        }
        scriptEnv = null;
        luaEnv = null;

        if (SceneManager.GetActiveScene().name?.Contains("Launcher", StringComparison.Ordinal) == true)
        {
            var ui = GameObject.Find(UiRootPath)?.transform;
            if (ui is not null)
            {
                var count = ui.childCount;
                for (var i = 0; i < count; i++) Destroy(ui.GetChild(i).gameObject);
            }
        }
        else
        {
            SceneManager.LoadScene(StartupScene, LoadSceneMode.Single);
        }

        if (teardown is null)
        {
            teardown = TearDown;
            Engine.AddHook(EngineStage.FrameEnd, teardown);
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (Application.platform == RuntimePlatform.Android) ReadLaunchArguments(Application.GetCommandLineArgs());

        if (Object.IsAlive(Instance))
        {
            // A copy brought by a reload of the start-up scene: it never becomes the instance.
            var eventSystem = transform.Find("EventSystem");
            if (eventSystem is not null) Destroy(eventSystem.parent!.gameObject);
            return;
        }

        Instance = this;
        ResourceLoaderConfig.EnabledABMode = EnabledABMode;
        AppHelper = gameObject.AddComponent<ApplicationHelper>();
        gameObject.AddComponent<Reef.Audio.AudioListener>();
        DontDestroyOnLoad(gameObject);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        // A copy that kept its object (it had no "EventSystem" child) must not launch the scripts a second time.
        if (!ReferenceEquals(Instance, this)) return;
        ShowSplash();
        InternalStart();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // A copy owns nothing: the stages it would tear down are the established instance's.
        if (!ReferenceEquals(Instance, this)) return;
        CancelStageStarts();
        ResourceLoader_Lite.Destory();
        ResourceLoader.Destory();
        LuaEnvUtil.Clear();
    }

    /// <summary>Reads every "AppConfig:" argument in order; the last one decides.</summary>
    internal static void ReadLaunchArguments(IEnumerable<string> arguments)
    {
        foreach (var argument in arguments)
        {
            if (!argument.StartsWith(LaunchArgumentPrefix, StringComparison.Ordinal)) continue;
            var piece = argument.Split(':')[1];
            try
            {
                CommandLine = Encoding.UTF8.GetString(Convert.FromBase64String(piece));
                Debug.Log("jsonStr:" + CommandLine);
            }
            catch (FormatException e)
            {
                CommandLine = "";
                Debug.LogException(e);
            }
        }
    }

    // Runs at the end of the frame of a restart, after the destroyed objects' last calls into Lua: closes the
    // machines the restart took down, drops the timer events that lead into them, and schedules the launch.
    private void TearDown()
    {
        if (teardown is not null) Engine.RemoveHook(EngineStage.FrameEnd, teardown);
        teardown = null;
        // A script of the torn-down pass may have asked for a stage start since the restart.
        CancelStageStarts();
        LuaEnvUtil.Clear();
        retiringScriptEnv?.Dispose();
        retiringScriptEnv = null;
        // The end of the frame is outside every call into the machine, so it closes here and now.
        retiringLuaEnv?.Dispose();
        retiringLuaEnv = null;
        Timer.DropEventsIntoClosedMachines();
        ScheduleStart(0f, InternalStart);
    }

    private void ScheduleStart(float delay, Action start)
    {
        pendingStarts.RemoveAll(h => !h.Alive());
        if (Timer.DelayDo(delay, _ => start()) is { } handle) pendingStarts.Add(handle);
    }

    private void CancelStageStarts()
    {
        foreach (var handle in pendingStarts) handle.Cancel();
        pendingStarts.Clear();
    }

    /// <summary>Creates the launcher machine and runs the deciphered launch script in a fresh environment.</summary>
    private void InternalStart()
    {
        scriptEnv?.Dispose();
        luaEnv?.Dispose();
        luaEnv = LuaMachines.Create();
        scriptEnv = EntryChunk.NewEnvironment(luaEnv);
        var bytes = StartupScript?.bytes ?? throw new InvalidOperationException("the start-up object has no launch script");
        var plain = XXTEA.Decrypt(bytes, EncryptConfig.GetKey(EncryptConfig.Keys.LaunchScriptKeyName))
            ?? throw new InvalidDataException("the launch script does not decipher with the launch key");
        luaEnv.DoString(Encoding.UTF8.GetString(plain), "launch", scriptEnv);
    }

    private void StartUpdaterStage()
    {
        var vm = luaEnv ?? throw new InvalidOperationException("the launcher machine is gone");
        // An install that a dead process left half done is ended before the first live file is read.
        ResourceUpdateManager.RecoverInstall();
        ResourceLoader_Lite.Init(vm);
        scriptEnv?.Dispose();
        var env = scriptEnv = EntryChunk.NewEnvironment(vm);
        var started = pass;
        vm.DoString("require '" + UpdaterModule + "'", "main", env);
        if (started != pass) return;
        CallMain(env, UpdaterModule, Application.isEditor ? EnableUpdate : true);
    }

    private void StartGameStage(string param)
    {
        ResourceLoader.Init();
        LuaEnvUtil.Init();
        AppHelper?.Init(GameUpdate, GameDestroy);
        var vm = LuaEnvUtil.LuaEnv!;
        using var env = EntryChunk.NewEnvironment(vm);
        var started = pass;
        vm.DoString("require '" + GameModule + "'", "main", env);
        if (started != pass) return;
        CallMain(env, GameModule, param);
    }

    /// <summary>
    /// Calls the entry chunk's <c>main</c> when it is a function; a chunk that defines none is logged as an error
    /// naming its module (the stage would otherwise never start, silently); any other value is left alone.
    /// </summary>
    private static void CallMain<T>(LuaTable env, string module, T argument)
    {
        if (env.Machine.IsDisposed) return;
        var main = env.Get<object>("main");
        try
        {
            if (main is LuaFunction function) function.Call(argument);
            else if (main is null) Debug.LogError("the entry module '" + module + "' defines no main: the stage does not start");
        }
        finally
        {
            (main as IDisposable)?.Dispose();
        }
    }

    private static void ShowSplash()
    {
        var splash = GameObject.Find(SplashPath)?.GetComponent<Image>();
        if (splash is not null) splash.color = new Color(1f, 1f, 1f, 1f);
    }

    private static System.Collections.IEnumerator NextFrame(Action? callback)
    {
        yield return null;
        callback?.Invoke();
    }

    private static System.Collections.IEnumerator AfterSeconds(float seconds, Action? callback)
    {
        yield return new WaitForSeconds(seconds);
        callback?.Invoke();
    }

    /// <summary>Disposes the launcher machine and its environment (tests).</summary>
    internal void DisposeMachinesForTests()
    {
        if (teardown is not null) Engine.RemoveHook(EngineStage.FrameEnd, teardown);
        teardown = null;
        CancelStageStarts();
        retiringScriptEnv?.Dispose();
        retiringScriptEnv = null;
        retiringLuaEnv?.Dispose();
        retiringLuaEnv = null;
        scriptEnv?.Dispose();
        scriptEnv = null;
        luaEnv?.Dispose();
        luaEnv = null;
    }

    /// <summary>Forgets the instance and the launch configuration (tests).</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        CommandLine = "";
    }
}
