using Reef.Core;
using Reef.Lua;

namespace Shoal.Tests.Host;

[Collection(EngineCollection.Name)]
public sealed class LuaEnvUtilTests : IDisposable
{
    public LuaEnvUtilTests()
    {
        HostFixture.ResetAll();
        LuaEnvUtil.ResetForTests();
        LuaEnvBehaviour.ResetForTests();
    }

    public void Dispose()
    {
        LuaEnvUtil.Clear();
        LuaEnvUtil.ResetForTests();
        HostFixture.ResetAll();
    }

    // A power of two below the engine's clamp on frame time, so game time stays exact.
    private const float Dt = 1f / 16f;

    // One released handle waits in the machine until a tick takes it, so a pending release tells whether a tick happened.
    private static void DropOneHandle(LuaVm vm) => vm.NewTable().Dispose();

    /// <summary>Frames at 1/16 s each: the frames (1-based) in which the per-frame update ticked the machine.</summary>
    private static List<int> TickedFrames(int frames, float timeScale = 1f, Action<int>? beforeFrame = null)
    {
        var vm = LuaEnvUtil.LuaEnv!;
        var ticked = new List<int>();
        var probe = new GameObject("probe").AddComponent<UpdateProbe>();
        Time.timeScale = timeScale;
        for (var frame = 1; frame <= frames; frame++)
        {
            beforeFrame?.Invoke(frame);
            DropOneHandle(vm);
            probe.Tick = LuaEnvUtil.Update;
            Engine.Step(Dt);
            if (vm.PendingReleaseCount == 0) ticked.Add(frame);
            else vm.Tick();
        }
        return ticked;
    }

    [Fact]
    public void The_machine_ticks_first_past_one_second_of_game_time_then_at_most_once_a_second()
    {
        LuaEnvUtil.Init();
        // Game time is frame / 16: frame 16 is exactly 1 s after the start, so frame 17 ticks first; then 34, 51.
        Assert.Equal([17, 34, 51], TickedFrames(52));
    }

    [Fact]
    public void While_time_stands_still_nothing_ticks()
    {
        LuaEnvUtil.Init();
        Assert.Empty(TickedFrames(40, timeScale: 0f));
    }

    [Fact]
    public void An_update_without_a_machine_restarts_the_wait()
    {
        for (var i = 0; i < 20; i++)
        {
            Engine.Step(Dt);
            LuaEnvUtil.Update();
        }
        // The wait restarted at 17/16 s without a machine: the next tick comes 17 frames later.
        Assert.Equal(17f / 16f, LuaEnvUtil.LastGCTime);
        LuaEnvUtil.Init();
        Assert.Equal([14, 31], TickedFrames(32));
    }

    [Fact]
    public void Init_installs_the_game_chunk_loader_and_clear_removes_it_and_disposes()
    {
        LuaEnvUtil.Init();
        var vm = LuaEnvUtil.LuaEnv!;
        Assert.Equal(1, vm.LoaderCount);
        LuaEnvUtil.Clear();
        Assert.True(vm.IsDisposed);
        Assert.Null(LuaEnvUtil.LuaEnv);
        LuaEnvUtil.Clear();
        Assert.Null(LuaEnvUtil.LuaEnv);
    }

    [Fact]
    public void Clear_called_from_the_game_machine_disposes_it_as_the_call_returns()
    {
        using var log = new LogCapture();
        LuaEnvUtil.Init();
        var vm = LuaEnvUtil.LuaEnv!;
        vm.DoString("LuaEnvUtil.RegisterCmd(function(c) Debug.Log('handled ' .. c) end)");

        var after = vm.DoString("LuaEnvUtil.Clear() return LuaEnvUtil.LuaEnv == nil, Application.isEditor ~= nil");
        Assert.Equal(new object?[] { true, true }, after);
        Assert.True(vm.IsDisposed);
        Assert.Equal(0, vm.LoaderCount);

        // The command hook survives the machine; its Lua handler now does nothing, with one warning.
        LuaEnvUtil.CallCmd("late");
        LuaEnvUtil.CallCmd("later");
        Assert.DoesNotContain(log.Messages(LogLevel.Info), m => m.StartsWith("handled", StringComparison.Ordinal));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Commands_reach_every_handler_in_order_until_one_fails()
    {
        var calls = new List<string>();
        Action<string> f = c => calls.Add("f:" + c);
        LuaEnvUtil.RegisterCmd(f);
        LuaEnvUtil.RegisterCmd(f);
        LuaEnvUtil.RegisterCmd(null);
        LuaEnvUtil.CallCmd("x");
        Assert.Equal(["f:x", "f:x"], calls);

        LuaEnvUtil.RegisterCmd(_ => throw new InvalidOperationException("stop"));
        LuaEnvUtil.RegisterCmd(c => calls.Add("after:" + c));
        calls.Clear();
        Assert.Throws<InvalidOperationException>(() => LuaEnvUtil.CallCmd("y"));
        Assert.Equal(["f:y", "f:y"], calls);

        LuaEnvUtil.Init();
        calls.Clear();
        LuaEnvUtil.CallCmd("z");
        Assert.Empty(calls);
    }

    [Fact]
    public void Lua_handlers_registered_from_the_game_machine_receive_commands()
    {
        LuaEnvUtil.Init();
        var vm = LuaEnvUtil.LuaEnv!;
        vm.DoString("got = {} LuaEnvUtil.RegisterCmd(function(c) got[#got + 1] = c end)");
        LuaEnvUtil.CallCmd("hello");
        Assert.Equal(["hello"], vm.DoString("return got[1]").Cast<string>());
    }

    [Fact]
    public void The_behaviour_ticks_on_its_own_shared_clock()
    {
        LuaEnvUtil.Init();
        var vm = LuaEnvUtil.LuaEnv!;
        new GameObject("a").AddComponent<LuaEnvBehaviour>();
        new GameObject("b").AddComponent<LuaEnvBehaviour>();
        var ticked = new List<int>();
        for (var frame = 1; frame <= 40; frame++)
        {
            DropOneHandle(vm);
            DropOneHandle(vm);
            Engine.Step(Dt);
            // Two components, one shared stamp: a tick frame takes both handles at once, and only one tick runs.
            if (vm.PendingReleaseCount == 0) ticked.Add(frame);
            vm.Tick();
        }
        Assert.Equal([17, 34], ticked);
    }

    private sealed class UpdateProbe : Behaviour
    {
        public Action? Tick;

        protected override void OnUpdate() => Tick?.Invoke();
    }
}
