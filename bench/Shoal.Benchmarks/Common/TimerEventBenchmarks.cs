using BenchmarkDotNet.Attributes;
using global::Reef.Lua;

namespace Shoal.Benchmarks.Common;

/// <summary>
/// What one run of a timer event costs beside calling its callback directly: the event's own bookkeeping,
/// including the check that a Lua callback's machine is still open.
/// </summary>
public class TimerEventBenchmarks
{
    private LuaVm _vm = null!;
    private Timer.Callback _csharp = null!, _lua = null!;
    private TimerEvent _csharpEvent = null!, _luaEvent = null!;

    [GlobalSetup]
    public void Setup()
    {
        _vm = new LuaVm();
        _csharp = _ => { };
        _lua = ((LuaFunction)_vm.DoString("return function() end")[0]!).ToDelegate<Timer.Callback>();
        _csharpEvent = new TimerEvent { Id = 1, Times = -1, Interval = 0f, Function = _csharp };
        _luaEvent = new TimerEvent { Id = 1, Times = -1, Interval = 0f, Function = _lua };
    }

    [GlobalCleanup]
    public void Cleanup() => _vm.Dispose();

    [Benchmark]
    public void CSharpCallbackThroughTheEvent() => _csharpEvent.Execute();

    [Benchmark(Baseline = true)]
    public void LuaCallbackDirectly() => _lua(null);

    [Benchmark]
    public void LuaCallbackThroughTheEvent() => _luaEvent.Execute();
}
