namespace Shoal.Build;

/// <summary>
/// What to build from and where to: the content source folder and the output folder; optionally a previous
/// build to compute update steps against, the folder the update steps go to, and module versions that replace
/// those of the manifests.
/// </summary>
public sealed record BuildOptions(string ContentFolder, string OutputFolder)
{
    /// <summary>The output folder of an earlier build (or its shipped source folder); null when there is none.</summary>
    public string? PreviousFolder { get; init; }

    /// <summary>Where the update steps are written for the content server; no steps are written when null.</summary>
    public string? ServerFolder { get; init; }

    /// <summary>Where the editor layout of the content is written; none is written when null.</summary>
    public string? EditorFolder { get; init; }

    /// <summary>Module versions that win over the manifests', by module name.</summary>
    public IReadOnlyDictionary<string, ModuleVersion> Versions { get; init; } = new Dictionary<string, ModuleVersion>();
}
