/*
 * Checks a blocking HTTP client against small servers on the loopback address, each scripted by
 * its test to answer, stall, cut off or ignore a range. Send hands back a response even when no
 * connection was made, with status 0 and the reason in Error, so the tests read failures from
 * values and catch no exceptions. ReadBody then pushes the body chunk by chunk into a callback and
 * returns null or an error text. Most tests share one client per instance; those that need other
 * connection options build their own.
 */
using Reef.Net;

namespace Reef.Tests.Net;

public sealed class BlockingHttpClientTests : IDisposable
{
    /// <summary>
    /// Long enough for a loopback exchange and short enough to wait out. The error texts below
    /// repeat it as "500 ms".
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(500);
    private readonly BlockingHttpClient client = new();

    public void Dispose() => client.Dispose();

    /// <summary>
    /// Repeats every 251 bytes, a prime, so chunks lost or swapped at power-of-two buffer sizes
    /// change the content. Byte 1000 is 1000 - 3 * 251 = 247.
    /// </summary>
    private static byte[] Content(int length) => Enumerable.Range(0, length).Select(i => (byte)(i % 251)).ToArray();

    /// <summary>
    /// Collects the body in memory and returns it with ReadBody's error, so a failed read still
    /// shows the bytes that came before it. The callback returns true throughout, so it never ends
    /// the read itself.
    /// </summary>
    private static (string? Error, byte[] Body) ReadAll(BlockingHttpResponse response, CancellationToken token = default)
    {
        var body = new MemoryStream();
        var error = response.ReadBody(chunk =>
        {
            body.Write(chunk);
            return true;
        }, token);
        return (error, body.ToArray());
    }

    [Fact]
    public void A_plain_get_streams_the_whole_body()
    {
        var content = Content(1_500_000);
        using var server = LoopbackServer.Serving(content);

        using var response = client.Send(new BlockingHttpRequest(server.BaseUrl + "s.zip"));
        var (error, body) = ReadAll(response);

        Assert.True(response.IsSuccess);
        Assert.Equal(200, response.StatusCode);
        Assert.Equal(content.Length, response.ContentLength);
        Assert.Null(error);
        Assert.Equal(content, body);
        // Without RangeFrom, no Range header may be sent.
        Assert.Null(server.Requests.Single().Header("Range"));
    }

    /// <summary>
    /// Of 5000 bytes, those from 1000 to 4999 are asked for. ContentLength is then the 4000 bytes
    /// of this part, while the full size stands in the content range.
    /// </summary>
    [Fact]
    public void A_range_request_resumes_from_the_offset_with_its_content_range()
    {
        var content = Content(5000);
        using var server = LoopbackServer.Serving(content);

        using var response = client.Send(new BlockingHttpRequest(server.BaseUrl + "s.zip") { RangeFrom = 1000 });
        var (error, body) = ReadAll(response);

        Assert.Equal("bytes=1000-", server.Requests.Single().Header("Range"));
        Assert.Equal(206, response.StatusCode);
        Assert.Equal(ContentRange.Of(1000, 4999, 5000), response.ContentRange);
        Assert.Equal(4000, response.ContentLength);
        Assert.Equal(ResumeDecision.Append, response.Resume);
        Assert.Null(error);
        Assert.Equal(content[1000..], body);
    }

    [Fact]
    public void A_server_that_ignores_the_range_is_marked_as_a_restart()
    {
        var content = Content(5000);
        using var server = new LoopbackServer((r, s, t) => LoopbackServer.WriteContentAsync(r, s, content, honourRange: false, t));

        // Offset 1000 is asked for, but the server sends the whole content with status 200. Adding
        // that to the bytes already held would repeat the first 1000, hence Restart.
        using var response = client.Send(new BlockingHttpRequest(server.BaseUrl) { RangeFrom = 1000 });

        Assert.Equal(200, response.StatusCode);
        Assert.Equal(ResumeDecision.Restart, response.Resume);
    }

