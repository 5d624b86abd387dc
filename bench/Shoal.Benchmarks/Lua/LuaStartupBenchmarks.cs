using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Shoal;

namespace Shoal.Benchmarks.Lua;

/// <summary>
/// The first host Lua machine of a process, with every export list, against a raw KeraLua state with its
/// libraries. Cold start: each launch is a fresh process measured once, so the figure holds the binding's
/// first-use work (reflection, compiled members, JIT) as a player pays it.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 7, warmupCount: 0, iterationCount: 1, id: "FirstInProcess")]
public class LuaStartupBenchmarks
{
    [Benchmark(Baseline = true)]
    public void RawKeraLuaStateWithLibraries()
    {
        using var raw = new KeraLua.Lua(true);
    }

    [Benchmark]
    public void FirstHostMachineWithEveryExport()
    {
        using var vm = LuaMachines.Create();
    }
}
