using Reef.Core;
using Reef.Lua;
using Reef.Net;
using Reef.Threading;

namespace Shoal;

/// <summary>
/// Lets a script watch a response body as it arrives: the length header, every received block and the end of
/// the transfer reach the script's function as the events "recv_length", "tran" and "complete", each with
/// (event name, bytes, number, number). Optionally the whole body is also kept in memory.
/// The request calls this handler on its transfer thread, but Lua belongs to the main thread: the transfer
/// thread only copies each block into a queue that the main-thread dispatcher delivers, in order. The transfer
/// waits for the script where the script decides: at most 4 MiB may be undelivered, and the
/// transfer ends only after "complete" was delivered, so a "tran" answered with false always fails the request,
/// even when the last byte had already arrived. The collected body and the event state are touched on the main
/// thread only; the queue is shared under <c>gate</c>.
/// </summary>
public sealed class HttpDownloadHandler : DownloadHandlerScript
{
    // Undelivered bytes allowed before the transfer waits; a frame delivers everything queued, so this bounds memory, not speed.
    private const long MaxPendingBytes = 4L << 20;

    // The length header comes from the server: preallocation follows it only this far, the rest grows with the data.
    private const int MaxPreallocation = 16 << 20;

    // A transfer waiting for the main thread gives up when no delivery happened for this long (frames stopped, the
    // main thread blocked on this very request, or its queue cleared), instead of holding its thread for ever.
    private static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(30);

    private readonly LuaFunction? eventHandler;
    private readonly bool writeToMemory;
    private readonly byte[] receiveBuffer;
    private readonly object sourceGate = new();
    private byte[] byteSource;
    private int sourceLength;
    private ulong length;

    private readonly object gate = new();
    private readonly Queue<Pending> pending = new();
    private readonly Action pump;
    private long pendingBytes;
    private bool pumpPosted;
    private long completesQueued;
    private long completesDelivered;
    private bool disposed;
    private string? stopReason;
    private long lastDelivery = Environment.TickCount64;
    private int warnedMissingFunction;

    /// <summary>Makes a handler that sends its events to <paramref name="handler"/>; blocks are at most <paramref name="bufferSize"/> bytes.</summary>
    public HttpDownloadHandler(LuaFunction? handler, bool writeToMemory, int bufferSize)
        : base(bufferSize: bufferSize)
    {
        eventHandler = handler;
        this.writeToMemory = writeToMemory;
        receiveBuffer = new byte[bufferSize];
        byteSource = new byte[writeToMemory ? Math.Min(bufferSize, MaxPreallocation) : 0];
        pump = Pump;
    }

    private enum EventKind
    {
        Length,
        Data,
        Complete,
    }

    /// <summary>The length announced by the response header as delivered to the script so far; 0 until one arrives.</summary>
    public ulong contentLength => length;

    /// <summary>A copy of the body collected so far; empty when the body is not collected.</summary>
    public byte[] GetData()
    {
        lock (sourceGate) return byteSource.AsSpan(0, sourceLength).ToArray();
    }

    /// <inheritdoc />
    public override byte[]? data => GetData();

    /// <inheritdoc />
    protected internal override string? OnResponse(long status, ContentRange range, long contentLength)
    {
        if (writeToMemory && contentLength > Array.MaxLength)
            return "body of " + contentLength + " bytes is too large for memory";
        return base.OnResponse(status, range, contentLength);
    }

    /// <inheritdoc />
    protected override void ReceiveContentLength(ulong contentLength) => Enqueue(new Pending(EventKind.Length, null, 0, contentLength));

