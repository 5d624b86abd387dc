using System.Collections;
using Reef.Core;
using Object = Reef.Core.Object;

namespace AssetManager;

/// <summary>
/// Turns an asset path into a loaded engine object: looks the path up in the asset map, counts every load per
/// asset (keyed by the invariant lower-cased path) so that each can later be released once, and leaves fetching
/// to its variant. Each counted load remembers which bundle reference it holds (the generation it was taken in, or
/// none yet for an asynchronous load still on its way), so a release gives back exactly that reference and never
/// one taken since by someone else. Without an asset map every path counts as unknown. Main thread only.
/// </summary>
public abstract class AssetLoader
{
    /// <summary>The asset map; null until <see cref="InitData"/>, and null when bundle mode is off.</summary>
    protected AssetBundleMap? assetMap;

    /// <summary>The dependency table, kept for the variants.</summary>
    protected AssetBundleDependence? bundleDepend;

    /// <summary>One counter per counted asset, by lower-cased path.</summary>
    protected readonly Dictionary<string, AssetCounter> m_allAssets = new(32, StringComparer.Ordinal);

    /// <summary>The counters of the assets counted now (read-only view).</summary>
    public IReadOnlyDictionary<string, AssetCounter> Counters => m_allAssets;

    /// <summary>Stores the asset map and the dependency table (no copy).</summary>
    public void InitData(AssetBundleMap? map, AssetBundleDependence? depend)
    {
        assetMap = map;
        bundleDepend = depend;
    }

    /// <summary>Whether the map holds an entry for <paramref name="path"/> that the variant accepts.</summary>
    public bool CheckAssetExist(string path) => CheckAssetExist(GetEntity(path));

    /// <summary>Whether the entity names an asset; true when it is not null.</summary>
    public virtual bool CheckAssetExist(AssetEntity? entity) => entity is not null;

    /// <summary>Fetches the entity's object as a T.</summary>
    public abstract T? LoadClassify<T>(AssetEntity entity)
        where T : Object;

    /// <summary>Fetches the entity's object of the given type.</summary>
    public abstract Object? LoadClassify(AssetEntity entity, Type type);

    /// <summary>Starts fetching the entity's object as a T; null when the variant starts nothing.</summary>
    public abstract AsyncResult<T>? LoadAsyncClassify<T>(AssetEntity entity, Action<T?>? finishAction)
        where T : Object;

    /// <summary>Starts fetching the entity's object of the given type; null when the variant starts nothing.</summary>
    public abstract AsyncResult<Object>? LoadAsyncClassify(AssetEntity entity, Type type, Action<Object?>? finishAction);

    /// <summary>Releases one reference of a bundle.</summary>
    public abstract void UnloadAssetBundle(string bundlePath);

    /// <summary>The chunk bytes of a module path ('/' separators, no extension), or null.</summary>
    public abstract byte[]? LoadLua(ref string fileName);

    /// <summary>Whether a chunk file exists for a module path.</summary>
    public abstract bool IsLuaFileExist(ref string fileName);

    /// <summary>A counted synchronous load; null (with a warning, nothing counted) for a path the map lacks.</summary>
    public Object? LoadAsset(string assetPath, Type type)
    {
        var entity = FindCounted(assetPath);
        if (entity is null)
            return null;
        IncreaseCounter(assetPath, entity.AssetBundleName).Hold(CurrentGeneration);
        return LoadClassify(entity, type);
    }

    /// <summary>A counted synchronous load of a T; null (with a warning, nothing counted) for a path the map lacks.</summary>
    public T? LoadAsset<T>(string assetPath)
        where T : Object
    {
        var entity = FindCounted(assetPath);
        if (entity is null)
            return null;
        IncreaseCounter(assetPath, entity.AssetBundleName).Hold(CurrentGeneration);
        return LoadClassify<T>(entity);
    }

    /// <summary>
    /// A counted asynchronous load. For a path the map lacks the handle carries the error text and has finished with
    /// null (its action already ran) when this returns; nothing is counted.
    /// </summary>
    public AsyncResult<Object>? LoadAssetAsync(string assetPath, Type type, Action<Object?>? finishAction)
    {
        var entity = GetEntity(assetPath);
        if (entity is null)
            return Missing(assetPath, finishAction);
        var counter = IncreaseCounter(assetPath, entity.AssetBundleName);
        var handle = LoadAsyncClassify(entity, type, finishAction);
        counter.HoldLater(handle, handle is null ? null : () => handle.ReferenceGeneration, handle is null ? null : () => !handle.finish);
        counter.async = handle;
        return handle;
    }

    /// <summary>The typed form of <see cref="LoadAssetAsync(string, Type, Action{Object})"/>.</summary>
    public AsyncResult<T>? LoadAssetAsync<T>(string assetPath, Action<T?>? finishAction)
        where T : Object
    {
        var entity = GetEntity(assetPath);
        if (entity is null)
            return Missing(assetPath, finishAction);
        var counter = IncreaseCounter(assetPath, entity.AssetBundleName);
        var handle = LoadAsyncClassify(entity, finishAction);
        counter.HoldLater(handle, handle is null ? null : () => handle.ReferenceGeneration, handle is null ? null : () => !handle.finish);
        counter.async = handle;
        return handle;
    }

