/*
 * Times calls between C# and Lua in both directions. Setup creates a separate Lua state for each
 * of three bindings and compiles the Lua functions once, so the benchmarks only run them. For
 * calls out of Lua, one C# call passes the count to a Lua loop that crosses the boundary that many
 * times; for calls into Lua, the loop is in C#. OperationsPerInvoke divides the time by Calls, so
 * loop length and attribute must both keep using that constant.
 */
using BenchmarkDotNet.Attributes;
using global::Reef.Lua;
using KeraLua;
using LuaFunction = global::Reef.Lua.LuaFunction;

namespace Shoal.Benchmarks.Lua;

/// <summary>
/// Cost per call across the Lua boundary, measured by Lua loops of <see cref="Calls"/> calls (so the figures
/// include one loop step each) and, for C#-to-Lua calls, by C# loops. The raw rows use KeraLua directly;
/// the NLua row is a reference only.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    private const int Calls = 10_000;

    private LuaVm _vm = null!;
    private LuaFunction _staticLoop = null!, _methodLoop = null!, _propertyLoop = null!, _stringLoop = null!, _objectLoop = null!;
    private LuaFunction _luaAdd = null!;
    private Func<double, double, double> _luaAddDelegate = null!;

    private KeraLua.Lua _raw = null!;
    private KeraLua.LuaFunction _rawAdd = null!;
    private int _rawLoopRef, _rawLuaAddRef;

    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nluaLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Comes before the machine is created; the scripts then find the class under the global
        // name BenchFish.
        LuaExports.Add(typeof(BenchFish));
        _vm = new LuaVm();
        _vm.Global.Set("fish", new BenchFish());
        // The function is copied into a local first, so the global and table lookups happen once
        // per run and not once per step.
        _staticLoop = Loop(_vm, "local add = BenchFish.Add for i = 1, n do add(i, 2) end");
        _methodLoop = Loop(_vm, "local f = fish for i = 1, n do f:Grow(1) end");
        _propertyLoop = Loop(_vm, "local f = fish local s for i = 1, n do s = f.Size end");
        _stringLoop = Loop(_vm, "local f = fish for i = 1, n do f:NameLength('angelfish') end");
        _vm.Global.Set("other", new BenchFish());
        // The step closure is made once per run, outside the loop, so the same Lua function
        // crosses on each call.
        _objectLoop = Loop(_vm, "local f, o = fish, other local step = function(x) return x end for i = 1, n do f:Follow(o, step) end");
        _luaAdd = (LuaFunction)_vm.DoString("return function(a, b) return a + b end")[0]!;
        // Converted once here, so the delegate benchmark times only the calls and not the
        // conversion.
        _luaAddDelegate = _luaAdd.ToDelegate<Func<double, double, double>>();

        _raw = new KeraLua.Lua(true);
        // The field keeps the delegate alive: native Lua holds only a function pointer, which the
        // garbage collector cannot see.
        _rawAdd = RawAdd;
        _raw.Register("add", _rawAdd);
        _raw.DoString("return function(n) local add = add for i = 1, n do add(i, 2) end end");
        // Ref pops the function that the chunk returned and stores it in the registry; the integer
        // key fetches it again for each run.
        _rawLoopRef = _raw.Ref(LuaRegistry.Index);
        _raw.DoString("return function(a, b) return a + b end");
        _rawLuaAddRef = _raw.Ref(LuaRegistry.Index);

        _nlua = new NLua.Lua();
        _nlua.RegisterFunction("add", typeof(BenchFish).GetMethod(nameof(BenchFish.Add)));
        _nluaLoop = (NLua.LuaFunction)_nlua.DoString("return function(n) local add = add for i = 1, n do add(i, 2) end end")[0];
    }

    private static LuaFunction Loop(LuaVm vm, string body) =>
        (LuaFunction)vm.DoString($"return function(n) {body} end")[0]!;

    /// <summary>
    /// Called by Lua with the arguments at stack positions 1 and 2. The returned 1 tells Lua that
    /// one result lies on top of the stack.
    /// </summary>
    private int RawAdd(IntPtr state)
    {
        _raw.PushNumber(_raw.ToNumber(1) + _raw.ToNumber(2));
        return 1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _vm.Dispose();
        _raw.Dispose();
        _nlua.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Calls, Baseline = true)]
    public void RawKeraLuaStaticCall()
    {
        _raw.RawGetInteger(LuaRegistry.Index, _rawLoopRef);
        _raw.PushInteger(Calls);
        // One argument, no results and no message handler, so the stack is back at its earlier
        // height after a successful call.
        _raw.PCall(1, 0, 0);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void StaticCallTwoNumbers() => _staticLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NLuaStaticCallReference() => _nluaLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void InstanceMethodCall() => _methodLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void PropertyRead() => _propertyLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void CallPassingString() => _stringLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void CallPassingObjectAndFunction() => _objectLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public double RawKeraLuaCallIntoLua()
    {
        double sum = 0;
        for (int i = 0; i < Calls; i++)
        {
            _raw.RawGetInteger(LuaRegistry.Index, _rawLuaAddRef);
            _raw.PushNumber(i);
            _raw.PushNumber(2);
            _raw.PCall(2, 1, 0);
            sum += _raw.ToNumber(-1);
            // PCall replaces the function and both arguments with one result; without this pop the
            // stack would grow by one slot per step. The sum comes to 49,995,000 + 20,000 =
            // 50,015,000.
            _raw.Pop(1);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public double CallIntoLuaTyped()
    {
        double sum = 0;
        for (int i = 0; i < Calls; i++) sum += _luaAdd.Invoke<double, double, double>(i, 2);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public double CallIntoLuaDelegate()
    {
        double sum = 0;
        for (int i = 0; i < Calls; i++) sum += _luaAddDelegate(i, 2);
        return sum;
    }
}
