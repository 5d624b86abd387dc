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

    /// <summary>The established instance; null until the first start-up object is created.</summary>
    public static Launcher? Instance { get; private set; }

    /// <summary>The launch configuration handed to every entry chunk as its global "CommandLine".</summary>
    public static string CommandLine = "";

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
    public void InitFinished() => Timer.DelayDo(0.001f, _ => StartUpdaterStage());

    /// <summary>Called by the updater when the content is ready: the game stage starts in a later frame with <paramref name="param"/>.</summary>
    public void CheckFinished(string param)
    {
        Debug.Log("使用默认rootpath:" + ResourceLoaderConfig.RootPath);
        Timer.DelayDo(0.001f, _ => StartGameStage(param));
    }

    /// <summary>Tears both stages down and runs the launch script again, without restarting the process.</summary>
    public void Restart()
    {
        ShowSplash();
        ResourceLoader_Lite.Destory();
        ResourceLoader.Destory();
        LuaEnvUtil.Clear();

        scriptEnv?.Dispose();
        scriptEnv = null;
        // Restart is called from Lua, often from this very machine: the binding finishes the dispose when that
        // call returns.
        luaEnv?.Dispose();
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

        Timer.DelayDo(0f, _ => InternalStart());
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

    /// <summary>Creates the launcher machine and runs the deciphered launch script in a fresh environment.</summary>
    private void InternalStart()
    {
        // Two restarts before the first scheduled start runs schedule two starts: the later one replaces the
        // machine the earlier one made, which would otherwise be left open.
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
        vm.DoString("require 'updater.script.main'", "main", env);
        CallMain(env, Application.isEditor ? EnableUpdate : true);
    }

    private void StartGameStage(string param)
    {
        ResourceLoader.Init();
        LuaEnvUtil.Init();
        AppHelper?.Init(GameUpdate, GameDestroy);
        var vm = LuaEnvUtil.LuaEnv!;
        using var env = EntryChunk.NewEnvironment(vm);
        vm.DoString("require 'brelk.main'", "main", env);
        CallMain(env, param);
    }

    /// <summary>Calls the entry chunk's <c>main</c> when it is a function; any other value is left alone, unlogged.</summary>
    private static void CallMain<T>(LuaTable env, T argument)
    {
        // A chunk that called Restart has had its machine disposed as it returned: there is no main left to call.
        if (env.Machine.IsDisposed) return;
        var main = env.Get<object>("main");
        try
        {
            if (main is LuaFunction function) function.Call(argument);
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
