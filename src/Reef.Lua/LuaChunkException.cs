namespace Reef.Lua;

/// <summary>
/// Thrown by a <see cref="CustomLoader"/> that holds the chunk of a module but cannot give its text (a damaged or
/// wrongly keyed file): <c>require</c> then fails naming the file and the reason, instead of reporting the module
/// as not found.
/// </summary>
public sealed class LuaChunkException : Exception
{
    /// <summary>Makes the failure of <paramref name="fileName"/> for <paramref name="reason"/>.</summary>
    public LuaChunkException(string fileName, string reason) : base("'" + fileName + "' " + reason)
    {
        FileName = fileName;
        Reason = reason;
    }

    /// <summary>The file that holds the chunk.</summary>
    public string FileName { get; }

    /// <summary>Why the chunk cannot be given.</summary>
    public string Reason { get; }
}
