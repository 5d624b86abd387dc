using Reef.Assets;
using Reef.Core;
using Reef.UI;

namespace Shoal.Tests.Host;

/// <summary>
/// A fresh engine and host for one test: static state reset, the phone platform presented with the given
/// arguments, and the start-up scene's objects built in code the way the built-in scene lays them out.
/// </summary>
internal sealed class HostFixture : IDisposable
{
    public const float Dt = 1f / 32f;

    public HostFixture(params string[] arguments) : this(RuntimePlatform.Android, arguments)
    {
    }

    public HostFixture(RuntimePlatform platform, params string[] arguments) : this(platform, editor: false, arguments)
    {
    }

    public HostFixture(RuntimePlatform platform, bool editor, params string[] arguments)
    {
        ResetAll();
        Application.Initialize(new ApplicationSettings
        {
            Platform = platform,
            IsEditor = editor,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "shoal-host-tests"),
            CommandLineArgs = ["shoal-player", .. arguments],
        });
        HostBoot.Install(drawFrames: false);
    }

    public static void ResetAll()
    {
        HostState.Reset();
        EncryptConfig.Configure(ContentKeys.Default);
    }

    /// <summary>A start-up object carrying a launcher with <paramref name="script"/> enciphered as the build does it.</summary>
    public static Launcher StartupObject(string script, bool eventSystem = true, string name = "Application")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (eventSystem) new GameObject("EventSystem").transform.SetParent(go.transform);
        var launcher = go.AddComponent<Launcher>();
        launcher.StartupScript = EncipheredScript(script);
        go.SetActive(true);
        return launcher;
    }

    public static TextAsset EncipheredScript(string script)
    {
        var key = EncryptConfig.GetKey(EncryptConfig.Keys.LaunchScriptKeyName);
        return new TextAsset(XXTEA.Encrypt(System.Text.Encoding.UTF8.GetBytes(script), key)) { name = "launch" };
    }

    /// <summary>The splash image and the UI root that the launch script reaches.</summary>
    public static Image SceneObjects(Launcher launcher)
    {
        var canvas = new GameObject("SplashCanvas");
        canvas.transform.SetParent(launcher.transform);
        var splash = new GameObject("splash");
        splash.transform.SetParent(canvas.transform);
        var image = splash.AddComponent<Image>();
        image.color = new Reef.Mathematics.Color(0, 0, 0, 0);
        var root = new GameObject("Canvas");
        var uiRoot = new GameObject("UIRoot");
        uiRoot.transform.SetParent(root.transform);
        new GameObject("ui").transform.SetParent(uiRoot.transform);
        return image;
    }

    public static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step(Dt);
    }

    public void Dispose()
    {
        ResetAll();
    }
}
