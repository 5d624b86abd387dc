namespace Reef.Core;

/// <summary>
/// Collects log entries while it is alive, for tests and for the headless runner's checks.
/// Registers itself on creation and unregisters on dispose.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = [];

    /// <summary>Starts capturing.</summary>
    public LogCapture() => Debug.AddSink(this);

    /// <summary>A snapshot of what was captured so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    /// <summary>The captured messages at the given level.</summary>
    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (entries) return entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();
    }

    /// <summary>Whether some captured message contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(string text)
    {
        lock (entries) return entries.Any(e => e.ToString().Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Forgets what was captured.</summary>
    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    /// <inheritdoc />
    public void Dispose() => Debug.RemoveSink(this);
}
