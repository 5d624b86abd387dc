namespace Reef.Core;

/// <summary>One line of the engine log: its level, its text and, for exceptions, the exception itself.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null)
{
    /// <summary>The line as sinks print it: the message, then the exception's type, text and stack when there is one.</summary>
    public override string ToString() => Exception is null ? Message : Message + Environment.NewLine + Exception;
}
