namespace Shoal.Build.Content;

/// <summary>One object that a bundle will hold, with where it comes from and the name it is stored under.</summary>
public sealed class PlannedAsset
{
    /// <summary>Creates the plan of one object.</summary>
    public PlannedAsset(PlannedBundle bundle, AssetKind kind, string path, string objectName, AssetManifest manifest, bool inAssetMap)
    {
        Bundle = bundle;
        Kind = kind;
        Path = path;
        ObjectName = objectName;
        Manifest = manifest;
        InAssetMap = inAssetMap;
    }

    /// <summary>The bundle that holds the object.</summary>
    public PlannedBundle Bundle { get; }

    /// <summary>What the object is.</summary>
    public AssetKind Kind { get; }

    /// <summary>The asset path as written in the manifest.</summary>
    public string Path { get; }

    /// <summary>The asset map's key: the path lower-cased with the invariant culture, so the map reads the same on every machine.</summary>
    public string Key => Path.ToLowerInvariant();

    /// <summary>The object's name inside its bundle: the asset path, or for a scene the path it is loaded by.</summary>
    public string ObjectName { get; }

    /// <summary>The manifest entry it was planned from.</summary>
    public AssetManifest Manifest { get; }

    /// <summary>Whether the game looks the object up by its path (false for the texture a sprite brings along).</summary>
    public bool InAssetMap { get; }

    /// <summary>The absolute source file, for kinds that have one.</summary>
    public string? SourceFile { get; init; }

    /// <summary>For a sprite made from its own image: the texture object that carries the image, in the same bundle.</summary>
    public PlannedAsset? OwnTexture { get; set; }
}
