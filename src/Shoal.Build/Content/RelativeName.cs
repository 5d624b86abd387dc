namespace Shoal.Build.Content;

/// <summary>
/// The rule for names that become paths below a folder (bundle names, source files): '/'-separated segments,
/// none of them empty, "." or "..", no backslash, no drive, not rooted. Such a name stays inside its folder on
/// every platform, which is also what the player's own guard insists on.
/// </summary>
public static class RelativeName
{
    /// <summary>Why <paramref name="name"/> is not a plain relative name, or null when it is one.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "it is empty";
        if (name.Contains('\\'))
            return "it holds a backslash; use '/'";
        if (name.Contains('\0') || name.Contains(':'))
            return "it holds a NUL or ':'";
        if (name[0] == '/' || Path.IsPathRooted(name))
            return "it is rooted";
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return "it has an empty, \".\" or \"..\" segment";
        }
        return null;
    }
}
