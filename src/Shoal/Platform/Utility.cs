using Reef.Core;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// Device monitors for the scripts (battery, ping time, internet reachability) and a few engine conveniences.
/// Each monitor keeps its subscribers under its own ids and runs one polling routine on
/// <see cref="EnvHelper.MainBehaviour"/> while it is started; the host component stops them all when it is
/// destroyed. Main thread only.
/// </summary>
public static partial class Utility
{
    static Utility() => StaticState.Register(typeof(Utility), ResetForTests);

    /// <summary>Stops the battery, ping and reachability monitors, in this order, dropping their subscribers.</summary>
    public static void RemoveAllMon()
    {
        StopBatteryMon();
        StopPing();
        StopTrackNetwork();
    }

    /// <summary>A new array of <paramref name="size"/> elements of <paramref name="type"/>.</summary>
    public static Array CreateArray(Type type, int size) => Array.CreateInstance(type, size);

    /// <summary>
    /// Makes <paramref name="go"/> a child of <paramref name="parent"/> with a reset local placement (zero position,
    /// no rotation, unit scale); warns and does nothing when either is missing.
    /// </summary>
    public static void SetParent(GameObject? go, GameObject? parent)
    {
        if (!Object.IsAlive(go))
        {
            Debug.LogWarning("SetParent from is null");
            return;
        }
        if (!Object.IsAlive(parent))
        {
            Debug.LogWarning("SetParent parent is null");
            return;
        }
        var t = go!.transform;
        t.SetParent(parent!.transform, false);
        t.localPosition = Reef.Mathematics.Vector3.zero;
        t.localRotation = Reef.Mathematics.Quaternion.identity;
        t.localScale = Reef.Mathematics.Vector3.one;
    }

    /// <summary>Whether the file <paramref name="fileName"/> exists.</summary>
    public static bool FileExists(string? fileName) => File.Exists(fileName);

    /// <summary>Stops every monitor and forgets every id counter and remembered value (tests).</summary>
    internal static void ResetForTests()
    {
        RemoveAllMon();
        batteryMon = new UtilitySubscribers<Action<Reef.Device.BatteryStatus, float>>();
        oldBatteryStatus = Reef.Device.BatteryStatus.Unknown;
        oldBatteryLevel = 0f;
        pingMon = new UtilitySubscribers<UtilityPingSubscriber>();
        PingWatchIP = "";
        lastPingError = null;
        networkMon = new UtilitySubscribers<Action<Reef.Device.NetworkReachability>>();
        curReachability = Reef.Device.NetworkReachability.NotReachable;
    }
}