    /// <summary>
    /// The answer begins at byte 500 where 1000 was asked for, and its 4500 bytes match its own
    /// header. IsSuccess is still true, so a caller that resumes must look at Resume as well.
    /// </summary>
    [Fact]
    public void A_range_answer_that_starts_early_is_marked_as_a_rejection()
    {
        using var server = new LoopbackServer((r, s, t) =>
            LoopbackServer.WriteAsync(s, 206, "Partial Content", new byte[4500], [("Content-Range", "bytes 500-4999/5000")], t));

        using var response = client.Send(new BlockingHttpRequest(server.BaseUrl) { RangeFrom = 1000 });

        Assert.True(response.IsSuccess);
        Assert.Equal(ResumeDecision.Reject, response.Resume);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(416, "Range Not Satisfiable")]
    [InlineData(500, "Internal Server Error")]
    public void A_status_of_400_or_more_is_an_error_and_has_no_body_to_read(int status, string reason)
    {
        using var server = new LoopbackServer((r, s, t) => LoopbackServer.WriteAsync(s, status, reason, "page"u8.ToArray(), [], t));

        using var response = client.Send(new BlockingHttpRequest(server.BaseUrl));
        // The server does send four bytes, "page", but ReadBody gives back the response's own
        // error and passes nothing to the callback.
        var (error, body) = ReadAll(response);

        Assert.False(response.IsSuccess);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal($"HTTP/1.1 {status} {reason}", response.Error);
        Assert.Equal(response.Error, error);
        Assert.Empty(body);
    }

    [Fact]
    public void No_answer_within_the_response_time_out_is_a_clear_error()
    {
        // Takes the request and then sends nothing, so the connection is made and only the wait
        // for an answer can run out.
        using var server = new LoopbackServer((r, s, t) => Task.Delay(Timeout.Infinite, t));

        using var response = client.Send(new BlockingHttpRequest(server.BaseUrl) { ResponseTimeout = Short });

        Assert.Equal(0, response.StatusCode);
        Assert.StartsWith("No answer from 127.0.0.1:", response.Error);
        Assert.EndsWith("within 500 ms", response.Error);
    }

    [Fact]
    public void A_connection_that_cannot_be_made_in_time_is_a_connect_time_out()
    {
        // A listener with a full accept queue that never accepts: the kernel leaves further connection attempts unanswered.
        using var listener = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        listener.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((System.Net.IPEndPoint)listener.LocalEndPoint!).Port;
        using var filler = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // This connection fills the queue and must stay open until the end of the test.
        filler.Connect(System.Net.IPAddress.Loopback, port);
        // The connect time-out belongs to the client's options, not to the request, so this test
        // needs a client of its own.
        using var quick = new BlockingHttpClient(new BlockingHttpClientOptions { ConnectTimeout = Short });

        // The response time-out is a minute, so only the connect time-out can end the call after
        // 500 ms.
        using var response = quick.Send(new BlockingHttpRequest("http://127.0.0.1:" + port + "/a.zip") { ResponseTimeout = TimeSpan.FromMinutes(1) });

        Assert.Equal(0, response.StatusCode);
        Assert.Equal("No connection to 127.0.0.1:" + port + " within 500 ms", response.Error);
    }

    /// <summary>
    /// The head promises 10,000 bytes but only 3000 follow. The read must fail after 1.5 seconds
    /// without data, yet the response still counts as a success, since its status arrived in order.
    /// </summary>
    [Fact]
    public void A_body_that_stalls_fails_the_read_after_the_read_time_out_keeping_what_arrived()
    {
        using var server = new LoopbackServer(async (r, s, t) =>
        {
            await LoopbackServer.WriteHeadAsync(s, 200, "OK", 10_000, [], t);
            await s.WriteAsync(new byte[3000], t);
            await s.FlushAsync(t);
            await Task.Delay(Timeout.Infinite, t);
        });

        using var response = client.Send(new BlockingHttpRequest(server.BaseUrl) { ReadTimeout = TimeSpan.FromSeconds(1.5) });
        var (error, body) = ReadAll(response);

        Assert.True(response.IsSuccess);
        Assert.Equal(3000, body.Length);
        Assert.StartsWith("No data from 127.0.0.1:", error);
        Assert.EndsWith("within 1500 ms", error);
    }

    /// <summary>
    /// The server's answer ends 8000 bytes before the promised length. That must come back as an
    /// error and not pass for a complete body.
    /// </summary>
    [Fact]
    public void A_body_cut_short_fails_the_read()
    {
        using var server = new LoopbackServer(async (r, s, t) =>
        {
            await LoopbackServer.WriteHeadAsync(s, 200, "OK", 10_000, [], t);
            await s.WriteAsync(new byte[2000], t);
        });

        using var response = client.Send(new BlockingHttpRequest(server.BaseUrl));
        var (error, body) = ReadAll(response);

        Assert.NotNull(error);
        Assert.Equal(2000, body.Length);
    }

