namespace Shoal.Build.Update;

/// <summary>
/// The file lists of an earlier build, read from its shipped source folder: the folder given, its
/// StreamingAssets/src, or its src, whichever holds a dirs.txt.
/// </summary>
public static class PreviousBuild
{
    /// <summary>The file list of every module that dirs.txt names, by module name.</summary>
    public static IReadOnlyDictionary<string, FileList> Load(string folder)
    {
        var full = Path.GetFullPath(folder);
        string[] candidates = [Path.Combine(full, BuildLayout.ShippedSource), Path.Combine(full, "src"), full];
        var shipped = candidates.FirstOrDefault(c => File.Exists(Path.Combine(c, BuildLayout.DirsFileName)))
                      ?? throw new ContentBuildException("previous build not found: no " + BuildLayout.DirsFileName + " in " +
                                                         string.Join(", ", candidates.Distinct()));

        var lists = new Dictionary<string, FileList>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllText(Path.Combine(shipped, BuildLayout.DirsFileName)).Split('\n'))
        {
            var module = line.Trim();
            if (module.Length == 0)
                continue;
            var path = Path.Combine(shipped, module, FileList.FileName);
            if (!File.Exists(path))
                throw new ContentBuildException("previous build " + shipped + ": module " + module + " has no " + FileList.FileName);
            if (!lists.TryAdd(module, FileList.Parse(module, File.ReadAllText(path), path)))
                throw new ContentBuildException("previous build " + shipped + ": " + BuildLayout.DirsFileName + " names module " + module + " twice");
        }
        return lists;
    }
}
