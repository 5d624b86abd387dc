namespace Reef.Core;

/// <summary>Appends every entry to a log file; owns the file until disposed.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter writer;

    /// <summary>Opens (creating its folder) and truncates the file at <paramref name="path"/>.</summary>
    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        lock (gate) writer.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff") + " " + entry.Level + " " + entry);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}
