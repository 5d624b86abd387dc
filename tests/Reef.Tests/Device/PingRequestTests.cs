/*
 * Checks the life of a ping request: it starts on construction, signals its end through a
 * completion task, and then holds either a round trip time or an error. The tests cover a loopback
 * reply, text refused before sending, and disposal both after and during the ping.
 */
using Reef.Device;

namespace Reef.Tests.Device;

public sealed class PingRequestTests
{
    /// <summary>
    /// Upper limit for each wait, so that a ping that never completes fails the test with a timeout
    /// instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task A_ping_to_the_loopback_address_gets_a_reply_with_its_round_trip_time()
    {
        using var ping = new PingRequest("127.0.0.1");
        Assert.Equal("127.0.0.1", ping.ip);

        await ping.Completion.WaitAsync(Bound);

        Assert.True(ping.isDone);
        // The error text is passed as the assertion message, so a failing run shows why the ping
        // failed.
        Assert.True(ping.succeeded, ping.error);
        Assert.Null(ping.error);
        Assert.InRange(ping.time, 0, (int)Bound.TotalMilliseconds);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("localhost")]
    [InlineData("not an address")]
    [InlineData("127.0.0.1; touch /tmp/pinged")]
    [InlineData("256.1.1.1")]
    public void Text_that_is_not_an_IP_address_fails_at_once_without_sending_anything(string? address)
    {
        // The whole text must be an IP address: host names are not resolved, trailing text is not
        // ignored, and 256 is out of range for a part. Refusal happens in the constructor, so the
        // checks below need no wait; a null address is reported as empty text.
        using var ping = new PingRequest(address);

        Assert.True(ping.isDone);
        Assert.True(ping.Completion.IsCompleted);
        Assert.False(ping.succeeded);
        Assert.Equal(-1, ping.time);
        Assert.Equal("not an IP address: '" + (address ?? "") + "'", ping.error);
    }

    [Fact]
    public async Task Disposing_a_finished_ping_keeps_its_result()
    {
        var ping = new PingRequest("127.0.0.1");
        await ping.Completion.WaitAsync(Bound);
        var time = ping.time;

        ping.Dispose();
        // A second Dispose must do no harm.
        ping.Dispose();

        Assert.True(ping.succeeded);
        Assert.Equal(time, ping.time);
    }

    [Fact]
    public async Task A_ping_abandoned_in_flight_still_ends()
    {
        var ping = new PingRequest("127.0.0.1");

        ping.Dispose();

        await ping.Completion.WaitAsync(Bound);
        Assert.True(ping.isDone);
        // The reply may arrive before the disposal takes effect, so either outcome is allowed, but
        // the two must agree: a time of 0 or more exactly when the ping succeeded.
        Assert.Equal(ping.succeeded, ping.time >= 0);
    }
}
