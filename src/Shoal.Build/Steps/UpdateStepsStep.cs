using Shoal.Build.Update;

namespace Shoal.Build.Steps;

/// <summary>
/// Given a server folder, writes the update steps that bring a player from the previous build (or from nothing)
/// to this one. A module gets steps when its version rose; the last step carries every file added or changed
/// since the previous build and the module's complete file list, from which the player deletes what is gone.
/// Steps in between that the server folder lacks carry the list alone, so a player at the previous version finds
/// every step it asks for. A new major is different: a player of any older version, however far behind, steps to
/// (major, 0) at once, so that step carries the whole module. A module whose files changed but whose version did
/// not fails the build: players would never fetch the change.
/// </summary>
public sealed class UpdateStepsStep : IBuildStep
{
    /// <inheritdoc />
    public string Name => "update steps";

    /// <inheritdoc />
    public void Run(BuildContext context)
    {
        var options = context.Options;
        if (options.ServerFolder is null)
        {
            if (options.PreviousFolder is not null)
                throw new ContentBuildException("--previous needs --server-out: the folder the update steps go to");
            return;
        }
        var previous = options.PreviousFolder is null ? new Dictionary<string, FileList>() : PreviousBuild.Load(options.PreviousFolder);
        var server = Path.GetFullPath(options.ServerFolder);
        Directory.CreateDirectory(server);

        foreach (var module in context.Modules)
        {
            var now = context.FileLists[module.Name];
            var before = previous.GetValueOrDefault(module.Name);
            var beforeVersion = before?.Version ?? ModuleVersion.None;
            var beforeFiles = before?.Files ?? new Dictionary<string, string>();

            var changed = now.Files.Where(f => beforeFiles.GetValueOrDefault(f.Key) != f.Value).Select(f => f.Key).ToList();
            var gone = beforeFiles.Keys.Count(p => !now.Files.ContainsKey(p));
            if (now.Version == beforeVersion)
            {
                if (changed.Count > 0 || gone > 0)
                    throw new ContentBuildException("module " + module.Name + " changed since the previous build (" + changed.Count + " file(s) added or changed, " +
                                                    gone + " removed) but keeps version " + now.Version + "; raise \"version\" in " +
                                                    module.ManifestPath + " or pass --version " + module.Name + "=MAJOR.MINOR");
                continue;
            }
            if (!now.Version.IsAfter(beforeVersion))
                throw new ContentBuildException("module " + module.Name + " goes back from version " + beforeVersion + " to " + now.Version +
                                                "; players never step down");

            var steps = now.Version.StepsFrom(beforeVersion);
            var listFile = context.ShippedPath(now.OwnPath);
            var newMajor = now.Version.Major > beforeVersion.Major;
            foreach (var step in steps.Take(steps.Count - 1))
            {
                var name = step.StepName(module.Name);
                if (File.Exists(Path.Combine(server, name + StepArchive.ArchiveExtension)) && File.Exists(Path.Combine(server, name + StepArchive.DescriptorExtension)))
                    continue;
                var files = newMajor && step.Minor == 0 ? now.Files.Keys : [];
                Record(context, StepArchive.Write(server, name, Entries(context, module.Name, files, listFile)));
            }

            var last = steps[^1];
            Record(context, StepArchive.Write(server, last.StepName(module.Name),
                Entries(context, module.Name, newMajor && last.Minor == 0 ? now.Files.Keys : changed, listFile)));
        }
    }

    // Entry path (relative to the module folder) -> shipped file, the module's list among them.
    private static Dictionary<string, string> Entries(BuildContext context, string module, IEnumerable<string> paths, string listFile)
    {
        var entries = paths.ToDictionary(p => p[(module.Length + 1)..], p => context.ShippedPath(p), StringComparer.Ordinal);
        entries[FileList.FileName] = listFile;
        return entries;
    }

    private static void Record(BuildContext context, (string Archive, string Descriptor) written)
    {
        context.ServerFiles.Add(written.Archive);
        context.ServerFiles.Add(written.Descriptor);
    }
}
