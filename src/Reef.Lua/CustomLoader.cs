namespace Reef.Lua;

/// <summary>
/// A chunk loader for <c>require</c>: gets the module name as written, may rewrite it (the rewritten name becomes
/// the chunk name), and returns the chunk's text bytes, or null when it has no chunk for that name.
/// </summary>
public delegate byte[]? CustomLoader(ref string fileName);
