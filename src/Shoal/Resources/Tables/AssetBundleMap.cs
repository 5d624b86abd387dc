using System.Globalization;
using Reef.Core;

namespace AssetManager;

/// <summary>
/// The asset map: asset path -> where the asset lives. Keys compare ordinally and look-ups lower-case with the
/// invariant culture, so the same build finds the same assets on every machine whatever its language.
/// </summary>
public sealed class AssetBundleMap
{
    // Three empty strings: the least an entity can take.
    private const int MinEntityBytes = 3;

    /// <summary>The table, path -> entity, in the order the entries were added.</summary>
    public Dictionary<string, AssetEntity> AssetNameDict { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Reads an asset map payload; a malformed one is logged and gives null. A count of 0 or less gives an empty map.</summary>
    public static AssetBundleMap? Read(BinaryReader br)
    {
        try
        {
            var map = new AssetBundleMap();
            int count = TableCodec.ReadCount(br, MinEntityBytes);
            for (int i = 0; i < count; i++)
                map.AddAssetEntity(AssetEntity.ReadRecord(br));
            return map;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    /// <summary>The entity of <paramref name="path"/> lower-cased, or null; only lower-case keys can be found.</summary>
    public AssetEntity? GetEntity(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return AssetNameDict.TryGetValue(path.ToLower(CultureInfo.InvariantCulture), out var entity) ? entity : null;
    }

    /// <summary>Adds an entity under its path; an existing path is warned about and keeps its first entity.</summary>
    public void AddAssetEntity(AssetEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (!AssetNameDict.TryAdd(entity.Path, entity))
            Debug.LogWarning("AddAssetEntity has exists " + entity.Path);
    }

    /// <summary>Adds every entry of <paramref name="other"/> whose key this map lacks (entities shared, not copied); common keys keep this map's entity.</summary>
    public void MergeFrom(AssetBundleMap? other)
    {
        if (other is null)
        {
            Debug.LogWarning("AssetBundleMap:can't merge from others");
            return;
        }
        foreach (var (key, entity) in other.AssetNameDict)
        {
            if (!AssetNameDict.TryAdd(key, entity))
                Debug.LogWarning("AssetBundleMap:other.AssetNameDict has same key:" + key);
        }
    }

    /// <summary>Writes the count, then every entity in the table's order.</summary>
    public void Write(BinaryWriter bw)
    {
        bw.Write(AssetNameDict.Count);
        foreach (var entity in AssetNameDict.Values)
            entity.Write(bw);
    }
}
