using AssetManager;

namespace Shoal.Build.Content;

/// <summary>
/// The files that build steps other than the bundles step write into a module's shipped folder: the asset map and
/// the dependency table of a game module, the compiled chunk of each Lua source and the module's file list. A
/// bundle under one of these names would be overwritten by that step without a word, so the planner refuses it.
/// </summary>
public static class ReservedModuleFiles
{
    /// <summary>The Lua sources of a module, full paths in ordinal order; each ships as a compiled chunk.</summary>
    public static IEnumerable<string> LuaSources(ContentModule module) =>
        Directory.GetFiles(module.Folder, "*" + BuildLayout.LuaSourceExtension, SearchOption.AllDirectories)
            .Where(f => f.EndsWith(BuildLayout.LuaSourceExtension, StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal);

    /// <summary>
    /// Every reserved name of a module relative to the shipped source folder ("brelk/filelist.txt"), compared
    /// without regard to letter case as some file systems do, with what the file is.
    /// </summary>
    public static Dictionary<string, string> Of(ContentModule module)
    {
        var reserved = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (module.Stage == ModuleStage.Game)
        {
            reserved[module.Name + "/" + ContentTableFiles.AssetMapFileName] = "the asset map of module " + module.Name;
            reserved[module.Name + "/" + ContentTableFiles.DependenceFileName] = "the dependency table of module " + module.Name;
        }
        reserved[module.Name + "/" + FileList.FileName] = "the file list of module " + module.Name;
        if (Directory.Exists(module.Folder))
        {
            foreach (var source in LuaSources(module))
            {
                var relative = module.Name + "/" + Path.GetRelativePath(module.Folder, source).Replace('\\', '/');
                var chunk = relative[..^BuildLayout.LuaSourceExtension.Length] + BuildLayout.LuaChunkExtension;
                reserved.TryAdd(chunk, "the Lua chunk of " + relative);
            }
        }
        return reserved;
    }
}
