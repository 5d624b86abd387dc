namespace Reef.Gui;

/// <summary>
/// Records one frame statistic while running: once per frame it takes the statistic's value and keeps the last
/// <see cref="Capacity"/> of them. Live recorders are listed by <see cref="FrameStats"/> until disposed.
/// Statistics the engine cannot count (it has no batching, skinning or shadows) record 0.
/// </summary>
public sealed class FrameStatRecorder : IDisposable
{
    private readonly long[] samples;
    private int next;

    private FrameStatRecorder(FrameStatCategory category, string name, int capacity)
    {
        Category = category;
        Name = name;
        samples = new long[Math.Max(0, capacity)];
    }

    /// <summary>The statistic's area.</summary>
    public FrameStatCategory Category { get; }

    /// <summary>The statistic's name ("Main Thread", "Draw Calls Count", ...).</summary>
    public string Name { get; }

    /// <summary>How many samples are kept.</summary>
    public int Capacity => samples.Length;

    /// <summary>How many samples are held (up to <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    /// <summary>Whether the recorder takes samples.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The newest sample, or 0 when none was taken.</summary>
    public long LastValue => Count == 0 ? 0 : samples[(next - 1 + samples.Length) % samples.Length];

    /// <summary>Makes and starts a recorder of the statistic <paramref name="name"/> keeping <paramref name="capacity"/> samples.</summary>
    public static FrameStatRecorder StartNew(FrameStatCategory category, string name, int capacity = 1)
    {
        var recorder = new FrameStatRecorder(category, name, capacity) { IsRunning = true };
        FrameStats.Add(recorder);
        return recorder;
    }

    /// <summary>Copies the held samples, oldest first, into <paramref name="destination"/>; returns how many were copied.</summary>
    public int CopyTo(Span<long> destination)
    {
        var n = Math.Min(Count, destination.Length);
        var first = (next - Count + samples.Length) % Math.Max(1, samples.Length);
        for (var i = 0; i < n; i++) destination[i] = samples[(first + i) % samples.Length];
        return n;
    }

    /// <summary>Stops the recorder and removes it from the live list.</summary>
    public void Dispose()
    {
        IsRunning = false;
        FrameStats.Remove(this);
    }

    internal void Record(long value)
    {
        if (!IsRunning || samples.Length == 0) return;
        samples[next] = value;
        next = (next + 1) % samples.Length;
        if (Count < samples.Length) Count++;
    }
}
