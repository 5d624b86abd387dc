namespace Shoal;

/// <summary>
/// Checks for the paths that reach the update from outside (file lists, module names, archive entries) before any
/// of them is joined to the live source or cache folder: each must stay below the folder it is joined to.
/// </summary>
internal static class ContentPaths
{
    /// <summary>A module name: one plain folder name, no separator, no "." or "..", no NUL, not rooted.</summary>
    public static bool IsPlainSegment(string? name) =>
        !string.IsNullOrEmpty(name)
        && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', '\0', ':']) < 0
        && name.Trim().Length == name.Length;

    /// <summary>
    /// A relative path with '/' separators: not rooted, no backslash, no NUL, no empty, "." or ".." segment.
    /// </summary>
    public static bool IsSafeRelative(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/' || path.Contains('\\') || path.Contains('\0') || Path.IsPathRooted(path))
            return false;
        if (path.Length > 1 && path[1] == ':')
            return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return false;
        }
        return true;
    }

    /// <summary>A path of a module's file list: safe, and inside the module's folder ("module/...").</summary>
    public static bool IsInModule(string path, string module) =>
        IsSafeRelative(path) && path.Length > module.Length + 1 && path.StartsWith(module + "/", StringComparison.Ordinal);

    /// <summary>
    /// Joins a checked relative path to <paramref name="root"/> and makes sure the full result lies below the root
    /// (compared with the root plus "/", so a sibling such as "root2" does not pass). Null when it does not.
    /// </summary>
    public static string? JoinInside(string root, string relative)
    {
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)).Replace('\\', '/');
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative)).Replace('\\', '/');
        return full.StartsWith(fullRoot + "/", StringComparison.Ordinal) ? full : null;
    }
}
