using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Reef.Tweening;
using Object = Reef.Core.Object;

namespace Shoal.EndToEnd.Tests;

/// <summary>
/// The whole start-up on the built sample content, in process and stepped frame by frame: the start-up scene,
/// the launch script, the updater stage and the game framework, then a restart asked from Lua.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StartUpTests(BuiltContent content) : IDisposable
{
    private const float Dt = 1f / 32f;

    public void Dispose() => ResetHost();

    private static void ResetHost()
    {
        Launcher.Instance?.DisposeMachinesForTests();
        LuaEnvUtil.Clear();
        Engine.Reset();
        Launcher.ResetStatics();
        ApplicationHelper.ResetQueue();
        EnvHelper.Reset();
        Timer.ResetForTests();
        TweenSettings.Reset();
        EncryptConfig.Reset();
        ResourceLoaderConfig.Reset();
        ResourceLoader.ResetForTests();
        ResourceLoader_Lite.ResetForTests();
        AssetManager.AssetBundleLoader.ResetForTests();
        ResourceUpdateManager.Destroy();
        LuaEnvUtil.ResetForTests();
    }

    private string Start(params string[] arguments)
    {
        ResetHost();
        var data = content.NewDataFolder();
        Application.Initialize(new ApplicationSettings
        {
            Platform = RuntimePlatform.Android,
            IsEditor = false,
            DataPath = content.Output,
            PersistentDataPath = data,
            StreamingAssetsPath = content.StreamingAssets,
            CommandLineArgs = ["shoal-player", .. arguments],
        });
        GraphicsModule.RegisterComponents();
        BundleDecoderSetup.RegisterDefaults();
        HostModule.Install();
        SceneManager.AddSource(new InternalResSource(content.InternalRes));
        SceneManager.LoadScene("InternalRes/Launcher");
        return data;
    }

    private static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step(Dt);
    }

    /// <summary>
    /// Steps until <paramref name="text"/> is logged. The shipped copy reads files through real requests that end
    /// on their own threads, so frames are given a little real time, within a bound.
    /// </summary>
    private static void FramesUntil(FrameLog log, string text, int count = 1)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (log.Count(text) < count && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Engine.Step(Dt);
            Thread.Sleep(1);
        }
        Assert.True(log.Count(text) >= count, "never logged: " + text + Environment.NewLine + log.Dump());
        Frames(2);
    }

    [Fact]
    public void Launch_updater_and_game_stages_follow_each_other_in_later_frames()
    {
        using var log = new FrameLog();
        var data = Start("AppConfig:" + Convert.ToBase64String("{\"server\":\"\"}"u8.ToArray()));
        FramesUntil(log, "[brelk] 4 sprites shown");

        Assert.True(log.FrameOf("jsonStr:{\"server\":\"\"}") == 0, log.Dump());
        var updater = log.FrameOf("[updater] main(true)");
        var game = log.FrameOf("[brelk] main(from-updater)");
        Assert.True(updater >= 2, "the updater starts in a frame after the launch script: " + updater);
        Assert.True(game > updater, "the game starts after the updater: " + game + Environment.NewLine + log.Dump());
        Assert.True(log.FrameOf("RootPath:") >= 0);
        Assert.True(log.FrameOf("使用默认rootpath:") >= updater);
        Assert.True(log.FrameOf("[brelk] fish tank with 4 fish") >= game);
        Assert.True(log.FrameOf("[brelk] 4 sprites shown") >= game);

        Assert.NotNull(LuaEnvUtil.LuaEnv);
        // The shipped content was made live before the game read it.
        Assert.True(File.Exists(Path.Combine(data, "src", "brelk", "filelist.txt")));
        Assert.True(File.Exists(Path.Combine(data, "src", "brelk", "fish.bundle")));
        var tank = GameObject.Find("FishTank");
        Assert.NotNull(tank);
        Assert.Equal(4, tank!.GetComponentsInChildren<SpriteRenderer>().Length);
        Assert.All(tank.GetComponentsInChildren<SpriteRenderer>(), r => Assert.NotNull(r.sprite));
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_restart_from_Lua_tears_both_machines_down_and_runs_the_stages_again()
    {
        using var log = new FrameLog();
        Start();
        FramesUntil(log, "[brelk] 4 sprites shown");
        var launcher = Launcher.Instance!;
        var firstGame = LuaEnvUtil.LuaEnv!;
        var firstLauncher = launcher.LuaEnv!;

        Input.SetKey(KeyCode.R, true);
        Frames(1);
        Input.SetKey(KeyCode.R, false);
        Assert.Equal(1, log.Count("[brelk] restart requested"));
        Assert.True(firstGame.IsDisposed);
        Assert.True(firstLauncher.IsDisposed);

        FramesUntil(log, "[brelk] 4 sprites shown", count: 2);
        Assert.Equal(2, log.Count("[updater] main(true)"));
        Assert.Equal(2, log.Count("[brelk] main("));
        Assert.Same(launcher, Launcher.Instance);
        Assert.NotSame(firstGame, LuaEnvUtil.LuaEnv);
        Assert.False(LuaEnvUtil.LuaEnv!.IsDisposed);
        // The start-up scene stayed active, so the UI root was cleared instead of reloading the scene.
        Assert.Single(Object.FindObjectsOfType<Launcher>());
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }
}
