namespace Reef.Lua.Tests.Support;

/// <summary>Collects the binding's warnings and errors while alive, then puts the previous hooks back.</summary>
public sealed class LuaLogCapture : IDisposable
{
    private readonly Action<string> _warning = LuaLog.Warning;
    private readonly Action<string> _error = LuaLog.Error;

    public LuaLogCapture()
    {
        LuaLog.Warning = m => { lock (Warnings) Warnings.Add(m); };
        LuaLog.Error = m => { lock (Errors) Errors.Add(m); };
    }

    public List<string> Warnings { get; } = [];

    public List<string> Errors { get; } = [];

    public void Dispose()
    {
        LuaLog.Warning = _warning;
        LuaLog.Error = _error;
    }
}
