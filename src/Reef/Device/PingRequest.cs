using System.Net;
using System.Net.NetworkInformation;

namespace Reef.Device;

/// <summary>
/// One echo request to an IP address, sent at construction and answered on a worker thread; the main thread
/// polls <see cref="isDone"/>. A request that gets no reply within its time-out, or whose address is not an IP
/// address, completes as failed with <see cref="time"/> -1. Owns its socket until it completes; <see cref="Dispose"/>
/// abandons a request in flight.
/// </summary>
public sealed class PingRequest : IDisposable
{
    /// <summary>How long a request waits for its reply unless told otherwise.</summary>
    public const int DefaultTimeoutMilliseconds = 4000;

    private readonly CancellationTokenSource cancel = new();
    private int roundTrip = -1;
    private volatile bool done;
    private volatile bool succeededValue;
    private volatile string? errorValue;

    /// <summary>Sends an echo request to <paramref name="address"/>, an IPv4 or IPv6 address in text form.</summary>
    public PingRequest(string? address, int timeoutMilliseconds = DefaultTimeoutMilliseconds)
    {
        ip = address ?? "";
        // Only literal addresses: a host name would send a name look-up to whatever resolver the machine has.
        if (!IPAddress.TryParse(ip, out var target))
        {
            errorValue = "not an IP address: '" + ip + "'";
            done = true;
            Completion = Task.CompletedTask;
            return;
        }
        Completion = Send(target, Math.Max(1, timeoutMilliseconds));
    }

    /// <summary>The address pinged, as given.</summary>
    public string ip { get; }

    /// <summary>Whether the request has ended, with a reply or without.</summary>
    public bool isDone => done;

    /// <summary>Whether a reply came.</summary>
    public bool succeeded => succeededValue;

    /// <summary>The round-trip time in milliseconds once a reply came; -1 before and on failure.</summary>
    public int time => done ? Volatile.Read(ref roundTrip) : -1;

    /// <summary>Why the request failed, or null.</summary>
    public string? error => errorValue;

    /// <summary>Ends when the request ends; lets a caller off the main thread wait for it.</summary>
    public Task Completion { get; }

    /// <summary>Abandons the request when it is still in flight; the result then stays failed.</summary>
    public void Dispose()
    {
        if (!done) cancel.Cancel();
    }

    private async Task Send(IPAddress target, int timeoutMilliseconds)
    {
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(target, TimeSpan.FromMilliseconds(timeoutMilliseconds), null, null, cancel.Token)
                .ConfigureAwait(false);
            if (reply.Status == IPStatus.Success)
            {
                Volatile.Write(ref roundTrip, (int)Math.Min(reply.RoundtripTime, int.MaxValue));
                succeededValue = true;
            }
            else
            {
                errorValue = reply.Status.ToString();
            }
        }
        catch (OperationCanceledException)
        {
            errorValue = "abandoned";
        }
        catch (Exception e) when (e is PingException or InvalidOperationException or NotSupportedException or System.Net.Sockets.SocketException)
        {
            errorValue = (e.InnerException ?? e).Message;
        }
        finally
        {
            done = true;
        }
    }
}
