using Reef.Threading;

namespace Reef.Net;

/// <summary>
/// Tracks a sent <see cref="WebRequest"/>. <see cref="isDone"/> and <see cref="progress"/> move on their own;
/// <see cref="completed"/> is raised on the main thread, at the first dispatcher drain after the request ended.
/// </summary>
public sealed class WebRequestAsyncOperation
{
    private readonly object gate = new();
    private Action<WebRequestAsyncOperation>? handlers;
    private bool ended;

    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    /// <summary>The request this operation tracks.</summary>
    public WebRequest webRequest { get; }

    /// <summary>Whether the request ended.</summary>
    public bool isDone => webRequest.isDone;

    /// <summary>The download fraction, 0 to 1.</summary>
    public float progress => webRequest.downloadProgress;

    /// <summary>Raised once on the main thread after the request ended; a handler added later is called at the next drain.</summary>
    public event Action<WebRequestAsyncOperation> completed
    {
        add
        {
            bool late;
            lock (gate)
            {
                late = ended;
                if (!late)
                    handlers += value;
            }
            if (late)
                MainThreadQueue.Post(() => value(this));
        }
        remove
        {
            lock (gate) handlers -= value;
        }
    }

    /// <summary>Blocks until the request ended or the time-out passed; true when it ended.</summary>
    public bool Wait(int millisecondsTimeout = Timeout.Infinite) => webRequest.Wait(millisecondsTimeout);

    internal void OnEnded()
    {
        Action<WebRequestAsyncOperation>? toCall;
        lock (gate)
        {
            ended = true;
            toCall = handlers;
            handlers = null;
        }
        if (toCall is not null)
            MainThreadQueue.Post(() => toCall(this));
    }
}
