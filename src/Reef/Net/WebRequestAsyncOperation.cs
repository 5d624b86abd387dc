using Reef.Core;
using Reef.Threading;

namespace Reef.Net;

/// <summary>
/// Tracks a sent <see cref="WebRequest"/>; routines can yield it. Its own <see cref="isDone"/> and
/// <see cref="progress"/> read the request, so they move without the frame loop and a blocking wait on the main
/// thread cannot deadlock. The engine side of the operation (the base class's done flag that routines wait on,
/// and the <see cref="AsyncOperation.completed"/> event) completes on the main thread at the first dispatcher
/// drain after the request ended, because completion handlers belong to the main thread.
/// </summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    /// <summary>The request this operation tracks.</summary>
    public WebRequest webRequest { get; }

    /// <summary>Whether the request ended; true as soon as the transfer ended, on any thread.</summary>
    public new bool isDone => webRequest.isDone;

    /// <summary>The download fraction, 0 to 1, as the transfer advances.</summary>
    public new float progress => webRequest.downloadProgress;

    /// <summary>Blocks until the request ended or the time-out passed; true when it ended.</summary>
    public bool Wait(int millisecondsTimeout = Timeout.Infinite) => webRequest.Wait(millisecondsTimeout);

    internal void OnEnded(bool onMainThread)
    {
        if (onMainThread)
            Complete();
        else
            MainThreadQueue.Post(Complete);
    }

    internal void OnProgress(float value) => ReportProgress(value);
}
