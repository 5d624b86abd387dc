using Reef.Core;

namespace Shoal;

/// <summary>
/// Small file-system helpers that make a directory or file exist or not exist, and copy a directory tree.
/// </summary>
public static class PathUtility
{
    /// <summary>Creates <paramref name="dir"/> with every missing parent when it does not exist; errors reach the caller.</summary>
    public static void EnsureExistDirectory(string dir)
    {
        if (!Directory.Exists(dir))
            Directory.CreateDirectory(dir);
    }

    /// <summary>
    /// Creates the directory part of <paramref name="file"/> with every missing parent. Never throws: a failure is
    /// logged and the caller's own write then fails in its own way.
    /// </summary>
    public static void EnsureExistFileDirectory(string file)
    {
        try
        {
            var dir = Path.GetDirectoryName(file);
            if (!Directory.Exists(dir))
                Directory.CreateDirectory(dir!);
        }
        catch (Exception e)
        {
            Debug.Log("EnsureExistFileDirectory:" + file);
            Debug.LogError(e);
        }
    }

    /// <summary>Deletes <paramref name="dir"/> with everything below it when it exists; errors reach the caller.</summary>
    public static void EnsureNotExistDirectory(string dir)
    {
        if (Directory.Exists(dir))
            DeleteTree(dir);
    }

    /// <summary>
    /// Deletes the whole directory that holds <paramref name="file"/>, with everything below it, when it exists;
    /// errors reach the caller.
    /// </summary>
    public static void EnsureNotExistFileDirectory(string file)
    {
        var dir = Path.GetDirectoryName(file);
        if (Directory.Exists(dir))
            DeleteTree(dir);
    }

    /// <summary>Deletes <paramref name="file"/> when it exists; errors reach the caller.</summary>
    public static void EnsureNotExistFile(string file)
    {
        if (File.Exists(file))
            File.Delete(file);
    }

    /// <summary>
    /// Copies the tree below <paramref name="sourceFolder"/> into <paramref name="destFolder"/>, replacing files of
    /// the same name and keeping files only the destination has. Returns 1, or 0 after logging an error of this
    /// level; a failed subdirectory is logged by its own call and does not change this call's result.
    /// </summary>
    public static int CopyFolder(string sourceFolder, string destFolder)
    {
        try
        {
            if (IsSameOrInside(destFolder, sourceFolder))
                throw new IOException("cannot copy folder " + sourceFolder + " into itself: " + destFolder);

            if (!Directory.Exists(destFolder))
                Directory.CreateDirectory(destFolder);

            foreach (var file in Directory.GetFiles(sourceFolder))
                ReplaceFile(file, Path.Combine(destFolder, Path.GetFileName(file)));

            foreach (var dir in Directory.GetDirectories(sourceFolder))
                CopyFolder(dir, Path.Combine(destFolder, Path.GetFileName(dir)));

            return 1;
        }
        catch (Exception e)
        {
            Debug.LogError("CopyFolder " + sourceFolder + " -> " + destFolder + ": " + e);
            return 0;
        }
    }

    // A copy that stops half way must not leave a truncated file where a good one was: the bytes go to a
    // temporary file beside the destination, which then replaces it in one rename. The temporary name is fresh
    // and made without overwriting, so no file of the destination's own is ever replaced or deleted by it.
    private static void ReplaceFile(string source, string dest)
    {
        var folder = Path.GetDirectoryName(dest) ?? ".";
        var name = Path.GetFileName(dest);
        string? temp = null;
        try
        {
            using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                FileStream? output = null;
                while (output is null)
                {
                    var candidate = Path.Combine(folder, name + "." + Guid.NewGuid().ToString("N") + ".copying");
                    if (File.Exists(candidate)) continue;
                    // CreateNew fails on an existing file instead of truncating it; only a file made here is ours.
                    output = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                    temp = candidate;
                }

                using (output) input.CopyTo(output);
            }

            File.Move(temp!, dest, overwrite: true);
            temp = null;
        }
        finally
        {
            if (temp is not null && File.Exists(temp))
                File.Delete(temp);
        }
    }

    // A recursive delete of a file-system root would wipe the machine; no caller means that.
    private static void DeleteTree(string dir)
    {
        var full = Path.GetFullPath(dir);
        if (Path.GetPathRoot(full) is { } root && string.Equals(Path.TrimEndingDirectorySeparator(full), Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal))
            throw new IOException("refusing to delete the file-system root " + full);
        Directory.Delete(dir, recursive: true);
    }

    // Copying a folder into itself would recurse into each copy it just made until paths grow too long.
    private static bool IsSameOrInside(string path, string folder)
    {
        var p = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        var f = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return p == f || p.StartsWith(f + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