    /// <summary>
    /// Releases one counted load of <paramref name="path"/>: the asset's latest asynchronous load still on its way
    /// when there is one (it is cancelled and gives back the reference it has taken, if any), else the oldest load,
    /// whose bundle reference goes back when it holds one of the current generation. The latest handle is reset
    /// in either case.
    /// </summary>
    public void UnloadAsset(string path)
    {
        var key = path.ToLowerInvariant();
        if (!m_allAssets.TryGetValue(key, out var counter))
        {
            Debug.LogWarning("asset 未缓存?!" + key);
            return;
        }
        var generation = counter.TakeOne();
        counter.async?.Reset();
        counter.counter--;
        if (counter.counter <= 0)
            m_allAssets.Remove(key);
        if (generation >= 0)
            UnloadAssetBundle(counter.bundleName, generation);
    }

    /// <summary>Releases every counted load (cancelling those still on their way) and empties the counter table.</summary>
    public void UnloadAssetAll()
    {
        foreach (var counter in m_allAssets.Values)
        {
            for (int i = counter.counter; i > 0; i--)
            {
                var generation = counter.TakeOne();
                if (generation >= 0)
                    UnloadAssetBundle(counter.bundleName, generation);
            }
            counter.async?.Reset();
        }
        m_allAssets.Clear();
    }

    /// <summary>The generation a synchronous load's reference belongs to.</summary>
    protected virtual int CurrentGeneration => 0;

    /// <summary>Releases one reference of a bundle taken in <paramref name="generation"/>.</summary>
    protected virtual void UnloadAssetBundle(string bundlePath, int generation) => UnloadAssetBundle(bundlePath);

    private AssetCounter IncreaseCounter(string assetPath, string AssetBundleName)
    {
        var key = assetPath.ToLowerInvariant();
        if (!m_allAssets.TryGetValue(key, out var counter))
        {
            counter = new AssetCounter(AssetBundleName, key);
            m_allAssets.Add(key, counter);
        }
        counter.counter++;
        return counter;
    }

    private AssetEntity? GetEntity(string assetPath) => assetPath is null ? null : assetMap?.GetEntity(assetPath);

    private AssetEntity? FindCounted(string assetPath)
    {
        var entity = GetEntity(assetPath);
        if (entity is null)
            Debug.LogWarning("AssetNameCfg.GetEntity ret null " + assetPath);
        return entity;
    }

    private static AsyncResult<T> Missing<T>(string assetPath, Action<T?>? finishAction)
        where T : Object
    {
        var text = "Can not find asset in AssetNameCfg:" + assetPath;
        var handle = new AsyncResult<T>(assetPath, finishAction) { error = text };
        Debug.LogWarning(text);
        handle.SetAsFinish(null);
        return handle;
    }

    /// <summary>
    /// The counted loads of one asset: its bundle (from the first counted load), its lower-cased path, the number of
    /// loads not yet released and the handle of its latest asynchronous load.
    /// </summary>
    public sealed class AssetCounter
    {
        // One entry per counted load, oldest first: the generation of the bundle reference it holds, or a source
        // that says so once an asynchronous load has taken its reference (-1 before that, and for none at all).
        private readonly List<HeldLoad> holds = [];

        internal AssetCounter(string bundleName, string path)
        {
            this.bundleName = bundleName;
            this.path = path;
        }

        /// <summary>The asset's bundle, fixed at the first counted load.</summary>
        public string bundleName { get; }

        /// <summary>The lower-cased asset path; the counter's key.</summary>
        public string path { get; }

        /// <summary>The number of counted loads not yet released.</summary>
        public int counter { get; internal set; }

        /// <summary>The handle of the latest asynchronous load, or null.</summary>
        public IEnumerator? async { get; internal set; }

        internal void Hold(int generation) => holds.Add(new HeldLoad(generation, null, null, null));

        internal void HoldLater(IEnumerator? handle, Func<int>? source, Func<bool>? pending) =>
            holds.Add(new HeldLoad(-1, handle, source ?? NoReference, pending));

        // Forgets one load and returns the generation of the reference it held, or -1 for none. A load still on its
        // way goes first, the latest of them: it is cancelled, so it neither takes a reference later nor calls back.
        // Otherwise the oldest load goes.
        internal int TakeOne()
        {
            for (var i = holds.Count - 1; i >= 0; i--)
            {
                var hold = holds[i];
                if (hold.Pending?.Invoke() != true)
                    continue;
                holds.RemoveAt(i);
                hold.Handle!.Reset();
                return hold.Source!();
            }
            if (holds.Count == 0)
                return -1;
            var oldest = holds[0];
            holds.RemoveAt(0);
            return oldest.Source is null ? oldest.Generation : oldest.Source();
        }

        private static int NoReference() => -1;

        private readonly record struct HeldLoad(int Generation, IEnumerator? Handle, Func<int>? Source, Func<bool>? Pending);
    }
}
