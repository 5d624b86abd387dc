using BenchmarkDotNet.Attributes;
using Reef.Core;
using Reef.Lua;
using Shoal;

namespace Shoal.Benchmarks.Frame;

/// <summary>
/// One engine frame of 1,000 Lua-scripted components whose Lua Update nudges its transform, against 1,000 C#
/// behaviours doing the same. No window: the frame is the behaviours' updates. The Lua heap growth per frame
/// is measured once in the set-up with the Lua collector stopped and written to the console.
/// Two floors run beside them (<see cref="LuaFloor"/>): "LuaFloor", the same Update over stand-ins whose fields
/// are empty C functions, called from one Lua loop; "EmptyCalls", a Lua loop of 1,000 calls to an empty C function.
/// </summary>
[MemoryDiagnoser]
public class LuaComponentsBenchmark
{
    private const int Count = 1000;
    private const float Dt = 1f / 64f;

    private readonly List<GameObject> _objects = [];

    private LuaFunction? _floor;

    [Params("Lua", "CSharp", "LuaFloor", "EmptyCalls")]
    public string Kind { get; set; } = "Lua";

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        if (Kind == "Lua")
        {
            LuaEnvUtil.Init();
            LuaEnvUtil.LuaEnv!.DoString($$"""
                local Nudge = {}
                Nudge.__index = Nudge
                function Nudge:Update()
                  local t = self.transform
                  local p = t.localPosition
                  p.x = p.x + 0.001
                  t.localPosition = p
                end
                for i = 1, {{Count}} do
                  local go = GameObject("lua fish " .. i)
                  local comp = go:AddComponent(typeof(LuaBehaviour))
                  comp:AttachLuaBehavior(setmetatable({}, Nudge))
                  comp:InitAllLuaFunction()
                end
                """);
        }
        else if (Kind is "LuaFloor" or "EmptyCalls")
        {
            LuaEnvUtil.Init();
            LuaFloor.Install(LuaEnvUtil.LuaEnv!);
            _floor = (LuaFunction)LuaEnvUtil.LuaEnv!.DoString(Kind == "EmptyCalls"
                ? $$"""
                  return function()
                    local e = emptyc
                    for i = 1, {{Count}} do e() end
                  end
                  """
                : $$"""
                  local Nudge = {}
                  function Nudge:Update()
                    local t = self.transform
                    local p = t.localPosition
                    p.x = p.x + 0.001
                    t.localPosition = p
                  end
                  local comps = {}
                  for i = 1, {{Count}} do comps[i] = floorobject(floorobject(floorobject(0.5))) end
                  return function()
                    local update = Nudge.Update
                    for i = 1, #comps do update(comps[i]) end
                  end
                  """)[0]!;
        }
        else
        {
            for (var i = 0; i < Count; i++)
            {
                var go = new GameObject("fish " + i);
                go.AddComponent<Nudger>();
                _objects.Add(go);
            }
        }
        for (var i = 0; i < 10; i++) Engine.Step(Dt);
        if (Kind == "Lua") Console.WriteLine($"// Lua heap bytes per frame ({Count} Lua components): {LuaHeapBytesPerFrame(LuaEnvUtil.LuaEnv!):F0}");
    }

    private static double LuaHeapBytesPerFrame(LuaVm vm)
    {
        const int frames = 64;
        vm.DoString("collectgarbage('collect') collectgarbage('stop')");
        double before = Convert.ToDouble(vm.DoString("return collectgarbage('count')")[0]);
        for (var i = 0; i < frames; i++) Engine.Step(Dt);
        double after = Convert.ToDouble(vm.DoString("return collectgarbage('count')")[0]);
        vm.DoString("collectgarbage('restart')");
        return (after - before) * 1024 / frames;
    }

    [Benchmark]
    public void Frame()
    {
        if (_floor is { } floor) floor.Call();
        else Engine.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Kind != "CSharp") LuaEnvUtil.Clear();
        _floor = null;
        foreach (var go in _objects) Reef.Core.Object.DestroyImmediate(go);
        Engine.Reset();
    }

    /// <summary>The C# reference: the same nudge of its transform.</summary>
    public sealed class Nudger : Behaviour
    {
        /// <inheritdoc />
        protected override void OnUpdate()
        {
            var t = transform;
            var p = t.localPosition;
            p.x += 0.001f;
            t.localPosition = p;
        }
    }
}
