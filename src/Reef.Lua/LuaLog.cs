namespace Reef.Lua;

/// <summary>
/// The binding's log hook. Reef.Lua cannot see the engine's log, so the engine (or the host) points these at its
/// own sink at start-up; until then messages go to standard error.
/// </summary>
public static class LuaLog
{
    /// <summary>Receives warnings of the binding (calls into disposed machines, released handles).</summary>
    public static Action<string> Warning = message => Console.Error.WriteLine("[Lua warning] " + message);

    /// <summary>Receives errors of the binding that have no caller to report to (finalizers, __gc).</summary>
    public static Action<string> Error = message => Console.Error.WriteLine("[Lua error] " + message);

    internal static void Warn(string message)
    {
        try { Warning(message); }
        catch (Exception) { Console.Error.WriteLine("[Lua warning] " + message); }
    }

    internal static void Fail(string message)
    {
        try { Error(message); }
        catch (Exception) { Console.Error.WriteLine("[Lua error] " + message); }
    }
}
