using System.Globalization;
using Reef.Core;

namespace AssetManager;

/// <summary>
/// The asset map, the dependency table and a 16-bit offset per bundle in one payload. The host never reads it
/// itself; it is the build's single-file form of the tables and shares their encoding, so both sides agree.
/// Keys compare ordinally, exactly as stored.
/// </summary>
public sealed class ResourcesConfig
{
    // The least each record can take: three empty strings; a name and an int32 count; a name and a uint16.
    private const int MinEntityBytes = 3;
    private const int MinDependsBytes = 1 + 4;
    private const int MinOffsetBytes = 1 + 2;

    /// <summary>Asset path -> entity, in the order the entries were added.</summary>
    public Dictionary<string, ResourceConfigEntity> AssetNameDic { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Bundle name -> the bundles it needs, in the order the entries were added.</summary>
    public Dictionary<string, string[]> BunldeDepends { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Bundle name -> offset, in the order the entries were added.</summary>
    public Dictionary<string, ushort> BundleOffset { get; set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads the entity, dependency and offset sections in that order. A malformed payload, or a bundle named twice
    /// in the dependency or offset section, is logged and gives null; a negative count reads as nothing.
    /// </summary>
    public static ResourcesConfig? Read(BinaryReader br)
    {
        try
        {
            var cfg = new ResourcesConfig();
            int entities = TableCodec.ReadCount(br, MinEntityBytes);
            for (int i = 0; i < entities; i++)
                cfg.AddAssetEntity(ResourceConfigEntity.ReadRecord(br));

            int depends = TableCodec.ReadCount(br, MinDependsBytes);
            for (int i = 0; i < depends; i++)
            {
                var name = TableCodec.ReadString(br);
                cfg.AddDepends(name, TableCodec.ReadStrings(br, TableCodec.ReadCount(br, 1)));
            }

            int offsets = TableCodec.ReadCount(br, MinOffsetBytes);
            for (int i = 0; i < offsets; i++)
            {
                var name = TableCodec.ReadString(br);
                cfg.AddOffset(name, br.ReadUInt16());
            }
            return cfg;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    /// <summary>Writes the three sections, each count followed by its entries in the table's order.</summary>
    public void Write(BinaryWriter bw)
    {
        bw.Write(AssetNameDic.Count);
        foreach (var entity in AssetNameDic.Values)
            entity.Write(bw);

        bw.Write(BunldeDepends.Count);
        foreach (var (name, deps) in BunldeDepends)
        {
            TableCodec.WriteString(bw, name);
            var list = deps ?? [];
            bw.Write(list.Length);
            foreach (var dep in list)
                TableCodec.WriteString(bw, dep);
        }

        bw.Write(BundleOffset.Count);
        foreach (var (name, offset) in BundleOffset)
        {
            TableCodec.WriteString(bw, name);
            bw.Write(offset);
        }
    }

    /// <summary>The entity of <paramref name="path"/> lower-cased, or null; only lower-case keys can be found.</summary>
    public ResourceConfigEntity? GetEntity(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return AssetNameDic.TryGetValue(path.ToLower(CultureInfo.InvariantCulture), out var entity) ? entity : null;
    }

    /// <summary>The bundles that <paramref name="strAssetbundleName"/> needs; a new empty array when none are stored.</summary>
    public string[] GetDepends(string strAssetbundleName)
    {
        ArgumentNullException.ThrowIfNull(strAssetbundleName);
        return BunldeDepends.TryGetValue(strAssetbundleName, out var deps) && deps is not null ? deps : [];
    }

    /// <summary>The bundles that the entity's bundle needs; a null entity gives an empty array.</summary>
    public string[] GetDepends(ResourceConfigEntity? entity) => entity is null ? [] : GetDepends(entity.AssetBundleName);

    /// <summary>The offset stored for <paramref name="strAssetbundleName"/>, or 0.</summary>
    public ushort GetOffset(string strAssetbundleName)
    {
        ArgumentNullException.ThrowIfNull(strAssetbundleName);
        return BundleOffset.TryGetValue(strAssetbundleName, out var offset) ? offset : (ushort)0;
    }

    /// <summary>The offset of the entity's bundle; a null entity gives 0.</summary>
    public ushort GetOffset(ResourceConfigEntity? entity) => entity is null ? (ushort)0 : GetOffset(entity.AssetBundleName);

    /// <summary>Adds an entity under its path; an existing path is warned about and keeps its first entity.</summary>
    public void AddAssetEntity(ResourceConfigEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (!AssetNameDic.TryAdd(entity.Path, entity))
            Debug.LogWarning("AddAssetEntity has exists " + entity.Path);
    }

    /// <summary>Adds a bundle with the bundles it needs; a name already present throws.</summary>
    public void AddDepends(string abName, string[] deps) => BunldeDepends.Add(abName, deps);

    /// <summary>Adds a bundle's offset; a name already present throws.</summary>
    public void AddOffset(string abName, ushort offset) => BundleOffset.Add(abName, offset);

    /// <summary>
    /// Takes from <paramref name="otherCfg"/>, section by section, every entry whose key this table lacks (values
    /// shared, not copied); each common key is warned about and keeps this table's value.
    /// </summary>
    public void MergeFrom(ResourcesConfig? otherCfg)
    {
        if (otherCfg is null)
        {
            Debug.LogWarning("ResourcesConfig:can't merge from other cfg");
            return;
        }
        foreach (var (key, entity) in otherCfg.AssetNameDic)
        {
            if (!AssetNameDic.TryAdd(key, entity))
                Debug.LogWarning("ResourcesConfig:otherCfg.AssetNameDic has same key:" + key);
        }
        foreach (var (key, deps) in otherCfg.BunldeDepends)
        {
            if (!BunldeDepends.TryAdd(key, deps))
                Debug.LogWarning("ResourcesConfig:otherCfg.BunldeDepends has same key:" + key);
        }
        foreach (var (key, offset) in otherCfg.BundleOffset)
        {
            if (!BundleOffset.TryAdd(key, offset))
                Debug.LogWarning("ResourcesConfig:otherCfg.BundleOffset has same key:" + key);
        }
    }
}
