namespace Reef.Core;

/// <summary>Receives every log entry. Sinks are called on the thread that logged, so they must be thread-safe.</summary>
public interface ILogSink
{
    /// <summary>Takes one entry.</summary>
    void Write(in LogEntry entry);
}
