using Reef.Core;

namespace Shoal;

/// <summary>The last few log lines that start with one of the given texts, for the tool's log pane. Safe to log into from any thread.</summary>
public sealed class LogPane : ILogSink, IDisposable
{
    private readonly string[] prefixes;
    private readonly int capacity;
    private readonly Queue<string> lines = new();

    /// <summary>Collects lines that start with one of <paramref name="prefixes"/> (all lines when none), keeping the last <paramref name="capacity"/>.</summary>
    public LogPane(int capacity, params string[] prefixes)
    {
        this.capacity = Math.Max(1, capacity);
        this.prefixes = prefixes;
        Debug.AddSink(this);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public string[] Lines
    {
        get
        {
            lock (lines)
                return [.. lines];
        }
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        var message = entry.Message;
        if (prefixes.Length > 0 && !prefixes.Any(p => message.StartsWith(p, StringComparison.Ordinal)))
            return;
        lock (lines)
        {
            lines.Enqueue(message);
            while (lines.Count > capacity)
                lines.Dequeue();
        }
    }

    /// <inheritdoc />
    public void Dispose() => Debug.RemoveSink(this);
}
