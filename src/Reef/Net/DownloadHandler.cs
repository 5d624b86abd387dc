using System.Text;

namespace Reef.Net;

/// <summary>
/// Receives the body of a <see cref="WebRequest"/>. The request calls <see cref="OnResponse"/> once, then
/// <see cref="OnData"/> per chunk, then <see cref="OnComplete"/> once, all on its transfer thread (never the
/// main thread), so a handler does its own locking for anything it shows to other threads.
/// A handler serves one request; the request disposes it unless told otherwise.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    private volatile bool done;
    private volatile string? failure;

    /// <summary>Whether the request finished with this handler (successfully or not).</summary>
    public bool isDone => done;

    /// <summary>The handler's own failure text (a file error, a refused range answer), or null.</summary>
    public string? error => failure;

    /// <summary>The body as bytes, for handlers that keep it; null otherwise.</summary>
    public virtual byte[]? data => null;

    /// <summary>The body as UTF-8 text, for handlers that keep it; null otherwise.</summary>
    public virtual string? text
    {
        get
        {
            var bytes = data;
            return bytes is null ? null : Encoding.UTF8.GetString(bytes);
        }
    }

    /// <summary>Whether the body of a status of 400 or more is given to the handler (a file handler must not store an error page).</summary>
    protected internal virtual bool ReceivesErrorBody => false;

    /// <summary>Called once when the status and headers arrived; returns an error text to refuse the body, or null.</summary>
    protected internal virtual string? OnResponse(long status, ContentRange range, long contentLength) => null;

    /// <summary>Called for each chunk of the body; returns false to stop the transfer (the request then fails).</summary>
    protected internal abstract bool OnData(ReadOnlySpan<byte> chunk);

    /// <summary>Called once when the transfer ended; <paramref name="success"/> tells whether the whole body arrived.</summary>
    protected internal virtual void OnComplete(bool success)
    {
    }

    internal void Finish(bool success, string? handlerError)
    {
        if (handlerError is not null)
            failure = handlerError;
        try
        {
            OnComplete(success && handlerError is null);
        }
        catch (Exception e)
        {
            failure ??= e.Message;
            throw;
        }
        finally
        {
            done = true;
        }
    }

    internal void Fail(string message) => failure ??= message;

    /// <summary>Releases files or buffers the handler holds.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases resources; called once from <see cref="Dispose()"/>.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }
}
