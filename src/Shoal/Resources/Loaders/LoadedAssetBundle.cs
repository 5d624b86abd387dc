using System.Collections;
using Reef.Assets;
using Reef.Core;
using Object = Reef.Core.Object;

namespace AssetManager;

/// <summary>
/// One bundle the bundle cache holds open: the engine bundle, the descrambling stream the engine reads it from,
/// the number of loads not yet unloaded, and the objects taken from it by name. The record owns the stream and
/// closes it in <see cref="Release"/>; objects are fetched from the engine at most once and then served from
/// <see cref="AllObjs"/>, where a name may also map to null (an object the bundle does not hold).
/// </summary>
public sealed class LoadedAssetBundle
{
    private AssetBundle? m_AssetBundle;
    private Stream? m_Stream;

    /// <summary>The bundle name; the record's key in the cache.</summary>
    public string AssetsBundleName { get; set; } = "";

    /// <summary>The number of loads not yet unloaded.</summary>
    public int ReferencedCount { get; set; }

    /// <summary>Set once the engine bundle has been loaded.</summary>
    public bool Done { get; set; }

    /// <summary>Objects taken from the bundle, by object name.</summary>
    public Dictionary<string, Object?> AllObjs { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Load progress of the bundle; nothing moves it from 0.</summary>
    public float Progress { get; set; }

    /// <summary>The release count of the cache when this record was made.</summary>
    internal int Generation { get; set; }

    /// <summary>The engine bundle; kept after release, when the engine reports it as gone.</summary>
    public AssetBundle? AssetBundle => m_AssetBundle;

    /// <summary>The open stream, or null after release.</summary>
    public Stream? Stream => m_Stream;

    /// <summary>Whether the engine bundle exists and has not been unloaded.</summary>
    public bool ABValid => m_AssetBundle is not null && !m_AssetBundle.isUnloaded && !m_AssetBundle.IsDestroyed;

    /// <summary>Stores the engine bundle.</summary>
    public void SetAb(AssetBundle? ab) => m_AssetBundle = ab;

    /// <summary>Stores the stream the engine reads the bundle from.</summary>
    public void SetStream(Stream? stream) => m_Stream = stream;

    /// <summary>
    /// The object named <paramref name="assetName"/>: a cached name gives its cached value whatever its type (even
    /// null); otherwise the engine's load of that name and type, cached when found.
    /// </summary>
    public Object? Get(string assetName, Type type)
    {
        if (AllObjs.TryGetValue(assetName, out var cached))
            return cached;
        if (m_AssetBundle is null)
            return null;
        var obj = m_AssetBundle.LoadAsset(assetName, type);
        if (obj is not null)
            AllObjs[assetName] = obj;
        return obj;
    }

    /// <summary>As <see cref="Get(string, Type)"/> with type T; a cached object that is not a T gives null.</summary>
    public T? Get<T>(string assetName)
        where T : Object
    {
        if (AllObjs.TryGetValue(assetName, out var cached))
            return cached as T;
        if (m_AssetBundle is null)
            return null;
        var obj = m_AssetBundle.LoadAsset<T>(assetName);
        if (obj is not null)
            AllObjs[assetName] = obj;
        return obj;
    }

    /// <summary>
    /// A one-step routine: fetches the object (cached value, or the engine's load, cached even when null, with a
    /// warning for null) and hands it to <paramref name="callback"/>.
    /// </summary>
    public IEnumerator GetAsync(string assetName, Type type, Action<Object?>? callback)
    {
        var obj = Fetch(assetName, type);
        callback?.Invoke(obj);
        yield break;
    }

    /// <summary>As <see cref="GetAsync(string, Type, Action{Object})"/>; the callback gets null when the value is not a T.</summary>
    public IEnumerator GetAsync<T>(string assetName, Action<T?>? callback)
        where T : Object
    {
        var obj = Fetch(assetName, typeof(T));
        callback?.Invoke(obj as T);
        yield break;
    }

    /// <summary>Fills <see cref="AllObjs"/> with every object of the bundle, in the engine's order, unless it holds any entry already.</summary>
    public void LoadAll()
    {
        if (AllObjs.Count > 0 || m_AssetBundle is null)
            return;
        foreach (var obj in m_AssetBundle.LoadAllAssets())
        {
            // The table keeps one object per name; of two objects that share a name the first stays.
            AllObjs.TryAdd(obj.name, obj);
        }
    }

    /// <summary>
    /// Unloads the engine bundle (destroying the objects loaded from it when <paramref name="bUnloadTrue"/> is set),
    /// empties the object cache and closes the stream. A bundle already gone is warned about and still cleared.
    /// </summary>
    public void Release(bool bUnloadTrue)
    {
        if (!ABValid)
            Debug.LogWarning("Release AssetBundle:" + AssetsBundleName + " has some error!!!!!");
        else
            m_AssetBundle!.Unload(bUnloadTrue);
        AllObjs.Clear();
        m_Stream?.Dispose();
        m_Stream = null;
    }

    private Object? Fetch(string assetName, Type type)
    {
        if (AllObjs.TryGetValue(assetName, out var cached))
            return cached;
        var obj = m_AssetBundle?.LoadAsset(assetName, type);
        if (obj is null)
            Debug.LogWarning("[ABLoader] Load " + assetName + " is null from ab " + (m_AssetBundle?.name ?? AssetsBundleName));
        AllObjs[assetName] = obj;
        return obj;
    }
}
