namespace Reef.Device;

/// <summary>One reading of the battery: its status and its charge level.</summary>
/// <param name="Status">What the battery is doing.</param>
/// <param name="Level">The charge from 0 to 1, or -1 when there is no battery or its charge cannot be read.</param>
public readonly record struct BatteryState(BatteryStatus Status, float Level)
{
    /// <summary>The reading of a machine without a readable battery.</summary>
    public static BatteryState None => new(BatteryStatus.Unknown, -1f);
}
