namespace Shoal.Build.Content;

/// <summary>
/// content/MODULE/module.json: the module's version ("MAJOR.MINOR"), its stage ("game" or "updater", game when
/// left out) and its bundles. Every Lua file under the module folder is shipped as a chunk without being listed.
/// </summary>
public sealed class ModuleManifest
{
    /// <summary>The manifest's file name in a module folder; a folder without it is not a module.</summary>
    public const string FileName = "module.json";

    /// <summary>"MAJOR.MINOR".</summary>
    public string? Version { get; set; }

    /// <summary>"game" or "updater".</summary>
    public string? Stage { get; set; }

    /// <summary>The bundles, in the order they are built.</summary>
    public List<BundleManifest>? Bundles { get; set; }
}
