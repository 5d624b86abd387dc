using System.Collections;
using Reef.Core;
using Reef.Device;

namespace Shoal;

public static partial class Utility
{
    private static UtilitySubscribers<UtilityPingSubscriber> pingMon = new();
    private static readonly UtilityPoll corPing = new("ping");
    private static PingRequest? pingInFlight;
    private static string? lastPingError;
    private static readonly Action<UtilityPingSubscriber, PingRequest> CallPing = static (s, ping) =>
    {
        if (ping.succeeded) s.Callback?.Invoke(ping.time);
        else s.Timeout?.Invoke();
    };

    /// <summary>The address the ping poll pings; a new value is used from the next ping on.</summary>
    public static string PingWatchIP = "";

    /// <summary>
    /// Subscribes to ping times (milliseconds) and returns the id; <paramref name="timeout"/> is called instead
    /// when a ping gets no reply. Starts the ping poll when none runs.
    /// </summary>
    public static ulong AddPing(Action<int>? callback, Action? timeout)
    {
        var id = pingMon.Add(new UtilityPingSubscriber(callback, timeout));
        if (!corPing.IsSet) corPing.Start(PingPoll);
        return id;
    }

    /// <summary>Drops the ping subscriber <paramref name="id"/>; without subscribers left the poll stops.</summary>
    public static void RemovePing(ulong id)
    {
        pingMon.Remove(id);
        if (pingMon.Count == 0) StopPing();
    }

    /// <summary>Drops every ping subscriber and stops the ping poll; a ping in flight is abandoned.</summary>
    public static void StopPing()
    {
        pingMon.Clear();
        corPing.Stop();
        pingInFlight?.Dispose();
        pingInFlight = null;
    }

    /// <summary>The ping the poll waits for, if any (tests wait on its completion).</summary>
    internal static PingRequest? PingInFlight => pingInFlight;

    // The poll itself sets no limit on a ping; the request's own time-out ends one that gets no reply.
    private static IEnumerator PingPoll()
    {
        while (true)
        {
            if (pingMon.Count == 0)
            {
                yield return Yielders.WaitForSeconds(1f);
                continue;
            }
            var ping = new PingRequest(PingWatchIP);
            pingInFlight = ping;
            try
            {
                yield return null;
                while (!ping.isDone)
                    yield return Yielders.WaitForSeconds(0.1f);
                ReportPingError(ping);
                pingMon.Notify(CallPing, ping);
                yield return null;
            }
            finally
            {
                // Also when the routine is stopped or its host goes: the request must not outlive the poll.
                ping.Dispose();
                if (pingInFlight == ping) pingInFlight = null;
            }
            yield return Yielders.WaitForSeconds(1f);
        }
    }

    // A dead address fails every second; its reason is worth one line, not one a second.
    private static void ReportPingError(PingRequest ping)
    {
        var error = ping.succeeded ? null : ping.ip + ": " + ping.error;
        if (error is not null && error != lastPingError) Debug.LogWarning("Utility: ping " + error);
        lastPingError = error;
    }
}
