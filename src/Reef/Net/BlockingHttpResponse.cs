using System.Globalization;

namespace Reef.Net;

/// <summary>
/// The answer to a <see cref="BlockingHttpRequest"/>: status, headers and the body stream, which it owns
/// until disposed (disposing mid-body aborts the transfer and frees the connection).
/// <see cref="Error"/> is null only for a status below 400 that arrived in time.
/// </summary>
public sealed class BlockingHttpResponse : IDisposable
{
    private readonly HttpRequestMessage? message;
    private readonly HttpResponseMessage? response;
    private Stream? body;
    private bool disposed;

    private BlockingHttpResponse(BlockingHttpRequest request, HttpRequestMessage? message, HttpResponseMessage? response, string? error)
    {
        Request = request;
        this.message = message;
        this.response = response;
        Error = error;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (response is not null)
        {
            StatusCode = (int)response.StatusCode;
            foreach (var h in response.Headers)
                headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers)
                headers[h.Key] = string.Join(", ", h.Value);
            ContentLength = response.Content.Headers.ContentLength ?? -1;
            ContentRange = ContentRange.Parse(headers.GetValueOrDefault("Content-Range"));
        }
        else
        {
            ContentLength = -1;
        }
        Headers = headers;
        Resume = request.RangeFrom is { } from && Error is null
            ? RangeResume.Decide(StatusCode, ContentRange, from, out _)
            : ResumeDecision.Restart;
    }

    /// <summary>The request this answers.</summary>
    public BlockingHttpRequest Request { get; }

    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public int StatusCode { get; }

    /// <summary>Every header of the answer (case-insensitive names).</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The announced body length, -1 when not given.</summary>
    public long ContentLength { get; }

    /// <summary>The Content-Range header, <see cref="Net.ContentRange.None"/> when absent.</summary>
    public ContentRange ContentRange { get; }

    /// <summary>For a range request: what the body means for the local file (append, restart or reject); Restart otherwise.</summary>
    public ResumeDecision Resume { get; }

    /// <summary>The failure text (connection, time-out, status of 400 or more), or null.</summary>
    public string? Error { get; }

    /// <summary>Whether the answer can be read: no error.</summary>
    public bool IsSuccess => Error is null;

    internal static BlockingHttpResponse Failed(BlockingHttpRequest request, string error) => new(request, null, null, error);

    internal static BlockingHttpResponse From(BlockingHttpRequest request, HttpRequestMessage message, HttpResponseMessage response)
    {
        var code = (int)response.StatusCode;
        string? error = null;
        if (code >= 400)
        {
            error = "HTTP/" + response.Version.ToString(2) + " " + code.ToString(CultureInfo.InvariantCulture)
                    + (string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase);
        }
        return new BlockingHttpResponse(request, message, response, error);
    }

    /// <summary>
    /// Streams the body into <paramref name="sink"/> in chunks of up to <paramref name="bufferSize"/> bytes, each
    /// read bounded by the request's read time-out. Returns null when the body arrived whole (or the sink stopped),
    /// else the failure text (time-out, cut connection, cancellation). Exceptions of the sink reach the caller.
    /// </summary>
    public string? ReadBody(BodyChunkSink sink, CancellationToken cancellation = default, int bufferSize = 1 << 19)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Error is not null)
            return Error;
        var buffer = new byte[bufferSize];
        while (true)
        {
            var n = Read(buffer, cancellation, out var failure);
            if (failure is not null)
                return failure;
            if (n == 0 || !sink(buffer.AsSpan(0, n)))
                return null;
        }
    }

    /// <summary>Reads the next part of the body into <paramref name="buffer"/>; 0 at the end; <paramref name="failure"/> explains a failed read.</summary>
    public int Read(Memory<byte> buffer, CancellationToken cancellation, out string? failure)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        failure = Error;
        if (failure is not null)
            return 0;
        using var perRead = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        perRead.CancelAfter(Request.ReadTimeout);
        try
        {
            body ??= response!.Content.ReadAsStream(perRead.Token);
            var pending = body.ReadAsync(buffer, perRead.Token);
            return pending.IsCompletedSuccessfully ? pending.Result : pending.AsTask().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            failure = "The download was cancelled";
        }
        catch (OperationCanceledException)
        {
            failure = string.Create(CultureInfo.InvariantCulture,
                $"No data from {message!.RequestUri!.Authority} within {Request.ReadTimeout.TotalMilliseconds:0} ms");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or ObjectDisposedException)
        {
            failure = HttpHandlers.Describe(e);
        }
        return 0;
    }

    /// <summary>Stops the transfer and frees its connection.</summary>
    public void Abort() => Dispose();

    /// <summary>Closes the body and the answer.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        body?.Dispose();
        response?.Dispose();
        message?.Dispose();
    }
}