    [Fact]
    public void Cancelling_stops_a_stalled_read()
    {
        using var server = new LoopbackServer(async (r, s, t) =>
        {
            await LoopbackServer.WriteHeadAsync(s, 200, "OK", 10_000, [], t);
            await s.WriteAsync(new byte[100], t);
            await s.FlushAsync(t);
            await Task.Delay(Timeout.Infinite, t);
        });
        using var cancel = new CancellationTokenSource();
        // With five minutes allowed for reading, only the token can end the stalled read in good
        // time.
        using var response = client.Send(new BlockingHttpRequest(server.BaseUrl) { ReadTimeout = TimeSpan.FromMinutes(5) });
        var received = 0;

        var error = response.ReadBody(chunk =>
        {
            received += chunk.Length;
            // Cancels from inside the callback once the 100 bytes have arrived, in however many
            // chunks. It still returns true, so the stop comes from the token and not from the
            // callback.
            if (received == 100)
                cancel.Cancel();
            return true;
        }, cancel.Token);

        Assert.Equal("The download was cancelled", error);
        Assert.Equal(100, received);
    }

    [Fact]
    public void A_sink_that_returns_false_stops_reading_without_an_error()
    {
        using var server = LoopbackServer.Serving(Content(2_000_000));
        using var response = client.Send(new BlockingHttpRequest(server.BaseUrl));
        var chunks = 0;

        // The first chunk raises the count to 1, and 1 < 1 is false, so the callback refuses at
        // once. A refusal is the caller's choice, so the error stays null.
        var error = response.ReadBody(_ => ++chunks < 1, bufferSize: 1024);

        Assert.Null(error);
        Assert.Equal(1, chunks);
    }

    [Fact]
    public void A_refused_connection_and_a_bad_address_are_errors_not_exceptions()
    {
        int port;
        // Borrows a free port from the system and releases it, so that nothing should be listening
        // there when the client connects.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }

        using var refused = client.Send(new BlockingHttpRequest("http://127.0.0.1:" + port + "/a.zip"));
        // A scheme other than HTTP is turned down with an error text, again without an exception.
        using var bad = client.Send(new BlockingHttpRequest("ftp://127.0.0.1/a.zip"));

        Assert.Contains("refused", refused.Error, StringComparison.OrdinalIgnoreCase);
        Assert.StartsWith("Unsupported address", bad.Error);
    }

    [Fact]
    public void Disposing_a_response_mid_body_frees_the_connection_for_the_next_request()
    {
        var content = Content(3_000_000);
        using var server = LoopbackServer.Serving(content);
        // With a single connection per server, the second request can only go out once the first
        // has given its connection up.
        using var single = new BlockingHttpClient(new BlockingHttpClientOptions { MaxConnectionsPerServer = 1 });

        var first = single.Send(new BlockingHttpRequest(server.BaseUrl + "1"));
        first.ReadBody(_ => false, bufferSize: 1024);
        // Most of the three million bytes are still unread here. Without Abort, the second request
        // would have to wait for the connection until its ten seconds ran out.
        first.Abort();
        using var second = single.Send(new BlockingHttpRequest(server.BaseUrl + "2") { ResponseTimeout = TimeSpan.FromSeconds(10) });

        Assert.True(second.IsSuccess, second.Error);
        Assert.Equal(content, ReadAll(second).Body);
    }

    [Fact]
    public void The_shared_client_follows_the_process_wide_connection_limit()
    {
        // The limit is static and shared by the whole process, so it is put back in the finally
        // block even when an assertion fails.
        var before = BlockingHttpClient.ConnectionLimitPerServer;
        try
        {
            BlockingHttpClient.ConnectionLimitPerServer = 6;
            var six = BlockingHttpClient.Shared;
            // Setting the same limit again must keep the shared client. Only a different value, 4
            // below, has to show up in a client with new options.
            BlockingHttpClient.ConnectionLimitPerServer = 6;
            Assert.Same(six, BlockingHttpClient.Shared);
            Assert.Equal(6, six.Options.MaxConnectionsPerServer);

            BlockingHttpClient.ConnectionLimitPerServer = 4;
            Assert.Equal(4, BlockingHttpClient.Shared.Options.MaxConnectionsPerServer);
        }
        finally
        {
            BlockingHttpClient.ConnectionLimitPerServer = before;
        }
    }
}
