/*
 * Checks what a request reports for each way it can end: success, error status, refused
 * connection, time-out, abort, cut body or unknown scheme. Most tests start a LoopbackServer whose
 * responder plays the wanted behaviour, send one request, block in Wait and then read the result.
 * Wait is bounded by WaitMs, so a request that hangs fails its test instead of stopping the run.
 * Responders that stall do so on the server's token and end when the server is disposed.
 */
using System.Text;
using Reef.Net;

namespace Reef.Tests.Net;

public sealed class WebRequestTests
{
    private const int WaitMs = 20_000;

    /// <summary>
    /// Gives 3, 10, 17 and so on, wrapping at 256. As 7 is odd, the pattern repeats only every 256
    /// bytes, so most lost or shifted blocks change the content.
    /// </summary>
    private static byte[] Content(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 3)).ToArray();

    [Fact]
    public void Get_keeps_the_body_in_memory_with_status_and_headers()
    {
        using var server = new LoopbackServer((req, s, t) =>
            LoopbackServer.WriteAsync(s, 200, "OK", "héllo fish"u8.ToArray(), [("X-Reef", "yes")], t));
        using var request = WebRequest.Get(server.BaseUrl + "a.txt");

        var op = request.SendWebRequest();

        Assert.True(op.Wait(WaitMs));
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("héllo fish", request.downloadHandler!.text);
        // The server sent "X-Reef", so this lookup also shows that header names ignore case.
        Assert.Equal("yes", request.GetResponseHeader("x-reef"));
        // The count is in bytes, not characters: the text has 10 characters but 11 bytes, because
        // é takes two in UTF-8.
        Assert.Equal((ulong)Encoding.UTF8.GetByteCount("héllo fish"), request.downloadedBytes);
        Assert.Equal(1f, op.progress);
        Assert.Equal("/a.txt", server.Requests.Single().Path);
    }

    [Theory]
    [InlineData(400, "Bad Request")]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(503, "Service Unavailable")]
    public void A_status_of_400_or_more_is_a_protocol_error_with_the_status_line(int status, string reason)
    {
        using var server = new LoopbackServer((req, s, t) =>
            LoopbackServer.WriteAsync(s, status, reason, "nope"u8.ToArray(), [], t));
        using var request = WebRequest.Get(server.BaseUrl + "missing.zip");

        request.SendWebRequest().Wait(WaitMs);

        Assert.True(request.isDone);
        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(status, request.responseCode);
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.error);
        // The error page stays readable for scripts that want to show it.
        Assert.Equal("nope", request.downloadHandler!.text);
    }

    [Fact]
    public void A_status_below_400_that_is_not_200_is_a_success()
    {
        using var server = new LoopbackServer((req, s, t) =>
            LoopbackServer.WriteAsync(s, 204, "No Content", [], [], t));
        using var request = WebRequest.Get(server.BaseUrl);

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(204, request.responseCode);
        // An answer without a body leaves an empty array, not null.
        Assert.Empty(request.downloadHandler!.data!);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error_with_the_transport_text()
    {
        int port;
        // Binds to a port picked by the system and closes it again, which leaves a port number
        // where nothing is listening.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var request = WebRequest.Get("http://127.0.0.1:" + port + "/x");

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        // The text comes from the transport and can differ between platforms, so only one word is
        // matched. The status stays 0 because no answer arrived.
        Assert.Contains("refused", request.error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0, request.responseCode);
    }

    [Fact]
    public void A_server_that_never_answers_ends_with_Request_timeout()
    {
        using var server = new LoopbackServer((req, s, t) => Task.Delay(Timeout.Infinite, t));
        using var request = WebRequest.Get(server.BaseUrl);
        // The limit is far shorter than WaitMs, so the request ends by its own time-out and not by
        // the test giving up.
        request.timeout = 1;

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request timeout", request.error);
    }

    [Fact]
    public void The_time_out_also_covers_a_body_that_stops_arriving()
    {
        using var server = new LoopbackServer(async (req, s, t) =>
        {
            // Promises 1000 bytes, sends 10 and stalls. The head has arrived by then, so a limit
            // that covered only the wait for an answer would never fire.
            await LoopbackServer.WriteHeadAsync(s, 200, "OK", 1000, [], t);
            await s.WriteAsync(new byte[10], t);
            await s.FlushAsync(t);
            await Task.Delay(Timeout.Infinite, t);
        });
        using var request = WebRequest.Get(server.BaseUrl);
        request.timeout = 1;

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal("Request timeout", request.error);
        // Bytes received before the failure still count.
        Assert.Equal(10ul, request.downloadedBytes);
    }

    [Fact]
    public void Abort_ends_a_stalled_request_and_Wait_returns()
    {
        using var served = new ManualResetEventSlim();
        using var server = new LoopbackServer(async (req, s, t) =>
        {
            served.Set();
            await Task.Delay(Timeout.Infinite, t);
        });
        using var request = WebRequest.Get(server.BaseUrl);
        var op = request.SendWebRequest();
        // The server sets this once it has read the request, so the abort meets a request in
        // flight and not one still connecting.
        Assert.True(served.Wait(WaitMs));
        Assert.False(op.isDone);

        request.Abort();

        // Wait returns true because the request has ended, not because it succeeded; the result
        // tells the two apart.
        Assert.True(op.Wait(WaitMs));
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request aborted", request.error);
    }

    [Fact]
    public void Abort_before_sending_ends_the_request_at_send()
    {
        using var request = WebRequest.Get("http://127.0.0.1:9/never");
        request.Abort();

        // The abort is remembered until here: the request ends inside the call, and no Wait is
        // needed before isDone is read.
        var op = request.SendWebRequest();

        Assert.True(op.isDone);
        Assert.Equal("Request aborted", request.error);
    }

    [Fact]
    public void Progress_advances_without_the_frame_loop_while_the_main_thread_waits()
    {
        var content = Content(200_000);
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(async (req, s, t) =>
        {
            // Announces 200,000 bytes but sends half and then blocks, so progress stands at 0.5
            // until the test releases the rest.
            await LoopbackServer.WriteHeadAsync(s, 200, "OK", content.Length, [], t);
            await s.WriteAsync(content.AsMemory(0, 100_000), t);
            await s.FlushAsync(t);
            release.Wait(t);
            await s.WriteAsync(content.AsMemory(100_000), t);
            await s.FlushAsync(t);
        });
        using var request = WebRequest.Get(server.BaseUrl);
        var op = request.SendWebRequest();

        // Nothing drains the main-thread queue here: the transfer must advance on its own.
        SpinWait.SpinUntil(() => request.downloadedBytes >= 100_000, WaitMs);
        // The value is stable because the server cannot send more before the release. If the spin
        // above ran out of time, this check fails, as its return value is not looked at.
        Assert.Equal(0.5f, op.progress, 3);
        Assert.False(op.isDone);
        // Must come before the Wait below, or the server would hold the second half until the wait
        // ran out.
        release.Set();

        Assert.True(op.Wait(WaitMs));
        Assert.Equal(content, request.downloadHandler!.data);
    }

    [Fact]
    public void A_body_cut_short_of_its_length_is_a_failure()
    {
        using var server = new LoopbackServer(async (req, s, t) =>
        {
            // Promises 5000 bytes and sends 1000; the responder then returns and the connection
            // closes, so the client meets the end of the stream 4000 bytes early.
            await LoopbackServer.WriteHeadAsync(s, 200, "OK", 5000, [], t);
            await s.WriteAsync(new byte[1000], t);
        });
        using var request = WebRequest.Get(server.BaseUrl);

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.False(string.IsNullOrEmpty(request.error));
    }

    [Fact]
    public void Head_reports_status_and_length_without_a_body()
    {
        // Serving answers HEAD with the full Content-Length but no body, so the length is 4321
        // while the downloaded count stays 0.
        using var server = LoopbackServer.Serving(Content(4321));
        using var request = WebRequest.Head(server.BaseUrl + "step.zip");

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("4321", request.GetResponseHeader("Content-Length"));
        Assert.Equal(0ul, request.downloadedBytes);
        Assert.Equal("HEAD", server.Requests.Single().Method);
    }

    [Fact]
    public void Post_sends_the_body_with_its_content_type_and_request_headers()
    {
        // Echoes the body and the content type back, so the test can read from the response what
        // the server received.
        using var server = new LoopbackServer((req, s, t) =>
            LoopbackServer.WriteAsync(s, 200, "OK", req.Body, [("X-Type", req.Header("Content-Type") ?? "")], t));
        using var request = WebRequest.Post(server.BaseUrl + "report", "a=1&b=two");
        request.SetRequestHeader("X-Token", "t1");

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal("a=1&b=two", request.downloadHandler!.text);
        // The test sets no content type, so this value comes from Post itself.
        Assert.Equal("application/x-www-form-urlencoded", request.GetResponseHeader("X-Type"));
        Assert.Equal("t1", server.Requests.Single().Header("X-Token"));
        Assert.Equal("POST", server.Requests.Single().Method);
    }

    [Fact]
    public void A_request_is_sent_once_and_cannot_change_after_sending()
    {
        using var server = LoopbackServer.Serving([1, 2, 3]);
        using var request = WebRequest.Get(server.BaseUrl);
        // Not waited for, so the calls below may meet a running or a finished request; they must
        // throw in both cases.
        request.SendWebRequest();

        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("A", "b"));
        Assert.Throws<InvalidOperationException>(() => request.url = "http://127.0.0.1/other");
        // The refused calls must not have disturbed the request, which still runs to its end.
        Assert.True(request.Wait(WaitMs));
    }

    [Fact]
    public void An_unknown_scheme_is_refused()
    {
        using var request = WebRequest.Get("ftp://127.0.0.1/file");

        request.SendWebRequest().Wait(WaitMs);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        // The bad scheme is reported through result and error; neither Get nor SendWebRequest
        // throws for it.
        Assert.StartsWith("Unsupported protocol", request.error);
    }
}
