using System.Diagnostics;
using Reef.Assets;
using Reef.Core;
using Reef.Graphics;

namespace Shoal.EndToEnd.Tests;

/// <summary>
/// Runs the host in process the way the player does, on a built content folder, stepped frame by frame; and
/// returns every static part of the engine and the host to a fresh process afterwards.
/// </summary>
internal static class HostRun
{
    public const float Dt = 1f / 32f;

    public static void Reset() => HostState.Reset();

    /// <summary>Presents the phone platform over <paramref name="build"/>'s folders and loads the start-up scene.</summary>
    public static void Start(string build, string dataFolder, params string[] arguments) => Start(build, dataFolder, drawFrames: false, arguments);

    /// <summary>The same, drawing every frame into the open window when <paramref name="drawFrames"/> is set.</summary>
    public static void Start(string build, string dataFolder, bool drawFrames, params string[] arguments)
    {
        Reset();
        Application.Initialize(new ApplicationSettings
        {
            Platform = RuntimePlatform.Android,
            IsEditor = false,
            DataPath = build,
            PersistentDataPath = dataFolder,
            StreamingAssetsPath = Path.Combine(build, "StreamingAssets"),
            CommandLineArgs = ["shoal-player", .. arguments],
        });
        HostBoot.Start(new InternalResSource(Path.Combine(build, "InternalRes")), drawFrames);
    }

    /// <summary>The launch argument that carries <paramref name="json"/>.</summary>
    public static string AppConfig(string json) => "AppConfig:" + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(json));

    public static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step(Dt);
    }

    /// <summary>
    /// Steps until <paramref name="text"/> is logged <paramref name="count"/> times. Copies and downloads end on their
    /// own threads, so frames are given a little real time, within a bound.
    /// </summary>
    public static void FramesUntil(FrameLog log, string text, int count = 1)
    {
        var clock = Stopwatch.StartNew();
        while (log.Count(text) < count && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Engine.Step(Dt);
            Thread.Sleep(1);
        }
        Assert.True(log.Count(text) >= count, "never logged: " + text + Environment.NewLine + log.Dump());
        Frames(2);
    }
}
