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
    public void Dispose() => HostRun.Reset();

    private string Start(params string[] arguments)
    {
        var data = content.NewDataFolder();
        HostRun.Start(content.Output, data, arguments);
        return data;
    }

    [Fact]
    public void Launch_updater_and_game_stages_follow_each_other_in_later_frames()
    {
        using var log = new FrameLog();
        var data = Start(HostRun.AppConfig("{\"server\":\"\"}"));
        HostRun.FramesUntil(log, "[brelk] lobby with 3 fish");

        Assert.True(log.FrameOf("jsonStr:{\"server\":\"\"}") == 0, log.Dump());
        var updater = log.FrameOf("[updater] main(true)");
        var game = log.FrameOf("[brelk] main(from-updater)");
        Assert.True(updater >= 2, "the updater starts in a frame after the launch script: " + updater);
        Assert.True(game > updater, "the game starts after the updater: " + game + Environment.NewLine + log.Dump());
        Assert.True(log.FrameOf("RootPath:") >= 0);
        Assert.True(log.FrameOf("使用默认rootpath:") >= updater);
        Assert.True(log.FrameOf("[brelk] Lobby scene ready") > game);

        Assert.NotNull(LuaEnvUtil.LuaEnv);
        // The shipped content was made live before the game read it.
        Assert.True(File.Exists(Path.Combine(data, "src", "brelk", "filelist.txt")));
        Assert.True(File.Exists(Path.Combine(data, "src", "brelk", "fish.bundle")));
        var layer = GameObject.Find("/FishLayer");
        Assert.NotNull(layer);
        Assert.Equal(3, layer!.transform.childCount);
        Assert.All(layer.GetComponentsInChildren<SpriteRenderer>(), r => Assert.NotNull(r.sprite));
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_restart_from_Lua_tears_both_machines_down_and_runs_the_stages_again()
    {
        using var log = new FrameLog();
        Start();
        HostRun.FramesUntil(log, "[brelk] lobby with 3 fish");
        var launcher = Launcher.Instance!;
        var firstGame = LuaEnvUtil.LuaEnv!;
        var firstLauncher = launcher.LuaEnv!;

        Input.SetKey(KeyCode.R, true);
        HostRun.Frames(1);
        Input.SetKey(KeyCode.R, false);
        Assert.Equal(1, log.Count("[brelk] restart requested"));
        Assert.True(firstGame.IsDisposed);
        Assert.True(firstLauncher.IsDisposed);

        HostRun.FramesUntil(log, "[brelk] lobby with 3 fish", count: 2);
        Assert.Equal(2, log.Count("[updater] main(true)"));
        Assert.Equal(2, log.Count("[brelk] main("));
        Assert.Same(launcher, Launcher.Instance);
        Assert.NotSame(firstGame, LuaEnvUtil.LuaEnv);
        Assert.False(LuaEnvUtil.LuaEnv!.IsDisposed);
        // The game had left the start-up scene for the lobby, so the restart loaded it again; its copy of the start-up
        // object gave way to the established one, and the game changed to the lobby once more.
        Assert.Single(Object.FindObjectsOfType<Launcher>());
        Assert.Equal(2, log.Count("[brelk] to the Lobby scene"));
        Assert.Equal("Lobby", SceneManager.GetActiveScene().name);
        Assert.Single(Object.FindObjectsOfType<Camera>(), c => c.gameObject.scene.name == "Lobby");
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }
}
