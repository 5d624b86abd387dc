/*
 * Tests the ping monitor of Utility with real pings to the loopback address and with texts that
 * are no IP address, which fail. Replies finish on a worker thread while callbacks run in stepped
 * frames, so the tests await the ping in flight and then step.
 */
using Reef.Core;

namespace Shoal.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class UtilityPingTests : IDisposable
{
    /// <summary>
    /// A limit in real time: WaitAsync throws when it runs out, so a ping that never completes
    /// fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly UtilityWorld world = new();

    public void Dispose() => world.Dispose();

    // Steps frames until the scripts heard something, letting each ping in flight finish between frames: the
    // reply comes on a worker thread, so the test waits for it rather than for any length of time.
    private async Task<string> NextReport()
    {
        // 200 frames are about six seconds of game time, enough for several passes. If nothing is
        // heard, the empty result makes the caller's assertion fail.
        for (var frame = 0; frame < 200; frame++)
        {
            if (Utility.PingInFlight is { } ping) await ping.Completion.WaitAsync(Bound);
            UtilityWorld.Frames(1);
            var heard = world.Take();
            if (heard.Length > 0) return heard;
        }
        return "";
    }

    [Fact]
    public async Task A_ping_to_the_loopback_address_reports_its_round_trip_time_to_every_subscriber()
    {
        // The subscription with two nils sits between the others to show that it is skipped
        // without cutting off c.
        world.Lua("""
            Utility.PingWatchIP = '127.0.0.1'
            Utility.AddPing(function(ms) got[#got + 1] = 'a:' .. math.type(ms) .. ':' .. tostring(ms >= 0) end, rec('ta'))
            Utility.AddPing(nil, nil)
            Utility.AddPing(function(ms) got[#got + 1] = 'c:' .. tostring(ms >= 0) end, rec('tc'))
            """);
        Assert.Equal("127.0.0.1", Utility.PingInFlight?.ip);

        Assert.Equal("a:integer:true c:true", await NextReport());
        Assert.Equal("a:integer:true c:true", await NextReport());
    }

    [Fact]
    public async Task A_ping_without_a_reply_calls_the_timeout_callbacks_and_warns_once_for_the_same_reason()
    {
        using var cap = new LogCapture();
        world.Lua("Utility.PingWatchIP = 'no.such.host'; Utility.AddPing(rec('ms'), rec('timeout'))");

        Assert.Equal("timeout()", await NextReport());
        Assert.Equal("timeout()", await NextReport());

        Assert.Equal(["Utility: ping no.such.host: not an IP address: 'no.such.host'"], cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public async Task A_new_PingWatchIP_is_used_from_the_next_ping_on()
    {
        world.Lua("Utility.PingWatchIP = 'nowhere'; Utility.AddPing(rec('ms'), rec('timeout'))");
        Assert.Equal("nowhere", Utility.PingInFlight?.ip);

        // The ping in flight keeps its old address, so the first report is still the failure of
        // 'nowhere' and only the second comes from loopback.
        world.Lua("Utility.PingWatchIP = '127.0.0.1'");
        Assert.Equal("timeout()", await NextReport());
        Assert.StartsWith("ms(", await NextReport());
    }

    [Fact]
    public void Removing_the_last_ping_subscriber_stops_the_poll_and_the_next_subscription_pings_at_once()
    {
        world.Lua("Utility.PingWatchIP = '127.0.0.1'; a = Utility.AddPing(rec('ms'), nil); b = Utility.AddPing(rec('ms2'), nil)");
        var first = Utility.PingInFlight;
        Assert.NotNull(first);

        world.Lua("Utility.RemovePing(a)");
        // One subscriber is left, so the running ping must not be replaced or dropped.
        Assert.Same(first, Utility.PingInFlight);

        world.Lua("Utility.RemovePing(b)");
        Assert.Null(Utility.PingInFlight);
        // Gives the scheduler a frame to let go of the stopped routine before it is counted.
        UtilityWorld.Frames(1);
        Assert.Equal(0, RoutineScheduler.WaitingCount);

        world.Lua("Utility.AddPing(rec('ms'), nil)");
        Assert.NotNull(Utility.PingInFlight);
        Assert.NotSame(first, Utility.PingInFlight);
    }

    [Fact]
    public async Task A_ping_in_flight_is_abandoned_when_the_poll_stops()
    {
        world.Lua("Utility.PingWatchIP = '127.0.0.1'; Utility.AddPing(rec('ms'), rec('timeout'))");
        // Kept here because stopping the poll clears PingInFlight.
        var ping = Utility.PingInFlight!;

        world.Lua("Utility.StopPing()");
        // Waits until the ping has really finished. The silence after 40 more frames then means
        // that its result was ignored, not that it was still on its way.
        await ping.Completion.WaitAsync(Bound);
        UtilityWorld.Frames(40);

        Assert.Equal("", world.Take());
    }

    [Fact]
    public void The_ping_poll_waits_without_pinging_while_it_has_no_subscribers()
    {
        world.Lua("Utility.PingWatchIP = '127.0.0.1'; Utility.StopPing()");
        UtilityWorld.Frames(40);

        Assert.Null(Utility.PingInFlight);
        Assert.Equal("", world.Take());
    }
}
