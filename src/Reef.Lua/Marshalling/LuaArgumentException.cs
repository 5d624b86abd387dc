namespace Reef.Lua.Marshalling;

/// <summary>A Lua value that cannot become the C# value a member expects.</summary>
internal sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(string message) : base(message)
    {
    }
}
