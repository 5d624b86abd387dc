using Reef.Core;
using Reef.Device;
using Reef.Lua;
using Shoal.Tests.Host;

namespace Shoal.Tests.Platform;

/// <summary>
/// A fresh engine and host with <see cref="Utility"/> and <see cref="Util"/> visible to a real Lua machine, a host
/// component in <see cref="EnvHelper.MainBehaviour"/>, and the battery and network readers pointed at temporary
/// folders laid out like the kernel's. Lua's <c>rec(tag)</c> makes a callback that records its arguments.
/// </summary>
internal sealed class UtilityWorld : IDisposable
{
    public const float Dt = HostFixture.Dt;

    private const string Recorder = """
        got = {}
        function rec(tag)
          return function(...)
            local parts = {}
            for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
            got[#got + 1] = tag .. '(' .. table.concat(parts, ',') .. ')'
          end
        end
        function take() local s = table.concat(got, ' '); got = {}; return s end
        """;

    public UtilityWorld(bool withHost = true)
    {
        ResetAll();
        Root = Path.Combine(Path.GetTempPath(), "shoal-utility-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "power_supply"));
        Directory.CreateDirectory(Path.Combine(Root, "net"));
        Battery.powerSupplyPath = Path.Combine(Root, "power_supply");
        Reachability.interfacesPath = Path.Combine(Root, "net");
        LuaExports.Add(typeof(Utility));
        LuaExports.Add(typeof(Util));
        Vm = LuaMachines.Create();
        Vm.DoString(Recorder);
        if (withHost) Host = NewHost();
    }

    public LuaVm Vm { get; }

    public string Root { get; }

    public RoutineHost? Host { get; private set; }

    public sealed class RoutineHost : Behaviour
    {
    }

    public RoutineHost NewHost()
    {
        Host = new GameObject("Application").AddComponent<RoutineHost>();
        EnvHelper.MainBehaviour = Host;
        return Host;
    }

    public object?[] Lua(string chunk) => Vm.DoString(chunk);

    /// <summary>What the recording callbacks heard since the last call, in order.</summary>
    public string Take() => (string)Vm.DoString("return take()")[0]!;

    public void SetBattery(string status, int percent) =>
        Write(Path.Combine(Root, "power_supply", "BAT0"), ("type", "Battery"), ("status", status), ("capacity", percent.ToString()));

    public void SetLink(string name, string operstate) =>
        Write(Path.Combine(Root, "net", name), ("type", "1"), ("operstate", operstate), ("uevent", "INTERFACE=" + name));

    public static void Frames(int n) => HostFixture.Frames(n);

    /// <summary>Steps just over one second of game time, so every poll makes exactly one more pass.</summary>
    public static void OneSecond() => Frames(33);

    private static void Write(string dir, params (string Name, string Value)[] files)
    {
        Directory.CreateDirectory(dir);
        foreach (var (name, value) in files) File.WriteAllText(Path.Combine(dir, name), value + "\n");
    }

    private static void ResetAll()
    {
        HostFixture.ResetAll();
        Utility.ResetForTests();
        Battery.Reset();
        Reachability.Reset();
    }

    public void Dispose()
    {
        Vm.Dispose();
        ResetAll();
        Directory.Delete(Root, recursive: true);
    }
}
