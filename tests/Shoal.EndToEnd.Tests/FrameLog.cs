using Reef.Core;

namespace Shoal.EndToEnd.Tests;

/// <summary>Captures log lines with the frame they were logged in.</summary>
internal sealed class FrameLog : ILogSink, IDisposable
{
    private readonly List<(int Frame, LogEntry Entry)> lines = [];

    public FrameLog() => Debug.AddSink(this);

    public IReadOnlyList<(int Frame, LogEntry Entry)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    /// <summary>The frame of the first line that contains <paramref name="text"/>, or -1.</summary>
    public int FrameOf(string text)
    {
        lock (lines) return lines.FirstOrDefault(l => l.Entry.ToString().Contains(text, StringComparison.Ordinal), (-1, default)).Frame;
    }

    public int Count(string text)
    {
        lock (lines) return lines.Count(l => l.Entry.ToString().Contains(text, StringComparison.Ordinal));
    }

    public IEnumerable<LogEntry> Problems()
    {
        lock (lines) return lines.Select(l => l.Entry).Where(e => e.Level >= LogLevel.Warning).ToArray();
    }

    /// <summary>Every line with its frame, for failure messages.</summary>
    public string Dump()
    {
        lock (lines) return string.Join(Environment.NewLine, lines.Select(l => l.Frame + ": " + l.Entry));
    }

    public void Write(in LogEntry entry)
    {
        lock (lines) lines.Add((Time.frameCount, entry));
    }

    public void Dispose() => Debug.RemoveSink(this);
}
