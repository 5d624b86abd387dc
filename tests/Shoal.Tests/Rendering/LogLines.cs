/*
 * Registers itself as a log sink on construction and unregisters on disposal, keeping the entries
 * between so that a test can count those containing a text.
 */
using Reef.Core;

namespace Shoal.Tests.Rendering;

/// <summary>Collects log lines while it lives.</summary>
internal sealed class LogLines : ILogSink, IDisposable
{
    private readonly List<LogEntry> lines = [];

    public LogLines() => Debug.AddSink(this);

    public int Count(string text)
    {
        // The lock keeps a Write on another thread from changing the list during the count.
        lock (lines) return lines.Count(l => l.ToString().Contains(text, StringComparison.Ordinal));
    }

    public void Write(in LogEntry entry)
    {
        lock (lines) lines.Add(entry);
    }

    public void Dispose() => Debug.RemoveSink(this);
}
