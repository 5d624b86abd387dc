using BenchmarkDotNet.Attributes;
using KeraLua;
using Reef.Core;
using Shoal;
using LuaFunction = global::Reef.Lua.LuaFunction;

namespace Shoal.Benchmarks.Lua;

/// <summary>
/// The engine accesses a Lua-scripted component makes per frame, each as a Lua loop of <see cref="Calls"/> steps
/// on the game machine, beside a raw KeraLua call of a C function: a component's transform, a transform's local
/// position (a Vector3 crossing into Lua), a field read and a field write on a Vector3 value, and the position
/// assigned back.
/// </summary>
[MemoryDiagnoser]
public class LuaValueTypeBenchmarks
{
    private const int Calls = 10_000;

    private LuaFunction _transform = null!, _localPosition = null!, _fieldRead = null!, _fieldWrite = null!, _assign = null!;
    private KeraLua.Lua _raw = null!;
    private KeraLua.LuaFunction _rawAdd = null!;
    private int _rawLoopRef;
    private GameObject _go = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        LuaEnvUtil.Init();
        var vm = LuaEnvUtil.LuaEnv!;
        _go = new GameObject("bench");
        vm.Global.Set("comp", _go.AddComponent<Behaviour>());
        _transform = Loop("local c = comp local t for i = 1, n do t = c.transform end");
        _localPosition = Loop("local t = comp.transform local p for i = 1, n do p = t.localPosition end");
        _fieldRead = Loop("local p = comp.transform.localPosition local x for i = 1, n do x = p.x end");
        _fieldWrite = Loop("local p = comp.transform.localPosition for i = 1, n do p.x = i end");
        _assign = Loop("local t = comp.transform local p = t.localPosition for i = 1, n do t.localPosition = p end");

        _raw = new KeraLua.Lua(true);
        _rawAdd = RawAdd;
        _raw.Register("add", _rawAdd);
        _raw.DoString("return function(n) local add = add for i = 1, n do add(i, 2) end end");
        _rawLoopRef = _raw.Ref(LuaRegistry.Index);
    }

    private static LuaFunction Loop(string body) =>
        (LuaFunction)LuaEnvUtil.LuaEnv!.DoString($"return function(n) {body} end")[0]!;

    private int RawAdd(IntPtr state)
    {
        _raw.PushNumber(_raw.ToNumber(1) + _raw.ToNumber(2));
        return 1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LuaEnvUtil.Clear();
        Reef.Core.Object.DestroyImmediate(_go);
        _raw.Dispose();
        Engine.Reset();
    }

    [Benchmark(OperationsPerInvoke = Calls, Baseline = true)]
    public void RawKeraLuaStaticCall()
    {
        _raw.RawGetInteger(LuaRegistry.Index, _rawLoopRef);
        _raw.PushInteger(Calls);
        _raw.PCall(1, 0, 0);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ComponentTransform() => _transform.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void TransformLocalPositionRead() => _localPosition.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3FieldRead() => _fieldRead.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3FieldWrite() => _fieldWrite.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void TransformLocalPositionWrite() => _assign.Call(Calls);
}
