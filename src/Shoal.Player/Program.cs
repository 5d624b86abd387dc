using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Shoal;

/// <summary>The desktop player: sets up folders and platform, opens the window (or runs headless) and runs the frame loop.</summary>
public static class Program
{
    private const string GameFolderName = "shoal";

    /// <summary>Entry point; returns the process exit code.</summary>
    public static int Main(string[] args)
    {
        var options = PlayerOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("shoal-player: " + error);
            Console.Error.WriteLine("usage: shoal-player [--data DIR] [--content DIR] [--editor] [--author [CURVE.json] [--curves DIR] [--preview-base DIR]] [--headless] [--frames N] [--screenshot PATH] [--size WxH] [AppConfig:...]");
            return 2;
        }
        if (!options.Headless && GameWindow.DisplayProblem() is { } problem)
        {
            // raylib crashes the process without a display, so refuse before touching it.
            Console.Error.WriteLine("shoal-player: " + problem);
            return 3;
        }
        var playerFolder = AppContext.BaseDirectory;
        var dataFolder = options.DataFolder ?? DefaultDataFolder();
        FileLogSink logFile;
        try
        {
            Directory.CreateDirectory(dataFolder);
            logFile = new FileLogSink(Path.Combine(dataFolder, "player.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is logged anywhere yet, so the reason goes to the console and the player does not start.
            Console.Error.WriteLine("shoal-player: the data folder " + dataFolder + " cannot be used: " + e.Message);
            return 2;
        }
        using var ownedLogFile = logFile;
        Debug.AddSink(logFile);
        try
        {
            return Run(options, playerFolder, dataFolder);
        }
        catch (Exception e)
        {
            Debug.LogException("[Player] stopped:", e);
            return 1;
        }
        finally
        {
            Debug.RemoveSink(logFile);
        }
    }

    private static int Run(PlayerOptions options, string playerFolder, string dataFolder)
    {
        var (streaming, internalRes) = ContentFolders(options, playerFolder);
        Application.Initialize(new ApplicationSettings
        {
            Platform = RuntimePlatform.Android,
            IsEditor = options.Editor,
            DataPath = playerFolder,
            PersistentDataPath = dataFolder,
            StreamingAssetsPath = streaming,
            TemporaryCachePath = Path.Combine(dataFolder, "cache"),
            CommandLineArgs = [Environment.ProcessPath ?? "shoal-player", .. options.Rest],
            TargetFrameRate = 60,
        });
        Debug.Log("[Player] data " + dataFolder + ", content " + streaming + (options.Editor ? ", editor mode" : "") +
                  (options.Headless ? ", headless" : ""));

        if (!options.Headless)
        {
            var (w, h) = options.WindowSize;
            if (!GameWindow.Open(new WindowOptions { Width = w, Height = h, Title = "Shoal" })) return 3;
        }
        if (options.Author) return RunAuthoring(options);
        // The start-up scene replaces the placeholder once it is shipped.
        var start = HostBoot.Start(new InternalResSource(internalRes), drawFrames: true, fallbackScene: "InternalRes/Placeholder");
        Debug.Log("[Player] start scene " + start);

        var exit = Loop(options);
        Application.NotifyQuitting();
        GraphicsModule.Uninstall();
        GameWindow.Close();
        Debug.Log("[Player] quit after " + Time.frameCount + " frames");
        return exit;
    }

    // The curve tool on the same engine and window, without the game: its scene is built here, not loaded.
    private static int RunAuthoring(PlayerOptions options)
    {
        HostBoot.Install(drawFrames: true);
        var preview = options.PreviewBase ?? Directory.GetCurrentDirectory();
        using var tool = CurveAuthoring.Start(options.CurveFolder!, options.AuthorCurve ?? "new_curve.json", preview);
        GameWindow.SetTitle("Shoal curves - " + tool.Editor.FileName);
        Debug.Log("[Player] authoring " + tool.Editor.FileName + " in " + options.CurveFolder);
        var exit = Loop(options);
        // What was drawn is kept: a curve changed since its last save is saved on the way out.
        if (tool.Editor.Dirty && !tool.Editor.Save()) exit = 1;
        Application.NotifyQuitting();
        GraphicsModule.Uninstall();
        GameWindow.Close();
        Debug.Log("[Player] quit after " + Time.frameCount + " frames");
        return exit;
    }

    private static int Loop(PlayerOptions options)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var frame = 0;
        while (!Application.isQuitRequested)
        {
            var fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
            GameWindow.SetTargetFrameRate(fps);
            var now = clock.Elapsed;
            // Scripted runs step a fixed frame so what they do does not depend on the machine's speed.
            var dt = options.Frames is not null ? 1f / fps : (float)(now - last).TotalSeconds;
            last = now;
            GameWindow.BeginFrame();
            Engine.Step(dt);
            frame++;
            var lastFrame = options.Frames is { } n && frame >= n;
            if (lastFrame && options.ScreenshotPath is not null) WriteScreenshot(options.ScreenshotPath);
            GameWindow.EndFrame();
            if (lastFrame) break;
            if (GameWindow.CloseRequested) Application.Quit();
            // Without a window nothing waits for the display, and the scripts' copies and downloads run in real time.
            if (options.Headless) PaceHeadless(clock, now, fps);
        }
        return Application.exitCode;
    }

    /// <summary>
    /// The shipped content and the built-in scenes: next to the player, or from --content, which names either a
    /// build output (holding StreamingAssets/ and InternalRes/) or a streaming assets folder itself; in editor mode
    /// also an editor layout (holding Assets/Res/ and InternalRes/).
    /// </summary>
    private static (string Streaming, string InternalRes) ContentFolders(PlayerOptions options, string playerFolder)
    {
        var own = Path.Combine(playerFolder, "InternalRes");
        if (options.ContentFolder is not { } content) return (Path.Combine(playerFolder, "StreamingAssets"), own);
        var streaming = Path.Combine(content, "StreamingAssets");
        var internalRes = Path.Combine(content, "InternalRes");
        // An editor layout is a project folder: its own built-in folder beside Assets/Res, which the editor
        // resolves against the working directory.
        if (options.Editor && Directory.Exists(Path.Combine(content, "Assets", "Res")))
        {
            Directory.SetCurrentDirectory(content);
            return (streaming, Directory.Exists(internalRes) ? internalRes : own);
        }
        if (!Directory.Exists(streaming)) return (content, own);
        return (streaming, Directory.Exists(internalRes) ? internalRes : own);
    }

    private static void PaceHeadless(Stopwatch clock, TimeSpan frameStart, int fps)
    {
        var wait = TimeSpan.FromSeconds(1.0 / fps) - (clock.Elapsed - frameStart);
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }

    private static void WriteScreenshot(string path)
    {
        var png = GameWindow.CaptureBackBufferPng();
        if (png is null)
        {
            Debug.LogWarning("[Player] no window: no screenshot");
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, png);
        Debug.Log("[Player] screenshot " + path);
    }

    private static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg)) xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "shoal", GameFolderName);
    }
}
