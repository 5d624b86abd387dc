using Reef.Core;

namespace Shoal;

/// <summary>
/// The one check that keeps names from Lua and from the content's tables inside the live source folder. Bundle
/// names and the game's folder name are joined to that folder by text, so a name that is rooted, climbs with a ".."
/// segment, or otherwise resolves outside the folder would open a file the content never shipped. Such a name is
/// refused with a warning before anything is loaded or counted.
/// </summary>
internal static class BundlePathGuard
{
    /// <summary>
    /// The full path of <paramref name="relativeName"/> under <paramref name="root"/>, or null (after a warning
    /// naming <paramref name="what"/>) when the name is empty, rooted, holds a ".." segment or leaves the root.
    /// </summary>
    public static string? Resolve(string root, string? relativeName, string what)
    {
        var reason = Refusal(root, relativeName);
        if (reason is null)
            return root + "/" + relativeName;
        Debug.LogWarning(what + " refused (" + reason + "): " + (relativeName ?? "<null>"));
        return null;
    }

    /// <summary>Why <paramref name="relativeName"/> may not be joined to <paramref name="root"/>, or null when it may.</summary>
    public static string? Refusal(string root, string? relativeName)
    {
        if (string.IsNullOrEmpty(relativeName))
            return "empty";
        if (relativeName.Contains('\0'))
            return "holds a NUL character";
        if (Path.IsPathRooted(relativeName) || relativeName[0] == '/' || relativeName[0] == '\\')
            return "rooted";
        foreach (var segment in relativeName.Split('/', '\\'))
        {
            if (segment == "..")
                return "climbs out with ..";
        }
        string full, top;
        try
        {
            top = Path.GetFullPath(root).TrimEnd('/', '\\');
            full = Path.GetFullPath(root + "/" + relativeName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "not a path: " + e.Message;
        }
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(top + Path.DirectorySeparatorChar, comparison) && !full.StartsWith(top + "/", comparison))
            return "resolves outside " + top;
        return null;
    }
}
