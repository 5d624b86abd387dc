namespace Reef.Device;

/// <summary>
/// The device's battery, read from the kernel's power-supply folder (one folder per supply, each with its
/// "type", "status" and "capacity" files) at every query, so a change shows at the next one. The first present
/// system battery in name order counts; mains adapters and the batteries of peripherals are skipped.
/// </summary>
public static class Battery
{
    static Battery() => Reef.Core.StaticState.Register(typeof(Battery), Reset);

    /// <summary>Where the kernel lists the power supplies.</summary>
    public const string DefaultPowerSupplyPath = "/sys/class/power_supply";

    /// <summary>The folder read for the power supplies; tests point it at a folder laid out the same way.</summary>
    public static string powerSupplyPath { get; set; } = DefaultPowerSupplyPath;

    /// <summary>What the battery is doing now.</summary>
    public static BatteryStatus status => Read().Status;

    /// <summary>The charge now, from 0 to 1, or -1 without a readable battery.</summary>
    public static float level => Read().Level;

    /// <summary>Reads status and level together from one look at the supplies.</summary>
    public static BatteryState Read()
    {
        foreach (var supply in SysfsText.Folders(powerSupplyPath))
        {
            if (!string.Equals(SysfsText.Read(supply, "type"), "Battery", StringComparison.OrdinalIgnoreCase)) continue;
            if (SysfsText.Read(supply, "present") == "0") continue;
            // A mouse or a headset reports its own battery with the scope "Device"; it is not the device's.
            if (string.Equals(SysfsText.Read(supply, "scope"), "Device", StringComparison.OrdinalIgnoreCase)) continue;
            return new BatteryState(ParseStatus(SysfsText.Read(supply, "status")), ReadLevel(supply));
        }
        return BatteryState.None;
    }

    /// <summary>Returns the folder to the kernel's own.</summary>
    internal static void Reset() => powerSupplyPath = DefaultPowerSupplyPath;

    internal static BatteryStatus ParseStatus(string? text) => text?.ToLowerInvariant() switch
    {
        "charging" => BatteryStatus.Charging,
        "discharging" => BatteryStatus.Discharging,
        "not charging" => BatteryStatus.NotCharging,
        "full" => BatteryStatus.Full,
        _ => BatteryStatus.Unknown,
    };

    // "capacity" is a percentage; older drivers give only the energy or the charge counters.
    private static float ReadLevel(string supply)
    {
        if (SysfsText.ReadLong(supply, "capacity") is { } percent)
            return Math.Clamp(percent, 0, 100) / 100f;
        return Ratio(supply, "energy_now", "energy_full") ?? Ratio(supply, "charge_now", "charge_full") ?? -1f;
    }

    private static float? Ratio(string supply, string now, string full)
    {
        if (SysfsText.ReadLong(supply, now) is not { } n || SysfsText.ReadLong(supply, full) is not { } f || f <= 0) return null;
        return Math.Clamp((float)((double)n / f), 0f, 1f);
    }
}
