namespace Reef.Lua;

/// <summary>
/// A Lua error that reached C#: the message is Lua's error text followed by the Lua traceback. When the error
/// began as a C# exception inside an exported member, that exception is the inner exception (its text and
/// C# stack are also part of the Lua message).
/// </summary>
public sealed class LuaException : Exception
{
    /// <summary>Creates the exception from the Lua error text (traceback included).</summary>
    public LuaException(string message) : base(message)
    {
    }

    /// <summary>Creates the exception from the Lua error text and the C# exception it started from.</summary>
    public LuaException(string message, Exception? inner) : base(message, inner)
    {
    }
}
