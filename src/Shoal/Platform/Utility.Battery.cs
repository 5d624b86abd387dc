using System.Collections;
using Reef.Device;

namespace Shoal;

public static partial class Utility
{
    private static UtilitySubscribers<Action<BatteryStatus, float>> batteryMon = new();
    private static BatteryStatus oldBatteryStatus = BatteryStatus.Unknown;
    private static float oldBatteryLevel;
    private static readonly UtilityPoll corBattery = new("battery");
    private static readonly Action<Action<BatteryStatus, float>, BatteryState> CallBattery = (cb, s) => cb(s.Status, s.Level);

    /// <summary>Subscribes to battery changes (status, level) and returns the id; starts the battery poll when none runs.</summary>
    public static ulong AddBatteryMon(Action<BatteryStatus, float>? callback)
    {
        var id = batteryMon.Add(callback);
        if (!corBattery.IsSet) corBattery.Start(BatteryPoll);
        return id;
    }

    /// <summary>Drops the battery subscriber <paramref name="id"/>; the poll keeps running, idle without subscribers.</summary>
    public static void RemoveBatteryMon(ulong id) => batteryMon.Remove(id);

    /// <summary>Drops every battery subscriber and stops the battery poll.</summary>
    public static void StopBatteryMon()
    {
        batteryMon.Clear();
        corBattery.Stop();
    }

    // The remembered values are stored before anyone hears of them, so a subscriber that reads them back, or one
    // that throws, never makes the same change be reported twice.
    private static IEnumerator BatteryPoll()
    {
        while (true)
        {
            if (batteryMon.Count > 0)
            {
                var state = Battery.Read();
                if (state.Status != oldBatteryStatus || state.Level != oldBatteryLevel)
                {
                    oldBatteryStatus = state.Status;
                    oldBatteryLevel = state.Level;
                    batteryMon.Notify(CallBattery, state);
                }
            }
            yield return Yielders.WaitForSeconds(1f);
        }
    }
}
