/*
 * Drives the battery, network and ping monitors of Utility from Lua and checks which subscribers
 * are called, with what values and in what order. A test writes battery or link files through
 * UtilityWorld, steps game time with OneSecond so that a poll makes one more pass, and compares
 * the recorded calls. Take empties the record as it reads it, so a bare Take in a setup is needed:
 * without it the earlier calls would turn up in the next expected string. Silence is asserted as
 * an empty string, after enough frames for a pass to have run.
 */
using Reef.Core;

namespace Shoal.Tests.Platform;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. These need that, because the monitors,
/// their subscribers and the reader paths are static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UtilityMonitorTests : IDisposable
{
    private readonly UtilityWorld world = new();

    public void Dispose() => world.Dispose();

    private object? Lua1(string chunk) => world.Lua(chunk)[0];

    [Fact]
    public void Each_monitor_counts_its_own_ids_from_one_and_never_hands_one_out_twice()
    {
        // AddPing sends its first ping inside the call, so the address has to be set before it.
        world.Lua("Utility.PingWatchIP = '127.0.0.1'");
        var r = world.Lua("""
            return Utility.AddBatteryMon(nil), Utility.AddPing(nil, nil), Utility.AddTrackNetwork(nil),
                   Utility.AddBatteryMon(nil), Utility.AddTrackNetwork(nil)
            """);
        // Lua integers arrive as long, hence the L suffixes; a plain 1 would be a boxed int and
        // not equal.
        Assert.Equal<object?>([1L, 1L, 1L, 2L, 2L], r);

        // The removal drops subscribers but not the counters. Battery and network had given out 1
        // and 2 and go on with 3; ping had given out 1 and goes on with 2.
        world.Lua("Utility.RemoveAllMon()");
        Assert.Equal<object?>([3L, 2L, 3L], world.Lua("return Utility.AddBatteryMon(nil), Utility.AddPing(nil, nil), Utility.AddTrackNetwork(nil)"));
    }

    [Fact]
    public void The_first_battery_subscriber_hears_the_reading_at_once_and_later_ones_only_changes()
    {
        world.SetBattery("Discharging", 50);

        // No frame is stepped before the check: the subscription starts the poll, and the poll
        // reads inside the call. Discharging is reported as 2, and 50 percent as 0.5.
        world.Lua("a = Utility.AddBatteryMon(rec('a'))");
        Assert.Equal("a(2,0.5)", world.Take());

        world.Lua("b = Utility.AddBatteryMon(rec('b'))");
        UtilityWorld.OneSecond();
        Assert.Equal("", world.Take());

        // Only the status changes here, and only the level in the step after it. Either one alone
        // counts as a change.
        world.SetBattery("Charging", 50);
        UtilityWorld.OneSecond();
        Assert.Equal("a(1,0.5) b(1,0.5)", world.Take());

        world.SetBattery("Charging", 75);
        UtilityWorld.OneSecond();
        Assert.Equal("a(1,0.75) b(1,0.75)", world.Take());
    }

    [Fact]
    public void A_reading_of_exactly_unknown_and_zero_is_no_change_for_a_fresh_process()
    {
        // This reading equals the state the monitor starts from, so even the first subscriber, who
        // otherwise hears the reading at once, gets no call.
        world.SetBattery("Unknown", 0);

        world.Lua("Utility.AddBatteryMon(rec('a'))");
        UtilityWorld.OneSecond();

        Assert.Equal("", world.Take());
    }

    [Fact]
    public void Removing_the_last_battery_subscriber_leaves_the_poll_idle_and_a_newcomer_hears_the_next_change()
    {
        world.SetBattery("Discharging", 50);
        // The added id goes straight into the removal. The reading was already delivered during
        // the add, so a is still heard once.
        world.Lua("Utility.RemoveBatteryMon(Utility.AddBatteryMon(rec('a')))");
        Assert.Equal("a(2,0.5)", world.Take());

        // The battery changes while nobody listens, and a full pass goes by. That idle pass must
        // not take in the new reading; if it did, b would later find nothing changed and hear
        // nothing.
        world.SetBattery("Full", 100);
        UtilityWorld.OneSecond();
        world.Lua("Utility.AddBatteryMon(rec('b'))");
        // A new poll would have read the change inside the call; the idle one reads it at its next pass.
        Assert.Equal("", world.Take());

        UtilityWorld.OneSecond();
        Assert.Equal("b(4,1.0)", world.Take());
    }

    [Fact]
    public void Stopping_the_battery_monitor_drops_subscribers_but_keeps_the_remembered_reading()
    {
        world.SetBattery("Discharging", 50);
        world.Lua("Utility.AddBatteryMon(rec('a'))");
        world.Lua("Utility.StopBatteryMon()");
        Assert.Equal("a(2,0.5)", world.Take());

        world.SetBattery("Charging", 25);
        UtilityWorld.OneSecond();
        Assert.Equal("", world.Take());

        // Back to the reading remembered from before the stop. Had StopBatteryMon cleared it, b
        // would be the first subscriber of a fresh monitor and hear b(2,0.5) at once.
        world.SetBattery("Discharging", 50);
        world.Lua("Utility.AddBatteryMon(rec('b'))");
        UtilityWorld.OneSecond();
        Assert.Equal("", world.Take());
    }

    [Fact]
    public void A_fresh_reachability_poll_on_a_reachable_network_calls_its_first_subscriber_twice_and_a_newcomer_once()
    {
        world.SetLink("eth0", "up");

        // One call comes from the subscription itself, the other from the new poll, which starts
        // at "not reachable" and sees 0 become 2.
        world.Lua("a = Utility.AddTrackNetwork(rec('a'))");
        Assert.Equal("a(2) a(2)", world.Take());

        // The running poll already holds 2, so only the call from the subscription itself is left.
        world.Lua("b = Utility.AddTrackNetwork(rec('b'))");
        Assert.Equal("b(2)", world.Take());

        world.SetLink("eth0", "down");
        UtilityWorld.OneSecond();
        Assert.Equal("a(0) b(0)", world.Take());

        UtilityWorld.OneSecond();
        Assert.Equal("", world.Take());
    }

    [Fact]
    public void On_an_unreachable_network_the_first_subscriber_is_called_once()
    {
        // A link that is down gives 0, the value a new poll starts from. The poll therefore sees
        // no change and only the subscription's own call remains.
        world.SetLink("eth0", "down");

        world.Lua("Utility.AddTrackNetwork(rec('a'))");
        UtilityWorld.OneSecond();

        Assert.Equal("a(0)", world.Take());
    }

    [Fact]
    public void Removing_an_unknown_reachability_id_changes_nothing_and_removing_the_last_stops_the_poll()
    {
        world.SetLink("eth0", "up");
        world.Lua("a = Utility.AddTrackNetwork(rec('a'))");
        world.Take();

        // No subscription was given the id 42, so a must still hear the next change.
        world.Lua("Utility.RemoveTrackNetwork(42)");
        world.SetLink("eth0", "down");
        UtilityWorld.OneSecond();
        Assert.Equal("a(0)", world.Take());

        world.Lua("Utility.RemoveTrackNetwork(a)");
        world.SetLink("eth0", "up");
        UtilityWorld.OneSecond();
        Assert.Equal("", world.Take());

        // The poll is gone, so the next subscription starts a fresh one from "not reachable" again.
        world.Lua("Utility.AddTrackNetwork(rec('c'))");
        Assert.Equal("c(2) c(2)", world.Take());
    }

    [Fact]
    public void A_null_subscriber_is_kept_under_its_id_and_skipped()
    {
        world.SetLink("eth0", "up");
        world.SetBattery("Charging", 50);

        var r = world.Lua("return Utility.AddTrackNetwork(nil), Utility.AddBatteryMon(nil), Utility.AddTrackNetwork(rec('n')), Utility.AddBatteryMon(rec('b'))");
        Assert.Equal<object?>([1L, 1L, 2L, 2L], r);
        // Drops n(2), which the second network subscriber heard on subscribing.
        world.Take();

        world.SetLink("eth0", "down");
        world.SetBattery("Full", 100);
        // Opened before the pass, so that an attempt to call a null subscriber would show up as a
        // logged error.
        using var cap = new LogCapture();
        UtilityWorld.OneSecond();

        Assert.Equal("n(0) b(4,1.0)", world.Take());
        Assert.Empty(cap.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_subscriber_that_raises_is_logged_and_the_others_hear_this_and_every_later_change()
    {
        world.SetBattery("Discharging", 50);
        world.Lua("Utility.AddBatteryMon(rec('a'))");
        // This subscriber joins a running poll and is not called on subscribing, so it raises for
        // the first time at the next change, between a and c.
        world.Lua("Utility.AddBatteryMon(function() error('subscriber broke') end)");
        world.Lua("Utility.AddBatteryMon(rec('c'))");
        world.Take();

        using var cap = new LogCapture();
        world.SetBattery("Charging", 50);
        UtilityWorld.OneSecond();
        Assert.Equal("a(1,0.5) c(1,0.5)", world.Take());
        Assert.Contains(cap.Entries, e => e.Level >= LogLevel.Error && e.ToString().Contains("subscriber broke", StringComparison.Ordinal));

        world.SetBattery("Full", 100);
        UtilityWorld.OneSecond();
        // Joins after the Full reading was delivered, so it is missing from the next check and
        // first appears, last in order, with the change to 25 percent.
        world.Lua("Utility.AddBatteryMon(rec('late'))");
        Assert.Equal("a(4,1.0) c(4,1.0)", world.Take());
        world.SetBattery("Discharging", 25);
        UtilityWorld.OneSecond();
        Assert.Equal("a(2,0.25) c(2,0.25) late(2,0.25)", world.Take());
    }

    [Fact]
    public void A_network_subscriber_that_raises_does_not_silence_the_others()
    {
        // With the link down the first subscriber is called with 0 and does not raise while
        // subscribing. The error then comes from inside a pass of the poll, which is the case
        // under test.
        world.SetLink("eth0", "down");
        world.Lua("Utility.AddTrackNetwork(function(r) if r == 2 then error('network subscriber broke') end end)");
        world.Lua("Utility.AddTrackNetwork(rec('n'))");
        world.Take();

        using var cap = new LogCapture();
        world.SetLink("eth0", "up");
        UtilityWorld.OneSecond();
        Assert.Equal("n(2)", world.Take());
        Assert.True(cap.Contains("network subscriber broke"));

        // A second change shows that the poll outlived the error, not just that n was reached in
        // the same pass.
        world.SetLink("eth0", "down");
        UtilityWorld.OneSecond();
        Assert.Equal("n(0)", world.Take());
    }

    [Fact]
    public void Subscribers_changed_inside_a_notification_do_not_end_the_poll()
    {
        // The link must start down. The first callback runs during its own subscription, before
        // the Lua global "second" is assigned, and only a value of 2 makes it use that global. The
        // "added" flag keeps the swap to a single time.
        world.SetLink("eth0", "down");
        world.Lua("""
            Utility.AddTrackNetwork(function(r)
              got[#got + 1] = 'first(' .. r .. ')'
              if r == 2 and not added then
                added = true
                Utility.RemoveTrackNetwork(second)
                Utility.AddTrackNetwork(rec('third'))
              end
            end)
            second = Utility.AddTrackNetwork(rec('second'))
            """);
        Assert.Equal("first(0) second(0)", world.Take());

        world.SetLink("eth0", "up");
        UtilityWorld.OneSecond();
        // "second" was removed before its turn; "third" heard the value once, from its own subscription.
        Assert.Equal("first(2) third(2)", world.Take());

        world.SetLink("eth0", "down");
        UtilityWorld.OneSecond();
        Assert.Equal("first(0) third(0)", world.Take());
    }

    [Fact]
    public void A_subscriber_that_stops_and_restarts_its_monitor_inside_a_notification_leaves_one_poll()
    {
        world.SetBattery("Discharging", 50);
        world.Lua("""
            Utility.AddBatteryMon(function(s, l)
              got[#got + 1] = 'restart(' .. s .. ')'
              if s == 1 then Utility.StopBatteryMon(); Utility.AddBatteryMon(rec('new')) end
            end)
            """);
        Assert.Equal("restart(2)", world.Take());

        world.SetBattery("Charging", 50);
        UtilityWorld.OneSecond();
        // The subscription made inside the callback stays silent, because the reading it finds,
        // status 1 at 0.5, is already the remembered one.
        Assert.Equal("restart(1)", world.Take());

        world.SetBattery("Full", 100);
        UtilityWorld.OneSecond();
        // Two polls would report the change twice.
        Assert.Equal("new(4,1.0)", world.Take());
    }

    [Fact]
    public void RemoveAllMon_stops_every_monitor()
    {
        world.SetBattery("Discharging", 50);
        world.SetLink("eth0", "up");
        world.Lua("Utility.PingWatchIP = '127.0.0.1'");
        world.Lua("Utility.AddBatteryMon(rec('b')); Utility.AddTrackNetwork(rec('n')); Utility.AddPing(rec('p'), rec('t'))");
        Assert.NotNull(Utility.PingInFlight);
        world.Take();

        world.Lua("Utility.RemoveAllMon()");
        Assert.Null(Utility.PingInFlight);
        world.SetBattery("Charging", 50);
        world.SetLink("eth0", "down");
        // About three seconds of game time, so a poll still alive would have made several passes
        // over the changed files.
        UtilityWorld.Frames(100);

        Assert.Equal("", world.Take());
        // Silence alone could also mean a poll idling without subscribers; the count shows that no
        // routine is left waiting.
        Assert.Equal(0, RoutineScheduler.WaitingCount);
    }

    [Fact]
    public void Without_a_host_component_a_subscription_warns_and_the_next_one_after_the_host_starts_the_poll()
    {
        // With its game object inactive, the host cannot run the poll routine.
        world.Host!.gameObject.SetActive(false);
        world.SetBattery("Discharging", 50);
        using var cap = new LogCapture();

        world.Lua("Utility.AddBatteryMon(rec('a'))");
        Assert.Contains("Utility: no active MainBehaviour to run the battery poll", cap.Messages(LogLevel.Warning));
        Assert.Equal("", world.Take());

        world.NewHost();
        // The subscription of a was kept although no poll could start. When b starts one, its
        // first reading goes to both, so b is called at once despite being second.
        world.Lua("Utility.AddBatteryMon(rec('b'))");
        Assert.Equal("a(2,0.5) b(2,0.5)", world.Take());
    }

    [Fact]
    public void A_poll_started_before_the_scripts_replace_MainBehaviour_is_still_stopped()
    {
        world.SetLink("eth0", "up");
        world.Lua("Utility.AddTrackNetwork(rec('a'))");
        var first = world.Host!;
        world.NewHost();
        world.Take();

        // The poll runs on the first host while EnvHelper.MainBehaviour now names the second, so
        // the stop has to reach the host that started the routine.
        world.Lua("Utility.StopTrackNetwork()");
        UtilityWorld.Frames(1);

        Assert.Equal(0, RoutineScheduler.WaitingCount);
        // Rules out that the routine ended only because its host was switched off.
        Assert.True(first.isActiveAndEnabled);
    }
}
