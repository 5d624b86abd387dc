
namespace AssetManager;

/// <summary>One asset of the combined resources table; the same record and meaning as an asset map entity.</summary>
public sealed class ResourceConfigEntity
{
    /// <summary>Asset path as the game asks for it, lower-case as the build stores it; the key of the table.</summary>
    public string Path { get; set; } = "";

    /// <summary>Name of the asset inside its bundle.</summary>
    public string AssetName { get; set; } = "";

    /// <summary>Bundle name relative to the live source folder; also the key of the dependency and offset sections.</summary>
    public string AssetBundleName { get; set; } = "";

    /// <summary>Reads Path, AssetName and AssetBundleName; a failure is logged and gives null.</summary>
    public static ResourceConfigEntity? Read(BinaryReader br) =>
        TableCodec.ReadAssetRecord(br) is { } r ? new ResourceConfigEntity { Path = r.Path, AssetName = r.AssetName, AssetBundleName = r.AssetBundleName } : null;

    /// <summary>Reads Path, AssetName and AssetBundleName; a malformed record throws, for the table reader to log once.</summary>
    internal static ResourceConfigEntity ReadRecord(BinaryReader br)
    {
        var (path, assetName, bundleName) = TableCodec.ReadRecord(br);
        return new ResourceConfigEntity { Path = path, AssetName = assetName, AssetBundleName = bundleName };
    }

    /// <summary>Writes Path, AssetName and AssetBundleName as length-prefixed strings.</summary>
    public void Write(BinaryWriter bw) => TableCodec.WriteAssetRecord(bw, Path, AssetName, AssetBundleName);
}
