namespace Reef.Core;

/// <summary>
/// The engine log. Entries go to every registered sink; a sink that throws is dropped from that write only,
/// so logging can never take the caller down.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];

    /// <summary>Logs a line at information level.</summary>
    public static void Log(object? message) => Write(new LogEntry(LogLevel.Info, Text(message)));

    /// <summary>Logs a line at warning level.</summary>
    public static void LogWarning(object? message) => Write(new LogEntry(LogLevel.Warning, Text(message)));

    /// <summary>Logs a line at error level.</summary>
    public static void LogError(object? message) => Write(new LogEntry(LogLevel.Error, Text(message)));

    /// <summary>Logs an exception with its type, message and stack.</summary>
    public static void LogException(Exception exception) =>
        Write(new LogEntry(LogLevel.Exception, exception.GetType().FullName + ": " + exception.Message, exception));

    /// <summary>Logs an exception with a leading line of context.</summary>
    public static void LogException(string context, Exception exception) =>
        Write(new LogEntry(LogLevel.Exception, context + " " + exception.GetType().FullName + ": " + exception.Message, exception));

    /// <summary>Adds a sink; entries logged from now on reach it.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    /// <summary>Removes a sink added before; unknown sinks are ignored.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Whether the console sink prints; tests and the headless runner may quiet it.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    private static void Write(in LogEntry entry)
    {
        foreach (var sink in Volatile.Read(ref sinks))
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception e)
            {
                // A broken sink must not break the caller; report it on stderr, which cannot recurse into Debug.
                Console.Error.WriteLine("log sink " + sink.GetType().Name + " failed: " + e.Message);
            }
        }
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";
}
