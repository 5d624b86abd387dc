using System.Diagnostics;
using Reef.Core;
using Reef.Lua;
using Reef.Mathematics;
using Reef.Media;
using Shoal.Tests.Host;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Platform;

/// <summary>
/// A fresh engine and host, a real Lua machine that sees the host's types, and a UI container "box" of the
/// given size that Lua reaches as the global <c>box</c>. Lua's <c>rec(tag)</c> makes a listener that records
/// its call; <c>take()</c> gives what was recorded, space-separated, and forgets it.
/// </summary>
internal sealed class VideoWorld : IDisposable
{
    private const string Recorder = """
        got = {}
        function rec(tag)
          return function(...)
            local parts = {}
            for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
            got[#got + 1] = tag .. (#parts > 0 and '(' .. table.concat(parts, ',') .. ')' or '')
          end
        end
        function take() local s = table.concat(got, ' '); got = {}; return s end
        """;

    public VideoWorld(float width = 1000f, float height = 1000f)
    {
        HostFixture.ResetAll();
        Vm = LuaMachines.Create();
        Vm.DoString(Recorder);
        Box = new GameObject("box", typeof(RectTransform));
        Container = (RectTransform)Box.transform;
        Container.sizeDelta = new Vector2(width, height);
        Lua("box = GameObject.Find('box').transform");
    }

    public LuaVm Vm { get; }

    public GameObject Box { get; }

    public RectTransform Container { get; }

    public object?[] Lua(string chunk) => Vm.DoString(chunk);

    /// <summary>What the recording listeners heard since the last call, in order.</summary>
    public string Take() => (string)Vm.DoString("return take()")[0]!;

    /// <summary>Steps frames of 1/32 s in real time until <paramref name="done"/> holds; false when time ran out.</summary>
    public static bool StepUntil(Func<bool> done, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Engine.Step(HostFixture.Dt);
            if (done()) return true;
            Thread.Sleep(4);
        }
        return false;
    }

    public void Dispose()
    {
        if (Object.IsAlive(Box)) Object.DestroyImmediate(Box);
        Vm.Dispose();
        HostFixture.ResetAll();
        Assert.Equal(0, MediaProcesses.Count);
    }
}
