using System.Globalization;

namespace Reef.Net;

/// <summary>
/// An HTTP client for worker threads: each call blocks its caller and never the main thread's frame loop.
/// <see cref="Send"/> never throws for the network's or the server's failures; they come back as
/// <see cref="BlockingHttpResponse.Error"/>, a status of 400 or more included. Certificates are checked the
/// standard way (<see cref="TrustedRoots"/>). A client owns its connection pool; dispose it when done.
/// </summary>
public sealed class BlockingHttpClient : IDisposable
{
    private static readonly object SharedGate = new();
    private static BlockingHttpClient? shared;
    private static int connectionLimit = 16;

    private readonly HttpClient client;

    /// <summary>Makes a client with its own connection pool.</summary>
    public BlockingHttpClient(BlockingHttpClientOptions? options = null)
    {
        options ??= new BlockingHttpClientOptions();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.MaxConnectionsPerServer);
        Options = options;
        client = new HttpClient(HttpHandlers.Create(options.MaxConnectionsPerServer, options.ConnectTimeout), disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>The settings this client was made with.</summary>
    public BlockingHttpClientOptions Options { get; }

    /// <summary>
    /// The process-wide connection limit per server of <see cref="Shared"/>. Changing it makes a new shared
    /// client for later requests; answers already open keep their connections until they are disposed.
    /// </summary>
    public static int ConnectionLimitPerServer
    {
        get { lock (SharedGate) return connectionLimit; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            lock (SharedGate)
            {
                if (value == connectionLimit)
                    return;
                connectionLimit = value;
                // Not disposed: a worker may still be reading an answer through it; its idle connections time out.
                shared = null;
            }
        }
    }

    /// <summary>The process-wide client, with <see cref="ConnectionLimitPerServer"/> connections per server.</summary>
    public static BlockingHttpClient Shared
    {
        get
        {
            lock (SharedGate)
                return shared ??= new BlockingHttpClient(new BlockingHttpClientOptions { MaxConnectionsPerServer = connectionLimit });
        }
    }

    /// <summary>
    /// Sends the GET and blocks until the status and headers arrived (or it failed, timed out or was cancelled).
    /// The answer holds the body stream open: read it with <see cref="BlockingHttpResponse.ReadBody"/>, and dispose it.
    /// </summary>
    public BlockingHttpResponse Send(BlockingHttpRequest request, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return BlockingHttpResponse.Failed(request, "Unsupported address: " + request.Url);
        if (request.RangeFrom is < 0)
            return BlockingHttpResponse.Failed(request, "A range cannot start before byte 0");
        var message = new HttpRequestMessage(HttpMethod.Get, uri);
        if (request.RangeFrom is { } from)
            message.Headers.TryAddWithoutValidation("Range", RangeResume.RangeHeader(from));
        using var waitForHead = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        waitForHead.CancelAfter(request.ResponseTimeout);
        HttpResponseMessage response;
        try
        {
            response = client.Send(message, HttpCompletionOption.ResponseHeadersRead, waitForHead.Token);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            message.Dispose();
            return BlockingHttpResponse.Failed(request, "The request was cancelled");
        }
        catch (OperationCanceledException) when (!waitForHead.IsCancellationRequested)
        {
            // Neither the caller nor the response clock cancelled: the handler's connect time-out did.
            message.Dispose();
            return BlockingHttpResponse.Failed(request, string.Create(CultureInfo.InvariantCulture,
                $"No connection to {uri.Authority} within {Options.ConnectTimeout.TotalMilliseconds:0} ms"));
        }
        catch (OperationCanceledException)
        {
            message.Dispose();
            return BlockingHttpResponse.Failed(request, string.Create(CultureInfo.InvariantCulture,
                $"No answer from {uri.Authority} within {request.ResponseTimeout.TotalMilliseconds:0} ms"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or System.Security.Authentication.AuthenticationException)
        {
            message.Dispose();
            return BlockingHttpResponse.Failed(request, HttpHandlers.Describe(e));
        }
        return BlockingHttpResponse.From(request, message, response);
    }

    /// <summary>Closes the client's connections.</summary>
    public void Dispose() => client.Dispose();
}
