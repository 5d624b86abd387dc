using AssetManager;

namespace Shoal.Build.Steps;

/// <summary>
/// Fingerprints every file of every module folder in the shipped source folder into the module's
/// "filelist.txt", then writes "dirs.txt" naming the modules. The list of modules comes last, so a build that
/// stopped half-way has no dirs.txt and is not mistaken for a finished one.
/// </summary>
public sealed class FileListsStep : IBuildStep
{
    /// <inheritdoc />
    public string Name => "file lists";

    /// <inheritdoc />
    public void Run(BuildContext context)
    {
        var lists = new Dictionary<string, FileList>(StringComparer.Ordinal);
        foreach (var module in context.Modules)
        {
            var list = new FileList(module.Name, module.Version);
            var folder = context.ShippedPath(module.Name);
            if (Directory.Exists(folder))
            {
                foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
                {
                    var path = module.Name + "/" + Path.GetRelativePath(folder, file).Replace('\\', '/');
                    if (path != list.OwnPath)
                        list.Add(path, Fingerprint(file));
                }
            }
            context.WriteShipped(list.OwnPath, System.Text.Encoding.UTF8.GetBytes(list.ToText()));
            lists.Add(module.Name, list);
        }
        context.FileLists = lists;

        var dirs = string.Concat(context.Modules.Select(m => m.Name + "\n"));
        context.WriteShipped(BuildLayout.DirsFileName, System.Text.Encoding.UTF8.GetBytes(dirs));
    }

    /// <summary>A file's fingerprint: its MD5 as lower-case hex.</summary>
    public static string Fingerprint(string file) => MD5Helper.ComputeFileMD5(file).ToLowerInvariant();
}
