using System.Runtime.InteropServices;

namespace Reef.Core;

/// <summary>
/// Facts about the running application, set by the player at start-up through <see cref="Initialize"/>.
/// <see cref="Quit"/> only asks: the player loop reads <see cref="isQuitRequested"/> and ends the run.
/// </summary>
public static class Application
{
    private static RuntimePlatform platformValue;
    private static bool isEditorValue;
    private static string dataPathValue = "";
    private static string persistentDataPathValue = "";
    private static string streamingAssetsPathValue = "";
    private static string temporaryCachePathValue = "";
    private static string[] commandLine = [];
    private static bool quittingRaised;

    static Application()
    {
        Reset();
        StaticState.Register(typeof(Application), Reset, ResetScope.Engine);
    }

    /// <summary>Raised once when the application is about to quit.</summary>
    public static event Action? quitting;

    /// <summary>Raised when <see cref="Quit"/> is called, so a player loop can stop at once.</summary>
    public static event Action? quitRequested;

    /// <summary>The platform the application presents itself as.</summary>
    public static RuntimePlatform platform => platformValue;

    /// <summary>Whether the application runs as the editor.</summary>
    public static bool isEditor => isEditorValue;

    /// <summary>Whether the engine is running (true from start-up until quit).</summary>
    public static bool isPlaying { get; internal set; } = true;

    /// <summary>Whether the platform is a phone.</summary>
    public static bool isMobilePlatform => platformValue is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The application's own data folder.</summary>
    public static string dataPath => dataPathValue;

    /// <summary>The folder for data that lasts between runs.</summary>
    public static string persistentDataPath => persistentDataPathValue;

    /// <summary>The folder of the shipped content.</summary>
    public static string streamingAssetsPath => streamingAssetsPathValue;

    /// <summary>The folder for temporary files.</summary>
    public static string temporaryCachePath => temporaryCachePathValue;

    /// <summary>The application's version text.</summary>
    public static string version { get; private set; } = "";

    /// <summary>The product name.</summary>
    public static string productName { get; private set; } = "";

    /// <summary>The company name.</summary>
    public static string companyName { get; private set; } = "";

    /// <summary>The application identifier (package name).</summary>
    public static string identifier { get; private set; } = "";

    /// <summary>The frame rate the player aims for; -1 for the platform default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Whether <see cref="Quit"/> was called.</summary>
    public static bool isQuitRequested { get; private set; }

    /// <summary>The exit code passed to <see cref="Quit"/>.</summary>
    public static int exitCode { get; private set; }

    /// <summary>The command line, the program first.</summary>
    public static string[] GetCommandLineArgs() => (string[])commandLine.Clone();

    /// <summary>Applies the player's settings; values left unset keep what they were.</summary>
    public static void Initialize(ApplicationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Platform is { } p) platformValue = p;
        if (settings.IsEditor is { } e) isEditorValue = e;
        if (settings.DataPath is { } d) dataPathValue = d;
        if (settings.PersistentDataPath is { } pd) persistentDataPathValue = pd;
        if (settings.StreamingAssetsPath is { } s) streamingAssetsPathValue = s;
        if (settings.TemporaryCachePath is { } t) temporaryCachePathValue = t;
        if (settings.CommandLineArgs is { } args) commandLine = [.. args];
        if (settings.Version is { } v) version = v;
        if (settings.ProductName is { } pn) productName = pn;
        if (settings.CompanyName is { } cn) companyName = cn;
        if (settings.Identifier is { } id) identifier = id;
        if (settings.TargetFrameRate is { } fr) targetFrameRate = fr;
    }

    /// <summary>Asks the player to quit after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        Application.exitCode = exitCode;
        if (isQuitRequested) return;
        isQuitRequested = true;
        try
        {
            quitRequested?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Called by the player as it quits: raises <see cref="quitting"/> and the behaviours' quit call-in, once.</summary>
    public static void NotifyQuitting()
    {
        if (quittingRaised) return;
        quittingRaised = true;
        Engine.DeliverApplicationEvent(ApplicationEvent.Quit, true);
        try
        {
            quitting?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        isPlaying = false;
    }

    /// <summary>Called by the player when the window gains or loses the focus.</summary>
    public static void NotifyFocus(bool hasFocus) => Engine.DeliverApplicationEvent(ApplicationEvent.Focus, hasFocus);

    /// <summary>Called by the player when the application is paused or resumes.</summary>
    public static void NotifyPause(bool paused) => Engine.DeliverApplicationEvent(ApplicationEvent.Pause, paused);

    internal static void Reset()
    {
        platformValue = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? RuntimePlatform.WindowsPlayer
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? RuntimePlatform.OSXPlayer
            : RuntimePlatform.LinuxPlayer;
        isEditorValue = false;
        dataPathValue = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        persistentDataPathValue = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "reef");
        streamingAssetsPathValue = Path.Combine(dataPathValue, "StreamingAssets");
        temporaryCachePathValue = Path.Combine(Path.GetTempPath(), "reef");
        commandLine = Environment.GetCommandLineArgs();
        version = "";
        productName = "";
        companyName = "";
        identifier = "";
        targetFrameRate = -1;
        isQuitRequested = false;
        exitCode = 0;
        quittingRaised = false;
        isPlaying = true;
        quitting = null;
        quitRequested = null;
    }
}
