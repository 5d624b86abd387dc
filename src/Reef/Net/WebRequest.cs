using System.Globalization;
using System.Net.Http.Headers;
using Reef.Core;

namespace Reef.Net;

/// <summary>
/// One HTTP(S) or local-file request. <see cref="SendWebRequest"/> starts the transfer on a background task,
/// so it advances without the frame loop: the main thread may poll <see cref="isDone"/> or block in
/// <see cref="Wait"/> without deadlocking. Supports http://, https://, file:// and bare local paths.
/// A status of 400 or more is a failure (<see cref="WebRequestResult.ProtocolError"/>). The request owns its
/// download handler unless <see cref="disposeDownloadHandlerOnDispose"/> is false.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The GET method.</summary>
    public const string kHttpVerbGET = "GET";

    /// <summary>The POST method.</summary>
    public const string kHttpVerbPOST = "POST";

    /// <summary>The HEAD method.</summary>
    public const string kHttpVerbHEAD = "HEAD";

    private const int ChunkSize = 1 << 16;

    private static readonly HttpClient Client = new(HttpHandlers.Create(64, TimeSpan.FromSeconds(15)), disposeHandler: true)
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly object gate = new();
    private readonly List<KeyValuePair<string, string>> requestHeaders = [];
    private readonly ManualResetEventSlim ended = new(false);
    private Dictionary<string, string>? responseHeaders;
    private CancellationTokenSource? cancel;
    private WebRequestAsyncOperation? operation;
    private string requestUrl;
    private DownloadHandler? handler;
    private byte[]? body;
    private string? bodyType;
    private long received;
    private long expected = -1;
    private long status;
    private volatile bool done;
    private volatile bool aborted;
    private bool sent;
    private bool disposed;
    private bool transferRunning;
    private string? failure;
    private WebRequestResult outcome = WebRequestResult.InProgress;

    /// <summary>Makes a request for <paramref name="url"/> with <paramref name="method"/>; no handler means the body is discarded.</summary>
    public WebRequest(string url, string method = kHttpVerbGET, DownloadHandler? downloadHandler = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        requestUrl = url;
        this.method = method.ToUpperInvariant();
        handler = downloadHandler;
    }

    /// <summary>A GET whose body is kept in memory.</summary>
    public static WebRequest Get(string url) => new(url, kHttpVerbGET, new DownloadHandlerBuffer());

    /// <summary>A HEAD request: status and headers only.</summary>
    public static WebRequest Head(string url) => new(url, kHttpVerbHEAD);

    /// <summary>A POST of a form text (application/x-www-form-urlencoded) whose answer is kept in memory.</summary>
    public static WebRequest Post(string url, string postData) =>
        Post(url, System.Text.Encoding.UTF8.GetBytes(postData ?? ""), "application/x-www-form-urlencoded");

    /// <summary>A POST of raw bytes with the given content type whose answer is kept in memory.</summary>
    public static WebRequest Post(string url, byte[] postData, string contentType)
    {
        ArgumentNullException.ThrowIfNull(postData);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        return new WebRequest(url, kHttpVerbPOST, new DownloadHandlerBuffer()) { body = postData, bodyType = contentType };
    }

    /// <summary>A GET that stores the body in <paramref name="path"/>, replacing it only on success.</summary>
    public static WebRequest GetFile(string url, string path) => new(url, kHttpVerbGET, new DownloadHandlerFile(path));

    /// <summary>A GET that continues <paramref name="path"/> from its current length with a range request.</summary>
    public static WebRequest GetAppend(string url, string path)
    {
        var append = new DownloadHandlerAppendFile(path);
        var request = new WebRequest(url, kHttpVerbGET, append);
        request.SetRequestHeader("Range", RangeResume.RangeHeader(append.startLength));
        return request;
    }

    /// <summary>The address; can change until the request is sent.</summary>
    public string url
    {
        get => requestUrl;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ThrowIfSent();
            requestUrl = value;
        }
    }

    /// <summary>The HTTP method.</summary>
    public string method { get; }

    /// <summary>Seconds after which the whole transfer is abandoned with the error "Request timeout"; 0 waits forever.</summary>
    public int timeout { get; set; }

    /// <summary>Where the body goes; null discards it. Can change until the request is sent.</summary>
    public DownloadHandler? downloadHandler
    {
        get => handler;
        set
        {
            ThrowIfSent();
            handler = value;
        }
    }

    /// <summary>Whether <see cref="Dispose"/> also disposes the download handler.</summary>
    public bool disposeDownloadHandlerOnDispose { get; set; } = true;

    /// <summary>Whether the request ended (success, failure or abort).</summary>
    public bool isDone => done;

    /// <summary>The fraction of the body received, 0 to 1; 0 while the length is unknown, 1 once done.</summary>
    public float downloadProgress
    {
        get
        {
            if (done)
                return 1f;
            var total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Min(1f, (float)((double)Interlocked.Read(ref received) / total)) : 0f;
        }
    }

    /// <summary>Body bytes received so far.</summary>
    public ulong downloadedBytes => (ulong)Interlocked.Read(ref received);

    /// <summary>The HTTP status, 0 before an answer (also for a missing local file).</summary>
    public long responseCode => Interlocked.Read(ref status);

    /// <summary>The failure text, null while running and after success.</summary>
    public string? error => done ? failure : null;

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until then.</summary>
    public WebRequestResult result => done ? outcome : WebRequestResult.InProgress;

    /// <summary>Sets a request header; only before sending.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();
        requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        requestHeaders.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>A request header set before, or null.</summary>
    public string? GetRequestHeader(string name) =>
        requestHeaders.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>A response header (case-insensitive name), or null before the answer or when absent.</summary>
    public string? GetResponseHeader(string name)
    {
        lock (gate) return responseHeaders is not null && responseHeaders.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>A copy of every response header, or null before the answer.</summary>
    public Dictionary<string, string>? GetResponseHeaders()
    {
        lock (gate) return responseHeaders is null ? null : new Dictionary<string, string>(responseHeaders, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>Starts the transfer and returns the operation that tracks it; a request is sent once.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (sent)
                throw new InvalidOperationException("The request was already sent.");
            sent = true;
            operation = new WebRequestAsyncOperation(this);
            if (aborted)
            {
                Complete(WebRequestResult.ConnectionError, "Request aborted", onCallerThread: true);
                return operation;
            }
            cancel = new CancellationTokenSource();
            transferRunning = true;
        }
        if (timeout > 0)
            cancel.CancelAfter(TimeSpan.FromSeconds(timeout));
        var run = cancel.Token;
        _ = Task.Run(() => TransferAsync(run));
        return operation;
    }

    /// <summary>Blocks until the request ended or the time-out passed; true when it ended. Safe on the main thread.</summary>
    public bool Wait(int millisecondsTimeout = System.Threading.Timeout.Infinite) => ended.Wait(millisecondsTimeout);

    /// <summary>Stops the transfer; the request ends with the error "Request aborted". Does nothing once done.</summary>
    public void Abort()
    {
        if (done)
            return;
        aborted = true;
        lock (gate)
        {
            if (!sent)
                return;
        }
        TryCancel();
    }

    /// <summary>Aborts a running transfer and releases the handler (unless told not to).</summary>
    public void Dispose()
    {
        bool releaseNow;
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            releaseNow = !transferRunning;
        }
        Abort();
        if (releaseNow)
            ReleaseHandler();
    }

    private void ThrowIfSent()
    {
        if (sent)
            throw new InvalidOperationException("The request was already sent.");
    }

    private void TryCancel()
    {
        try
        {
            cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The transfer already ended and released its token.
        }
    }

    private async Task TransferAsync(CancellationToken token)
    {
        var (kind, target) = Classify(requestUrl);
        try
        {
            switch (kind)
            {
                case UrlKind.Http:
                    await HttpAsync(new Uri(target), token).ConfigureAwait(false);
                    break;
                case UrlKind.File:
                    await FileAsync(target, token).ConfigureAwait(false);
                    break;
                default:
                    Complete(WebRequestResult.ConnectionError, "Unsupported protocol: " + requestUrl);
                    break;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            Complete(WebRequestResult.ConnectionError, aborted ? "Request aborted" : "Request timeout");
        }
        catch (HandlerException e)
        {
            Complete(WebRequestResult.DataProcessingError, e.Message);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or UriFormatException
                                  or System.Security.Authentication.AuthenticationException or NotSupportedException)
        {
            Complete(WebRequestResult.ConnectionError, HttpHandlers.Describe(e));
        }
        catch (Exception e)
        {
            Debug.LogException("WebRequest " + requestUrl + ":", e);
            Complete(WebRequestResult.ConnectionError, HttpHandlers.Describe(e));
        }
    }

    private async Task HttpAsync(Uri uri, CancellationToken token)
    {
        using var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (body is not null)
        {
            message.Content = new ByteArrayContent(body);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(bodyType!);
        }
        foreach (var (name, value) in requestHeaders)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var code = (long)response.StatusCode;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers)
            headers[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers)
            headers[h.Key] = string.Join(", ", h.Value);
        lock (gate) responseHeaders = headers;
        Interlocked.Exchange(ref status, code);
        var length = response.Content.Headers.ContentLength ?? -1;
        Interlocked.Exchange(ref expected, length);
        var failed = code >= 400;
        var statusText = "HTTP/" + response.Version.ToString(2) + " " + code.ToString(CultureInfo.InvariantCulture)
                         + (string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase);
        if (handler is not null && (!failed || handler.ReceivesErrorBody))
        {
            Begin(code, ContentRange.Parse(headers.GetValueOrDefault("Content-Range")), length);
            if (method != kHttpVerbHEAD)
            {
                await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                await PumpAsync(stream, token).ConfigureAwait(false);
            }
        }
        Complete(failed ? WebRequestResult.ProtocolError : WebRequestResult.Success, failed ? statusText : null);
    }

    private async Task FileAsync(string path, CancellationToken token)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, ChunkSize, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Complete(WebRequestResult.ConnectionError, "Cannot open file " + path + ": " + e.Message);
            return;
        }
        await using (stream.ConfigureAwait(false))
        {
            var total = stream.Length;
            var first = FileRangeStart(total);
            long code = first > 0 ? 206 : 200;
            if (first > total)
            {
                Interlocked.Exchange(ref status, 416);
                Complete(WebRequestResult.ProtocolError, "Requested range not satisfiable: " + path);
                return;
            }
            var range = first > 0 ? ContentRange.Of(first, total - 1, total) : ContentRange.None;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
            {
                ["Content-Length"] = (total - first).ToString(CultureInfo.InvariantCulture),
            };
            if (range.IsValid)
                headers["Content-Range"] = range.ToString();
            lock (gate) responseHeaders = headers;
            Interlocked.Exchange(ref status, code);
            Interlocked.Exchange(ref expected, total - first);
            if (handler is not null)
            {
                Begin(code, range, total - first);
                if (method != kHttpVerbHEAD)
                {
                    stream.Position = first;
                    await PumpAsync(stream, token).ConfigureAwait(false);
                }
            }
            Complete(WebRequestResult.Success, null);
        }
    }

    // A local read honours "bytes=N-" so that resuming from a file:// source behaves like a server that supports ranges.
    private long FileRangeStart(long total)
    {
        var range = GetRequestHeader("Range");
        if (range is null || !range.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase) || !range.EndsWith('-'))
            return 0;
        return long.TryParse(range.AsSpan(6, range.Length - 7), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private void Begin(long code, ContentRange range, long length)
    {
        string? refusal;
        try
        {
            refusal = handler!.OnResponse(code, range, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HandlerException(e.Message);
        }
        if (refusal is not null)
        {
            handler.Fail(refusal);
            throw new HandlerException(refusal);
        }
    }

    private async Task PumpAsync(Stream stream, CancellationToken token)
    {
        var buffer = new byte[ChunkSize];
        while (true)
        {
            var n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n <= 0)
                return;
            bool more;
            try
            {
                more = handler!.OnData(buffer.AsSpan(0, n));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HandlerException(e.Message);
            }
            var total = Interlocked.Add(ref received, n);
            var length = Interlocked.Read(ref expected);
            if (length > 0)
                operation?.OnProgress((float)((double)total / length));
            if (!more)
                throw new HandlerException(handler.error ?? "The download handler stopped the transfer");
        }
    }

    private void Complete(WebRequestResult how, string? message, bool onCallerThread = false)
    {
        if (done)
            return;
        if (handler is not null)
        {
            try
            {
                handler.Finish(how == WebRequestResult.Success, how == WebRequestResult.Success ? null : message);
            }
            catch (Exception e)
            {
                // The body arrived but could not be stored: the request has failed, not succeeded.
                how = WebRequestResult.DataProcessingError;
                message = e.Message;
            }
        }
        failure = message;
        outcome = how;
        done = true;
        bool release;
        lock (gate)
        {
            transferRunning = false;
            release = disposed;
        }
        cancel?.Dispose();
        // Queued before the end is signalled, so whoever sees Wait return finds the engine side's completion in
        // the very next drain. On the caller's thread the handlers run here and now, after the signal, so that
        // a handler that waits on the request does not block for ever.
        if (!onCallerThread)
            operation?.OnEnded(onMainThread: false);
        ended.Set();
        if (onCallerThread)
            operation?.OnEnded(onMainThread: true);
        if (release)
            ReleaseHandler();
    }

    private void ReleaseHandler()
    {
        if (disposeDownloadHandlerOnDispose)
            handler?.Dispose();
    }

    private static (UrlKind Kind, string Target) Classify(string url)
    {
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return (UrlKind.Http, url);
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            // "file://" put in front of a bare path (absolute or relative) is how callers turn a path into a URL,
            // so the rest is first taken as it stands; an escaped form ("%20") is read when only that exists.
            var rest = url[7..];
            if (!File.Exists(rest))
            {
                var unescaped = Uri.UnescapeDataString(rest);
                if (File.Exists(unescaped))
                    rest = unescaped;
            }
            return (UrlKind.File, rest);
        }
        return url.Contains("://", StringComparison.Ordinal) ? (UrlKind.Other, url) : (UrlKind.File, url);
    }

    private enum UrlKind
    {
        Http,
        File,
        Other,
    }

    private sealed class HandlerException(string message) : Exception(message);
}
