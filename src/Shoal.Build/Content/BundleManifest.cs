namespace Shoal.Build.Content;

/// <summary>
/// One bundle of a module manifest. In a game module it has a name relative to the module folder
/// ("fish.bundle" becomes the bundle "MODULE/fish.bundle"); in an updater module its name follows from its first
/// asset's path and is left out. Its first asset is the bundle's main object.
/// </summary>
public sealed class BundleManifest
{
    /// <summary>The bundle file's name relative to the module folder (game modules only).</summary>
    public string? Name { get; set; }

    /// <summary>The objects of the bundle, main object first.</summary>
    public List<AssetManifest>? Assets { get; set; }
}
