namespace Reef.Media;

/// <summary>
/// A fixed set of frame buffers passed between the decoder thread and the main thread. The decoder rents a
/// free buffer (waiting while all are full: that is what holds ffmpeg back through its pipe), fills it and
/// publishes it; the main thread takes due frames in order and gives buffers back. No buffer is allocated
/// after construction: the one shown in the texture is swapped for the one taken.
/// </summary>
internal sealed class FrameRing
{
    private readonly object gate = new();
    private readonly Stack<byte[]> free = new();
    private readonly Queue<VideoFrame> ready = new();
    private bool closed;

    public FrameRing(int slots, int frameBytes)
    {
        FrameBytes = frameBytes;
        for (var i = 0; i < slots; i++) free.Push(new byte[frameBytes]);
        Capacity = slots;
    }

    public int FrameBytes { get; }

    public int Capacity { get; }

    /// <summary>Decoded frames waiting to be shown.</summary>
    public int Count
    {
        get { lock (gate) return ready.Count; }
    }

    /// <summary>A free buffer, waiting for one; null once the ring is closed.</summary>
    public byte[]? Rent()
    {
        lock (gate)
        {
            while (free.Count == 0 && !closed) Monitor.Wait(gate);
            return closed ? null : free.Pop();
        }
    }

    public void Publish(in VideoFrame frame)
    {
        lock (gate)
        {
            if (closed) return;
            ready.Enqueue(frame);
        }
    }

    public bool TryPeek(out VideoFrame frame)
    {
        lock (gate) return ready.TryPeek(out frame);
    }

    public VideoFrame Take()
    {
        lock (gate) return ready.Dequeue();
    }

    /// <summary>Gives a buffer of the ring's size back for the decoder to fill again.</summary>
    public void Return(byte[] buffer)
    {
        if (buffer.Length != FrameBytes) return;
        lock (gate)
        {
            free.Push(buffer);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Drops the waiting frames back into the free set (a restart from the beginning).</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (ready.Count > 0) free.Push(ready.Dequeue().Pixels);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Wakes and refuses the decoder for good.</summary>
    public void Close()
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
    }
}
