/*
 * Checks how battery status and level are read from a power supply folder, with one subfolder per
 * device and one file per attribute. Each test writes such files into a temporary folder, to which
 * the constructor points the static reader, and compares the reading. That path is shared static
 * state, so the class joins the device collection, and Dispose restores it before deleting the
 * folder.
 */
using Reef.Device;

namespace Reef.Tests.Device;

[Collection(DeviceCollection.Name)]
public sealed class BatteryTests : IDisposable
{
    private readonly DeviceFolder supplies = new();

    public BatteryTests() => Battery.powerSupplyPath = supplies.Root;

    public void Dispose()
    {
        Battery.Reset();
        supplies.Dispose();
    }

    [Theory]
    [InlineData("Charging", BatteryStatus.Charging)]
    [InlineData("Discharging", BatteryStatus.Discharging)]
    [InlineData("Not charging", BatteryStatus.NotCharging)]
    [InlineData("Full", BatteryStatus.Full)]
    [InlineData("Unknown", BatteryStatus.Unknown)]
    [InlineData("Exploding", BatteryStatus.Unknown)]
    [InlineData(null, BatteryStatus.Unknown)]
    public void The_status_file_gives_the_status(string? text, BatteryStatus expected)
    {
        // A null status removes the file, so the last case covers a missing attribute; like an
        // unrecognised word, it gives Unknown without spoiling the level.
        supplies.Set("BAT0", ("type", "Battery"), ("status", text), ("capacity", "50"));

        Assert.Equal(new BatteryState(expected, 0.5f), Battery.Read());
    }

    /// <summary>
    /// Pairs of attribute files and expected level. Capacity is a percentage clamped to 0 to 1, so
    /// 140 gives 1 and -3 gives 0. If it is missing or not a number, energy now over full is used,
    /// 30000 / 40000 = 0.75, and then charge, 1000 / 4000 = 0.25. A full value of 0 cannot be
    /// divided by, so that pair is passed over for the charge pair, 1 / 2. With no usable pair the
    /// level is -1.
    /// </summary>
    public static TheoryData<(string, string?)[], float> Levels => new()
    {
        { [("capacity", "57")], 0.57f },
        { [("capacity", "0")], 0f },
        { [("capacity", "140")], 1f },
        { [("capacity", "-3")], 0f },
        { [("capacity", "lots"), ("energy_now", "30000"), ("energy_full", "40000")], 0.75f },
        { [("energy_now", "30000"), ("energy_full", "40000")], 0.75f },
        { [("charge_now", "1000"), ("charge_full", "4000")], 0.25f },
        { [("energy_now", "5000"), ("energy_full", "0"), ("charge_now", "1"), ("charge_full", "2")], 0.5f },
        { [("energy_now", "5000"), ("energy_full", "4000")], 1f },
        { [("energy_now", "5000")], -1f },
        { [], -1f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_comes_from_the_capacity_or_else_the_energy_or_charge_counters((string, string?)[] files, float expected)
    {
        supplies.Set("BAT0", [("type", "Battery"), ("status", "Discharging"), .. files]);

        Assert.Equal(expected, Battery.level, 5);
        Assert.Equal(BatteryStatus.Discharging, Battery.status);
    }

    [Fact]
    public void Mains_adapters_peripheral_batteries_and_absent_batteries_are_not_the_device_battery()
    {
        supplies.Set("AC", ("type", "Mains"), ("online", "1"));
        supplies.Set("BAT0", ("type", "Battery"), ("present", "0"), ("status", "Full"), ("capacity", "100"));
        supplies.Set("BAT1", ("type", "Battery"), ("scope", "Device"), ("status", "Charging"), ("capacity", "10"));
        // Each supply is ruled out for a different reason: AC by its type, BAT0 by present being
        // 0, BAT1 by its device scope. Their status and capacity are valid, so a failed filter
        // would show up in the reading.
        Assert.Equal(BatteryState.None, Battery.Read());

        supplies.Set("BAT2", ("type", "Battery"), ("present", "1"), ("status", "Discharging"), ("capacity", "80"));
        Assert.Equal(new BatteryState(BatteryStatus.Discharging, 0.8f), Battery.Read());
    }

    [Fact]
    public void The_first_battery_in_name_order_counts()
    {
        // BAT1 is written first on purpose, so that order of creation cannot pass for order of
        // name.
        supplies.Set("BAT1", ("type", "Battery"), ("status", "Full"), ("capacity", "100"));
        supplies.Set("BAT0", ("type", "Battery"), ("status", "Charging"), ("capacity", "20"));

        Assert.Equal(new BatteryState(BatteryStatus.Charging, 0.2f), Battery.Read());
    }

    [Fact]
    public void Every_read_sees_the_files_as_they_are_now()
    {
        supplies.Set("BAT0", ("type", "Battery"), ("status", "Discharging"), ("capacity", "40"));
        Assert.Equal(new BatteryState(BatteryStatus.Discharging, 0.4f), Battery.Read());

        // Only the two changed attributes are rewritten; the type file from the first call stays
        // and still marks this as a battery.
        supplies.Set("BAT0", ("status", "Charging"), ("capacity", "41"));
        Assert.Equal(new BatteryState(BatteryStatus.Charging, 0.41f), Battery.Read());

        supplies.Remove("BAT0");
        Assert.Equal(BatteryState.None, Battery.Read());
    }

    [Fact]
    public void A_folder_that_does_not_exist_reads_as_no_battery()
    {
        // The missing folder must give the none state, Unknown with level -1, and not an
        // exception.
        Battery.powerSupplyPath = Path.Combine(supplies.Root, "missing");

        Assert.Equal(BatteryState.None, Battery.Read());
        Assert.Equal(BatteryStatus.Unknown, Battery.status);
        Assert.Equal(-1f, Battery.level);
    }

    [Fact]
    public void The_kernel_folder_of_this_machine_gives_a_valid_reading()
    {
        // Undoes the constructor's redirection so that the real system folder is read.
        Battery.Reset();

        var state = Battery.Read();

        Assert.True(Enum.IsDefined(state.Status));
        // The machine may have no battery, so -1 is accepted as well as a level from 0 to 1.
        Assert.True(state.Level == -1f || state.Level is >= 0f and <= 1f, "level " + state.Level);
    }
}
