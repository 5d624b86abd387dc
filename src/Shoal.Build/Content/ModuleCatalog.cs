using System.Text.Json;
using System.Text.Json.Serialization;

namespace Shoal.Build.Content;

/// <summary>
/// Finds the modules of a content folder: every direct subfolder with a module manifest, in ordinal name order.
/// Manifests are read strictly (unknown properties fail), since a misspelt key would otherwise ship content
/// without what the author meant.
/// </summary>
public static class ModuleCatalog
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// The modules of <paramref name="contentFolder"/>, with versions from <paramref name="versionOverrides"/> in
    /// place of their manifests' where given. An override for a module that does not exist fails.
    /// </summary>
    public static IReadOnlyList<ContentModule> Load(string contentFolder, IReadOnlyDictionary<string, ModuleVersion> versionOverrides)
    {
        var modules = new List<ContentModule>();
        var folders = Directory.GetDirectories(contentFolder)
            .Where(d => File.Exists(Path.Combine(d, ModuleManifest.FileName)))
            .OrderBy(d => Path.GetFileName(d), StringComparer.Ordinal);
        foreach (var folder in folders)
            modules.Add(Read(folder, versionOverrides));

        foreach (var name in versionOverrides.Keys)
        {
            if (!modules.Any(m => m.Name == name))
                throw new ContentBuildException("--version names module \"" + name + "\", which the content folder does not have");
        }
        return modules;
    }

    private static ContentModule Read(string folder, IReadOnlyDictionary<string, ModuleVersion> versionOverrides)
    {
        var name = Path.GetFileName(folder);
        var manifestPath = Path.Combine(folder, ModuleManifest.FileName);
        if (!IsModuleName(name))
            throw new ContentBuildException(manifestPath + ": a module folder name is letters, digits, '_' or '-', not \"" + name + "\"");
        if (name == BuildLayout.InternalRes)
            throw new ContentBuildException(manifestPath + ": " + BuildLayout.InternalRes + " holds the built-in files and cannot be a module");

        ModuleManifest manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<ModuleManifest>(File.ReadAllText(manifestPath), Options)
                       ?? throw new ContentBuildException(manifestPath + ": the manifest is empty");
        }
        catch (JsonException e)
        {
            throw new ContentBuildException(manifestPath + ": not a valid module manifest: " + e.Message, e);
        }

        if (!versionOverrides.TryGetValue(name, out var version) && !ModuleVersion.TryParse(manifest.Version, out version))
            throw new ContentBuildException(manifestPath + ": \"version\" must be \"MAJOR.MINOR\" with whole numbers, not \"" + manifest.Version + "\"");

        var stage = manifest.Stage switch
        {
            null or "game" => ModuleStage.Game,
            "updater" => ModuleStage.Updater,
            _ => throw new ContentBuildException(manifestPath + ": \"stage\" is \"game\" or \"updater\", not \"" + manifest.Stage + "\""),
        };
        return new ContentModule(name, Path.GetFullPath(folder), version, stage, manifest);
    }

    /// <summary>Whether a text is a module name: one plain segment of letters, digits, '_' or '-'.</summary>
    public static bool IsModuleName(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
}
