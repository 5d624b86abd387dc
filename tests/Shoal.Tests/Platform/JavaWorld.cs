using Reef.Core;
using Reef.Java;
using Reef.Lua;
using Shoal.Tests.Host;

namespace Shoal.Tests.Platform;

/// <summary>
/// A fresh engine and host with the bridge's types visible to a real Lua machine, the start-up object "Application"
/// carrying the receiver, and a Java class "com.test.Native" whose methods record what reached them.
/// </summary>
internal sealed class JavaWorld : IDisposable
{
    public const string Native = "com.test.Native";

    public JavaWorld()
    {
        ResetAll();
        LuaExports.Add(typeof(AndroidUtil));
        LuaExports.Add(typeof(LuaJavaInterface));
        LuaExports.Add(typeof(DesktopJavaSide));
        Vm = LuaMachines.Create();
        Host = new GameObject("Application");
        Util = Host.AddComponent<AndroidUtil>();
        JavaBridge.Register(new JavaClass(Native)
            .Static("noop", () => Calls.Add("noop"))
            .AddStatic("takesIntString", "(ILjava/lang/String;)Z", a =>
            {
                Calls.Add("takesIntString " + Show(a[0]) + " " + Show(a[1]));
                return a[1] is not null;
            })
            .AddStatic("takeDouble", "(D)V", _ => null)
            .AddStatic("getDouble", "(I)D", _ => 1d)
            .AddStatic("takeObject", "(Ljava/lang/Object;)V", _ => null)
            .Static<int, int>("two", (_, _) => { })
            .Static<bool>("takeBool", b => Calls.Add("takeBool " + b))
            .StaticFunc<long, long>("takeLong", v => v + 1)
            .StaticFunc<float, float>("takeFloat", v => v * 2)
            .StaticFunc<string?, string>("echo", s => "echo:" + s)
            .DeclareInstance("size", "()I")
            .Static<string>("request", r => Calls.Add("request " + r))
            .Static<string>("broken", _ => throw new InvalidOperationException("java side broke")));
    }

    public LuaVm Vm { get; }

    public GameObject Host { get; }

    public AndroidUtil Util { get; }

    /// <summary>What the Java methods saw, in order.</summary>
    public List<string> Calls { get; } = new();

    public object?[] Lua(string chunk) => Vm.DoString(chunk);

    /// <summary>The Java side replies to <paramref name="request"/> with <paramref name="payload"/>, as a message to "Application".</summary>
    public static string Reply(string request, string payload) => request + AndroidUtil.MD5_KEY + payload;

    public static void Frames(int n) => HostFixture.Frames(n);

    private static string Show(object? v) => v is null ? "null" : v.GetType().Name + ":" + v;

    private static void ResetAll()
    {
        HostFixture.ResetAll();
        AndroidUtil.ResetForTests();
        LuaJavaInterface.ResetForTests();
        JavaBridge.Clear();
    }

    public void Dispose()
    {
        Vm.Dispose();
        ResetAll();
    }
}