    /// <inheritdoc />
    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        if (eventHandler is null)
        {
            if (Interlocked.Exchange(ref warnedMissingFunction, 1) == 0)
                Debug.LogError("HttpDownloadHandler has no Lua function; the transfer stops");
            return false;
        }
        var count = Math.Clamp(dataLength, 0, data.Length);
        return Enqueue(new Pending(EventKind.Data, data.AsSpan(0, count).ToArray(), count, 0)) && WaitFor(() => pendingBytes <= MaxPendingBytes);
    }

    /// <inheritdoc />
    protected override void CompleteContent()
    {
        if (eventHandler is null)
            throw new InvalidOperationException("HttpDownloadHandler has no Lua function");
        long mine;
        lock (gate) mine = ++completesQueued;
        if (!Enqueue(new Pending(EventKind.Complete, null, 0, 0)) || !WaitFor(() => completesDelivered >= mine))
            throw new InvalidOperationException(StopReason);
    }

    /// <inheritdoc />
    protected override void Dispose(bool disposing)
    {
        lock (gate)
        {
            disposed = true;
            pending.Clear();
            pendingBytes = 0;
            Monitor.PulseAll(gate);
        }
        eventHandler?.Dispose();
        base.Dispose(disposing);
    }

    private string StopReason
    {
        get
        {
            lock (gate) return stopReason ?? (disposed ? "HttpDownloadHandler was disposed" : "HttpDownloadHandler stopped the transfer");
        }
    }

    // Transfer thread: queues one event and makes sure a delivery is posted; false once the transfer must stop.
    private bool Enqueue(Pending item)
    {
        bool post;
        lock (gate)
        {
            if (stopReason is not null || disposed)
                return false;
            pending.Enqueue(item);
            pendingBytes += item.Count;
            post = !pumpPosted;
            pumpPosted = true;
        }
        if (post)
            MainThreadQueue.Post(pump);
        return true;
    }

    // Transfer thread: waits under the gate until the condition holds; false when the transfer must stop instead.
    private bool WaitFor(Func<bool> condition)
    {
        lock (gate)
        {
            var since = Environment.TickCount64;
            while (stopReason is null && !disposed && !condition())
            {
                if (eventHandler is { IsAlive: false })
                {
                    stopReason = "the Lua function of HttpDownloadHandler is gone";
                    break;
                }
                if (Environment.TickCount64 - Math.Max(since, lastDelivery) > (long)StallLimit.TotalMilliseconds)
                {
                    stopReason = "HttpDownloadHandler: the main thread took no data for " + StallLimit.TotalSeconds + " s";
                    Debug.LogError(stopReason);
                    break;
                }
                Monitor.Wait(gate, 100);
            }
            return stopReason is null && !disposed;
        }
    }

    // Main thread: delivers what was queued when the delivery began; later events wait for the next drain.
    private void Pump()
    {
        int count;
        lock (gate)
        {
            pumpPosted = false;
            lastDelivery = Environment.TickCount64;
            count = pending.Count;
        }
        for (int i = 0; i < count; i++)
        {
            Pending item;
            lock (gate)
            {
                if (stopReason is not null || disposed || !pending.TryDequeue(out item))
                    return;
            }
            string? failure = Deliver(item);
            lock (gate)
            {
                pendingBytes -= item.Count;
                lastDelivery = Environment.TickCount64;
                if (failure is not null && stopReason is null)
                {
                    stopReason = failure;
                    pending.Clear();
                    pendingBytes = 0;
                }
                else if (item.Kind == EventKind.Complete)
                {
                    completesDelivered++;
                }
                Monitor.PulseAll(gate);
            }
        }
    }

    // Main thread: one event to the script; returns why the transfer must stop, or null.
    private string? Deliver(Pending item)
    {
        try
        {
            switch (item.Kind)
            {
                case EventKind.Length:
                    OnLength(item.Length);
                    return null;
                case EventKind.Data:
                    return OnData(item.Bytes!, item.Count);
                default:
                    var all = GetData();
                    eventHandler!.Call("complete", all, all.Length, all.Length);
                    return null;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return "HttpDownloadHandler: " + e.Message;
        }
    }

    private void OnLength(ulong announced)
    {
        length = announced;
        if (eventHandler is not null)
            eventHandler.Call("recv_length", GetData(), announced, announced);
        lock (sourceGate)
        {
            sourceLength = 0;
            var room = (int)Math.Min(announced, MaxPreallocation);
            if (writeToMemory && byteSource.Length < room)
                byteSource = new byte[room];
        }
    }

    private string? OnData(byte[] block, int count)
    {
        if (writeToMemory && count > 0 && !Append(block, count))
            return "body is too large for memory";
        block.AsSpan(0, count).CopyTo(receiveBuffer);
        var answer = eventHandler!.Call(new object?[] { "tran", receiveBuffer, count, length });
        // Lua truth: only nil and false stop; a function that returns nothing stops the transfer too.
        bool go = answer.Length > 0 && answer[0] is not null and not false;
        return go ? null : "HttpDownloadHandler: the Lua function stopped the transfer";
    }

    private bool Append(byte[] block, int count)
    {
        lock (sourceGate)
        {
            long needed = (long)sourceLength + count;
            if (needed > Array.MaxLength)
                return false;
            if (needed > byteSource.Length)
                Array.Resize(ref byteSource, (int)Math.Min(Array.MaxLength, Math.Max(needed, (long)byteSource.Length * 2)));
            block.AsSpan(0, count).CopyTo(byteSource.AsSpan(sourceLength));
            sourceLength += count;
            return true;
        }
    }

    private readonly record struct Pending(EventKind Kind, byte[]? Bytes, int Count, ulong Length);
}
