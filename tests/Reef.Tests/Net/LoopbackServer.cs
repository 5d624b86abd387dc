/*
 * Listens on a free loopback port and runs one accept loop, which hands each connection to a task
 * of its own. That task does the TLS handshake if there is a certificate, reads one request,
 * records it and only then calls the responder. Connection tasks and the test share the request
 * list, so it is used under its lock. The stop token reaches reads and responders, so Dispose also
 * ends stalled ones. Responders build their answers with the static write methods, from whole
 * content down to a bare head.
 */
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Reef.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for engine tests: each connection serves one request, then closes.
/// The responder writes raw bytes, so tests can cut bodies, stall, or lie about ranges. Optional TLS.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<LoopbackRequest, Stream, CancellationToken, Task> respond;
    private readonly X509Certificate2? certificate;
    private readonly CancellationTokenSource stop = new();
    private readonly List<LoopbackRequest> requests = [];
    private readonly Task accepting;

    public LoopbackServer(Func<LoopbackRequest, Stream, CancellationToken, Task> respond, X509Certificate2? certificate = null)
    {
        this.respond = respond;
        this.certificate = certificate;
        // The port is bound here, so Port and the addresses built from it are usable once the
        // constructor returns, even before the loop accepts.
        listener.Start();
        accepting = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string BaseUrl => (certificate is null ? "http" : "https") + "://127.0.0.1:" + Port + "/";

    public string HostUrl(string host) => (certificate is null ? "http" : "https") + "://" + host + ":" + Port + "/";

    public IReadOnlyList<LoopbackRequest> Requests
    {
        // The copy is taken under the lock because a connection task may add a request while a
        // test is enumerating.
        get { lock (requests) return requests.ToArray(); }
    }

    /// <summary>A server that hands out <paramref name="content"/> for every path and honours "bytes=N-".</summary>
    public static LoopbackServer Serving(byte[] content, X509Certificate2? certificate = null) =>
        new((request, stream, token) => WriteContentAsync(request, stream, content, honourRange: true, token), certificate);

    public static async Task WriteContentAsync(LoopbackRequest request, Stream stream, byte[] content, bool honourRange, CancellationToken token)
    {
        var range = request.Header("Range");
        // Only the open-ended form is honoured. Another form, such as "bytes=0-99", falls through
        // to the full 200 answer.
        if (honourRange && range is not null && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-'))
        {
            // Skips the six characters of "bytes=" and drops the final dash: "bytes=1000-" has 11
            // characters, so 4 are read from index 6, giving 1000.
            var from = long.Parse(range.AsSpan(6, range.Length - 7), CultureInfo.InvariantCulture);
            if (from >= content.Length)
            {
                await WriteAsync(stream, 416, "Range Not Satisfiable", [], [("Content-Range", "bytes */" + content.Length)], token);
                return;
            }
            await WriteAsync(stream, 206, "Partial Content", content[(int)from..],
                [("Content-Range", $"bytes {from}-{content.Length - 1}/{content.Length}")], token, request.Method == "HEAD");
            return;
        }
        await WriteAsync(stream, 200, "OK", content, [], token, request.Method == "HEAD");
    }

    public static async Task WriteAsync(Stream stream, int status, string reason, byte[] body,
        IEnumerable<(string Name, string Value)> headers, CancellationToken token, bool headOnly = false)
    {
        // The length is that of the body even when headOnly leaves the body out, so HEAD reports
        // the size GET would deliver.
        await WriteHeadAsync(stream, status, reason, body.Length, headers, token);
        if (!headOnly)
            await stream.WriteAsync(body, token);
        await stream.FlushAsync(token);
    }

    /// <summary>
    /// The length is written as given and not compared with what follows, so a responder can
    /// promise 5000 bytes and send 1000. The flush lets the client see the head before any body.
    /// </summary>
    public static async Task WriteHeadAsync(Stream stream, int status, string reason, long contentLength,
        IEnumerable<(string Name, string Value)> headers, CancellationToken token)
    {
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {reason}\r\n");
        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {contentLength}\r\n");
        head.Append("Connection: close\r\n");
        foreach (var (name, value) in headers)
            head.Append(name).Append(": ").Append(value).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token);
        await stream.FlushAsync(token);
    }

    public void Dispose()
    {
        // Cancelling comes first because the accept loop takes any exception as a normal end once
        // stop is cancelled.
        stop.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(5000);
        }
        catch (AggregateException)
        {
            // The accept loop ends by the listener being stopped.
        }
        // Connection tasks are not waited for. One that reads stop.Token after this gets an
        // ObjectDisposedException, which ServeAsync catches.
        stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
            // Not awaited, so a responder that stalls or blocks its thread does not hold up the
            // next connection.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                // A client that refuses the certificate sends no request, so nothing is recorded,
                // whether the handshake throws or the read after it ends early.
                if (certificate is not null)
                {
                    var ssl = new SslStream(stream, leaveInnerStreamOpen: false);
                    await ssl.AuthenticateAsServerAsync(certificate, false, false);
                    stream = ssl;
                }
                await using (stream)
                {
                    var request = await ReadRequestAsync(stream, stop.Token);
                    if (request is null)
                        return;
                    // Recorded before the answer is written, so a test that has its response also
                    // finds the request in Requests.
                    lock (requests) requests.Add(request);
                    await respond(request, stream, stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException
                                      or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
            {
                // The client went away, the TLS handshake was refused, or the server is stopping.
            }
        }
    }

    private static async Task<LoopbackRequest?> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            // Reads one byte at a time to stop exactly after the blank line; a larger read could
            // swallow the start of the body, which is read separately below.
            if (await stream.ReadAsync(one, token) == 0)
                return null;
            buffer.Add(one[0]);
            var n = buffer.Count;
            if (n >= 4 && buffer[n - 4] == '\r' && buffer[n - 3] == '\n' && buffer[n - 2] == '\r' && buffer[n - 1] == '\n')
                break;
            if (n > 64 * 1024)
                return null;
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        // Without a positive Content-Length the body stays empty. If the client closes before
        // sending it all, ReadExactlyAsync throws an IOException, which ServeAsync catches.
        if (headers.TryGetValue("Content-Length", out var lengthText) && int.TryParse(lengthText, out var length) && length > 0)
        {
            body = new byte[length];
            await stream.ReadExactlyAsync(body, token);
        }
        return new LoopbackRequest(first[0], first.Length > 1 ? first[1] : "/", headers, body);
    }
}
