namespace Reef.Core;

/// <summary>Severity of a log entry, lowest first.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
