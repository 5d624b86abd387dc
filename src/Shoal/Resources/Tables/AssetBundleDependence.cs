using Reef.Core;

namespace AssetManager;

/// <summary>
/// The dependency table: bundle name -> the bundles to load before it, in load order. Names compare ordinally,
/// exactly as stored. The bundle cache relies on the table holding no cycle; the build checks that with
/// <see cref="CheckEndlessLoop"/> before it ships a table.
/// </summary>
public sealed class AssetBundleDependence
{
    // A name (at least its length byte) and an int32 count of dependencies.
    private const int MinEntryBytes = 1 + 4;

    /// <summary>The table, bundle name -> dependencies, in the order the entries were added.</summary>
    public Dictionary<string, string[]> BunldeDepends { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Reads a dependency table payload; a malformed one, or one that lists a bundle twice, is logged and gives null.</summary>
    public static AssetBundleDependence? Read(BinaryReader br)
    {
        try
        {
            var table = new AssetBundleDependence();
            int count = TableCodec.ReadCount(br, MinEntryBytes);
            for (int i = 0; i < count; i++)
            {
                var name = TableCodec.ReadString(br);
                int n = TableCodec.ReadCount(br, 1);
                if (n < 0)
                    throw new InvalidDataException("negative dependency count " + n + " for bundle " + name);
                table.AddDepends(name, TableCodec.ReadStrings(br, n));
            }
            return table;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    /// <summary>The dependencies of exactly <paramref name="assetbundleName"/>; an empty array when none are stored.</summary>
    public string[] GetDepends(string assetbundleName)
    {
        ArgumentNullException.ThrowIfNull(assetbundleName);
        return BunldeDepends.TryGetValue(assetbundleName, out var deps) && deps is not null ? deps : [];
    }

    /// <summary>The dependencies of the entity's bundle; a null entity gives an empty array.</summary>
    public string[] GetDepends(AssetEntity? entity) => entity is null ? [] : GetDepends(entity.AssetBundleName);

    /// <summary>Adds a bundle with its dependencies; a name already present throws.</summary>
    public void AddDepends(string assetbundleName, string[] deps) => BunldeDepends.Add(assetbundleName, deps);

    /// <summary>Adds every entry of <paramref name="other"/> whose name this table lacks (arrays shared); common names keep this table's entry.</summary>
    public void MergeFrom(AssetBundleDependence? other)
    {
        if (other is null)
        {
            Debug.LogWarning("AssetBundleDependence:can't merge from others");
            return;
        }
        foreach (var (key, deps) in other.BunldeDepends)
        {
            if (!BunldeDepends.TryAdd(key, deps))
                Debug.LogWarning("AssetBundleDependence:other.BunldeDepends has same key:" + key);
        }
    }

    /// <summary>Writes the count, then per entry in the table's order: the name, the number of dependencies, the names.</summary>
    public void Write(BinaryWriter bw)
    {
        bw.Write(BunldeDepends.Count);
        foreach (var (name, deps) in BunldeDepends)
        {
            TableCodec.WriteString(bw, name);
            var list = deps ?? [];
            bw.Write(list.Length);
            foreach (var dep in list)
                TableCodec.WriteString(bw, dep);
        }
    }

    /// <summary>
    /// Walks the dependencies from every bundle, depth first, and logs at error level each place where a
    /// dependency closes a cycle on the current path ("circular reference    " + p + "----" + name). The walk
    /// never follows such an edge, so it ends on any table. Returns whether a cycle was found.
    /// </summary>
    public bool CheckEndlessLoop()
    {
        bool found = false;
        foreach (var name in BunldeDepends.Keys)
            found |= Check(name, [name]);
        return found;
    }

    private bool Check(string name, List<string> path)
    {
        if (!BunldeDepends.TryGetValue(name, out var deps) || deps is null || deps.Length == 0)
            return false;
        foreach (var p in path)
        {
            if (Array.IndexOf(deps, p) >= 0)
            {
                Debug.LogError("circular reference    " + p + "----" + name);
                return true;
            }
        }
        bool found = false;
        foreach (var d in deps)
        {
            if (d is null)
                continue;
            found |= Check(d, [.. path, d]);
        }
        return found;
    }
}
