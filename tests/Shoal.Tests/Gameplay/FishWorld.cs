using System.Globalization;
using System.Text;
using Reef.Core;
using Reef.Graphics;
using Reef.Lua;
using Reef.Mathematics;
using Reef.Tweening;

namespace Shoal.Tests.Gameplay;

/// <summary>
/// A fresh engine with tweens advancing at the tween stage, the host component draining the main-thread queue, a
/// 1920 x 1080 screen, and a real Lua machine that sees the fish runtime. Curves are put into the curve cache under
/// a file name, as if loaded once before. Lua's <c>rec(tag)</c> makes a handler that records what it hears.
/// </summary>
internal sealed class FishWorld : IDisposable
{
    public const float Dt = 1f / 32f;

    private const string Recorder = """
        got = {}
        function rec(tag)
          return function(p) got[#got + 1] = tag .. '(' .. tostring(p) .. ')' end
        end
        function take() local s = table.concat(got, ' '); got = {}; return s end
        function listen(rt, ...)
          for _, tag in ipairs({...}) do rt:RegisterEvent(tag, rec(tag)) end
        end
        """;

    public FishWorld()
    {
        HostState.Reset();
        RenderScreen.HeadlessSize = (1920, 1080);
        Tweens.Install();
        new GameObject("Application").AddComponent<ApplicationHelper>();
        LuaExports.Add(typeof(FishingRuntime));
        LuaExports.Add(typeof(FishLockNode));
        Vm = LuaMachines.Create();
        Vm.DoString(Recorder);
    }

    public LuaVm Vm { get; }

    /// <summary>The x factor of a 1920 x 1080 screen.</summary>
    public static float Aspect => 1920f * 0.5f / 1080f;

    public object?[] Lua(string chunk) => Vm.DoString(chunk);

    /// <summary>What the recording handlers heard since the last call, in order.</summary>
    public string Take() => (string)Vm.DoString("return take()")[0]!;

    /// <summary>A fish root named <paramref name="name"/> under a parent, with a "FishView" child, also as Lua global <c>root</c>.</summary>
    public GameObject Fish(string name = "fish")
    {
        var parent = new GameObject("pool");
        var root = new GameObject(name);
        root.transform.SetParent(parent.transform, false);
        var view = new GameObject("FishView");
        view.transform.SetParent(root.transform, false);
        Vm.Global.Set("root", root);
        return root;
    }

    /// <summary>Puts the curve into the curve cache under <paramref name="fileName"/>.</summary>
    public static FishingDatas Curve(string fileName, bool is3D, params Point[] points)
    {
        var curve = FishingDatas.ParseFrom(Json(is3D, points));
        FishingRuntime.DictFishingDatas[fileName] = curve;
        return curve;
    }

    public static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step(Dt);
    }

    public void Dispose()
    {
        Vm.Dispose();
        HostState.Reset();
        RenderScreen.HeadlessSize = (1280, 720);
    }

    private static string Json(bool is3D, Point[] points)
    {
        var b = new StringBuilder("{\"ID\":1,\"Desc\":\"t\",\"Duration\":0,\"Is3D\":").Append(is3D ? "true" : "false").Append(",\"Datas\":[");
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (i > 0) b.Append(',');
            b.Append("{\"WayPoint\":").Append(V(p.At)).Append(",\"Rotation\":").Append(V(p.Rotation)).Append(",\"Scale\":").Append(V(p.Scale))
                .Append(",\"Velocity\":").Append(F(p.Velocity)).Append(",\"AnimationName\":\"").Append(p.Anim).Append("\",\"Duration\":")
                .Append(F(p.Duration)).Append(",\"StaySec\":").Append(F(p.Stay)).Append('}');
        }
        return b.Append("]}").ToString();
    }

    private static string V(Vector3 v) => "{\"x\":" + F(v.x) + ",\"y\":" + F(v.y) + ",\"z\":" + F(v.z) + "}";

    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>One way point of a test curve.</summary>
    internal sealed record Point(Vector3 At, float Duration = 1f, float Stay = 0f, float Velocity = 1f, string Anim = "")
    {
        public Vector3 Rotation { get; init; } = Vector3.zero;

        public Vector3 Scale { get; init; } = Vector3.one;

        public static Point X(float x, float duration = 1f, float stay = 0f, float velocity = 1f, string anim = "") =>
            new(new Vector3(x, 0f, 0f), duration, stay, velocity, anim);
    }
}
