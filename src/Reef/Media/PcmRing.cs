namespace Reef.Media;

/// <summary>
/// A byte ring of decoded sound between the audio decoder thread (which waits while it is full) and the main
/// thread (which takes what is there and never waits).
/// </summary>
internal sealed class PcmRing
{
    private readonly object gate = new();
    private readonly byte[] data;
    private int start;
    private int count;
    private bool closed;

    public PcmRing(int capacity) => data = new byte[capacity];

    public int Count
    {
        get { lock (gate) return count; }
    }

    /// <summary>Copies all of <paramref name="source"/> in, waiting for room; false once closed.</summary>
    public bool Write(ReadOnlySpan<byte> source)
    {
        while (!source.IsEmpty)
        {
            lock (gate)
            {
                while (count == data.Length && !closed) Monitor.Wait(gate);
                if (closed) return false;
                var end = (start + count) % data.Length;
                var room = Math.Min(data.Length - count, data.Length - end);
                var n = Math.Min(room, source.Length);
                source[..n].CopyTo(data.AsSpan(end, n));
                count += n;
                source = source[n..];
            }
        }
        return true;
    }

    /// <summary>Copies up to <paramref name="target"/>'s length out; returns how many bytes came.</summary>
    public int Read(Span<byte> target)
    {
        lock (gate)
        {
            var total = 0;
            while (count > 0 && !target.IsEmpty)
            {
                var n = Math.Min(Math.Min(count, data.Length - start), target.Length);
                data.AsSpan(start, n).CopyTo(target);
                start = (start + n) % data.Length;
                count -= n;
                total += n;
                target = target[n..];
            }
            if (total > 0) Monitor.PulseAll(gate);
            return total;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            start = 0;
            count = 0;
            Monitor.PulseAll(gate);
        }
    }

    public void Close()
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
    }
}
