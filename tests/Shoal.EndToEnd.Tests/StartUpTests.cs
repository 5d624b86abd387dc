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
        HostRun.FramesUntil(log, "[brelk] 4 sprites shown");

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
    public void A_click_on_a_fish_through_the_mouse_reaches_its_collider()
    {
        using var log = new FrameLog();
        Start();
        HostRun.FramesUntil(log, "[brelk] 4 sprites shown");
        var fish = GameObject.Find("FishTank/Goldie")!;
        var at = Camera.main!.WorldToScreenPoint(fish.transform.position);

        Input.SetMousePosition(new Reef.Mathematics.Vector2(at.x, at.y));
        Input.SetMouseButton(0, true);
        HostRun.Frames(1);
        Input.SetMouseButton(0, false);
        HostRun.Frames(1);

        Assert.Equal(1, log.Count("[brelk] clicked Goldie"));
        Assert.Equal(0, log.Count("[brelk] clicked Clownfish"));
        Assert.NotEqual(Reef.Mathematics.Color.white, fish.GetComponent<SpriteRenderer>()!.color);
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_restart_from_Lua_tears_both_machines_down_and_runs_the_stages_again()
    {
        using var log = new FrameLog();
        Start();
        HostRun.FramesUntil(log, "[brelk] 4 sprites shown");
        var launcher = Launcher.Instance!;
        var firstGame = LuaEnvUtil.LuaEnv!;
        var firstLauncher = launcher.LuaEnv!;

        Input.SetKey(KeyCode.R, true);
        HostRun.Frames(1);
        Input.SetKey(KeyCode.R, false);
        Assert.Equal(1, log.Count("[brelk] restart requested"));
        Assert.True(firstGame.IsDisposed);
        Assert.True(firstLauncher.IsDisposed);

        HostRun.FramesUntil(log, "[brelk] 4 sprites shown", count: 2);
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
