using System.Collections;
using Reef.Assets;
using Reef.Core;
using Shoal;
using Object = Reef.Core.Object;

namespace AssetManager;

/// <summary>
/// The single owner of every asset bundle the host has opened. It opens bundles from the live source folder through
/// the descrambling stream, loads a bundle's dependencies first, counts one reference per load on the bundle and on
/// each of its dependencies, releases a bundle when its count reaches zero, and runs asynchronous asset loads as
/// frame-stepped workers. Every bundle name passes <see cref="BundlePathGuard"/> before anything is counted.
/// A dependency table with a cycle is tolerated: the walk skips the edge that closes it. Each global
/// <see cref="Release"/> starts a new generation, and references taken in an earlier one are never given back
/// against the bundles loaded since. Main thread only.
/// </summary>
public sealed class AssetBundleLoader : Singleton<AssetBundleLoader>
{
    /// <summary>Warning and error text for a load without a bundle name.</summary>
    public const string EmptyBundleNameText = "assetBundleName Can not be Empty";

    private readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private readonly WorkerDriver workers = new();

    /// <summary>Made once by <see cref="Singleton{T}.Instance"/>; makes sure the objects it hands out can be decoded.</summary>
    public AssetBundleLoader() => BundleDecoderSetup.RegisterDefaults();

    /// <summary>The dependency table; null means no bundle has dependencies.</summary>
    public AssetBundleDependence? ResDepend { get; set; }

    /// <summary>The number of global releases so far; references are valid only within the generation that took them.</summary>
    public int Generation { get; private set; }

    /// <summary>The pending asynchronous loads.</summary>
    public WorkerDriver Workers => workers;

    /// <summary>Sets the dependency table.</summary>
    public void Init(AssetBundleDependence? depend) => ResDepend = depend;

    /// <summary>The dependencies of a bundle, or an empty array without a table.</summary>
    public string[] GetDependencies(string assetBundleName) => ResDepend?.GetDepends(assetBundleName) ?? [];

    /// <summary>The record of a loaded bundle, or null; loads nothing.</summary>
    public LoadedAssetBundle? GetAssetBundleLoader(string assetBundleName) =>
        m_LoadedAssetBundles.GetValueOrDefault(assetBundleName);

    /// <summary>The table of loaded bundles itself.</summary>
    public Dictionary<string, LoadedAssetBundle> GetLoadedAssetBundles() => m_LoadedAssetBundles;

    /// <summary>
    /// Loads a bundle and, first, its dependencies, adding one reference to each; null when the name is refused or
    /// the engine gives no bundle. A missing bundle file throws to the caller, after the dependencies were counted.
    /// </summary>
    public LoadedAssetBundle? LoadAssetBundle(string assetBundleName) => LoadAssetBundle(assetBundleName, [assetBundleName]);

    /// <summary>An object of a bundle, loading the bundle (one reference) when needed; null without a bundle name.</summary>
    public Object? LoadAsset(string? assetBundleName, string assetName, Type type)
    {
        if (string.IsNullOrEmpty(assetBundleName))
        {
            Debug.LogWarning(EmptyBundleNameText);
            return null;
        }
        return LoadAssetBundle(assetBundleName)?.Get(assetName, type);
    }

    /// <summary>An object of a bundle as a T, loading the bundle (one reference) when needed; null without a bundle name.</summary>
    public T? LoadAsset<T>(string? assetBundleName, string assetName)
        where T : Object
    {
        if (string.IsNullOrEmpty(assetBundleName))
        {
            Debug.LogWarning(EmptyBundleNameText);
            return null;
        }
        return LoadAssetBundle(assetBundleName)?.Get<T>(assetName);
    }

    /// <summary>Loads a bundle (one reference) and returns its live object cache, filled with all its objects when it was empty; null when the bundle did not load.</summary>
    public Dictionary<string, Object?>? LoadAllAsset(string assetBundleName)
    {
        var record = LoadAssetBundle(assetBundleName);
        if (record is null)
            return null;
        record.LoadAll();
        return record.AllObjs;
    }

    /// <summary>Starts an asynchronous load spread over the next three updates; without a bundle name the handle finishes at once with null and the error text.</summary>
    public AsyncResult<Object> LoadAssetAsync(string? assetBundleName, string assetName, Type type, Action<Object?>? finishAction)
    {
        var handle = new AsyncResult<Object>(assetName, finishAction);
        if (string.IsNullOrEmpty(assetBundleName))
        {
            handle.error = EmptyBundleNameText;
            handle.SetAsFinish(null);
            return handle;
        }
        workers.Add(LoadAssetWorkerAsync(assetBundleName, assetName, type, handle));
        return handle;
    }

    /// <summary>The typed form of <see cref="LoadAssetAsync(string, string, Type, Action{Object})"/>.</summary>
    public AsyncResult<T> LoadAssetAsync<T>(string? assetBundleName, string assetName, Action<T?>? finishAction)
        where T : Object
    {
        var handle = new AsyncResult<T>(assetName, finishAction);
        if (string.IsNullOrEmpty(assetBundleName))
        {
            handle.error = EmptyBundleNameText;
            handle.SetAsFinish(null);
            return handle;
        }
        workers.Add(LoadAssetWorkerAsync(assetBundleName, assetName, handle));
        return handle;
    }

    /// <summary>A routine that loads a bundle (one reference) in its second step and ends in its third.</summary>
    public IEnumerator LoadAssetBundleAsync(string assetBundleName)
    {
        yield return null;
        LoadAssetBundle(assetBundleName);
        yield return null;
    }

    /// <summary>The asynchronous worker for a handle, fetching the asset as an object of <paramref name="type"/>.</summary>
    public IEnumerator LoadAssetWorkerAsync(string assetBundleName, string assetName, Type type, AsyncResult<Object> asyncResult) =>
        Worker(assetBundleName, asyncResult, record =>
        {
            Object? kept = null;
            Drain(record.GetAsync(assetName, type, o => kept = o));
            return kept;
        });

    /// <summary>The asynchronous worker for a typed handle.</summary>
    public IEnumerator LoadAssetWorkerAsync<T>(string assetBundleName, string assetName, AsyncResult<T> asyncResult)
        where T : Object =>
        Worker(assetBundleName, asyncResult, record =>
        {
            T? kept = null;
            Drain(record.GetAsync<T>(assetName, o => kept = o));
            return kept;
        });

    /// <summary>Loads the dependencies of a bundle, one reference each.</summary>
    public void LoadAssetBundleDependences(string assetBundleName) => LoadDependences(assetBundleName, [assetBundleName]);

    /// <summary>
    /// Opens a bundle file of the live source folder and lets the engine load it: the engine bundle and its stream,
    /// or (null, null) when the name is refused or the engine refuses the file, whose stream is then closed at once.
    /// A missing file throws.
    /// </summary>
    public (AssetBundle? Bundle, Stream? Stream) GetAB(string assetBundleName)
    {
        var path = BundlePathGuard.Resolve(ResourceLoaderConfig.LocalSrcPath, assetBundleName, "bundle name");
        if (path is null)
            return (null, null);
        var stream = new AssetBundleEncryptStream(path, assetBundleName);
        AssetBundle? bundle;
        try
        {
            bundle = AssetBundle.LoadFromStream(stream);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        if (bundle is null)
        {
            stream.Dispose();
            return (null, null);
        }
        return (bundle, stream);
    }

    /// <summary>The load progress of a bundle and its dependencies; 0 for an unknown bundle.</summary>
    public float GetProgress(string assetBundleName) => GetProgress(assetBundleName, [assetBundleName]);

    /// <summary>
    /// Removes one reference of a bundle and, first, of each of its dependencies; a bundle whose count reaches zero is
    /// released with its objects. Nothing happens while <see cref="ResourceLoader.InGame"/> is set or when the bundle
    /// is not loaded.
    /// </summary>
    public void UnloadAssetBundle(string assetBundleName) => UnloadAssetBundle(assetBundleName, Generation);

    /// <summary>
    /// As <see cref="UnloadAssetBundle(string)"/>, for a reference taken in <paramref name="generation"/>: a reference
    /// of an earlier generation went with the global release that ended it, so nothing is released.
    /// </summary>
    public void UnloadAssetBundle(string assetBundleName, int generation)
    {
        if (ResourceLoader.InGame || generation != Generation)
            return;
        Unload(assetBundleName, [assetBundleName]);
    }

    /// <summary>
    /// Releases every bundle (with the objects loaded from them when <paramref name="bUnloadTrue"/> is set), empties
    /// the table and drops every pending asynchronous load, whose handle then never finishes. The dependency table stays.
    /// </summary>
    public void Release(bool bUnloadTrue = true)
    {
        Generation++;
        var records = m_LoadedAssetBundles.Values.ToArray();
        m_LoadedAssetBundles.Clear();
        workers.Release();
        foreach (var record in records)
            record.Release(bUnloadTrue);
    }

    /// <summary>Advances every pending asynchronous load by one step.</summary>
    public void Update() => workers.Update();

    /// <summary>Appends a routine to the workers.</summary>
    public void StartWorker(IEnumerator worker) => workers.Add(worker);

    /// <summary>Releases everything and forgets the instance (tests).</summary>
    internal static void ResetForTests()
    {
        // Making a loader only to release it would register the bundle decoders and scene source anew.
        Existing?.Release(true);
        Destroy();
    }

    private LoadedAssetBundle? LoadAssetBundle(string assetBundleName, List<string> path)
    {
        // A loaded name passed the guard when it was opened; any other is checked before a reference is taken.
        if (!m_LoadedAssetBundles.ContainsKey(assetBundleName)
            && BundlePathGuard.Resolve(ResourceLoaderConfig.LocalSrcPath, assetBundleName, "bundle name") is null)
            return null;
        LoadDependences(assetBundleName, path);
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out var loaded))
        {
            loaded.ReferencedCount++;
            return loaded;
        }
        var (bundle, stream) = GetAB(assetBundleName);
        if (bundle is null)
            return null;
        var record = new LoadedAssetBundle { AssetsBundleName = assetBundleName, Generation = Generation };
        m_LoadedAssetBundles.Add(assetBundleName, record);
        Debug.Log("[AssetBundleLoader] Load AssetBundle OK : " + assetBundleName);
        record.SetAb(bundle);
        record.SetStream(stream);
        record.Done = true;
        record.ReferencedCount = 1;
        return record;
    }

    private void LoadDependences(string assetBundleName, List<string> path)
    {
        foreach (var dep in Walkable(assetBundleName, path))
        {
            path.Add(dep);
            try
            {
                LoadAssetBundle(dep, path);
            }
            finally
            {
                path.RemoveAt(path.Count - 1);
            }
        }
    }

    private void Unload(string assetBundleName, List<string> path)
    {
        if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out var record))
            return;
        foreach (var dep in Walkable(assetBundleName, path))
        {
            path.Add(dep);
            Unload(dep, path);
            path.RemoveAt(path.Count - 1);
        }
        record.ReferencedCount--;
        if (record.ReferencedCount > 0)
            return;
        Debug.Log("[AssetBundleLoader] Unload : " + assetBundleName);
        // The record may have gone and come back while its dependencies were counted down (a table with a cycle);
        // only the record counted here is released.
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out var current) && ReferenceEquals(current, record))
            m_LoadedAssetBundles.Remove(assetBundleName);
        record.Release(true);
    }

    private float GetProgress(string assetBundleName, List<string> path)
    {
        if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out var record))
            return 0f;
        var deps = Walkable(assetBundleName, path);
        if (deps.Count == 0)
            return record.Progress;
        float sum = 0f;
        foreach (var dep in deps)
        {
            path.Add(dep);
            sum += GetProgress(dep, path);
            path.RemoveAt(path.Count - 1);
        }
        return sum / deps.Count + record.Progress * 0.5f;
    }

    // The dependencies of a bundle that do not lead back onto the current path; an edge that would close a cycle is
    // logged and skipped, so the walk ends on any table and load and unload skip the same edges.
    private List<string> Walkable(string assetBundleName, List<string> path)
    {
        var deps = GetDependencies(assetBundleName);
        var result = new List<string>(deps.Length);
        foreach (var dep in deps)
        {
            if (dep is null)
                continue;
            if (path.Contains(dep, StringComparer.Ordinal))
            {
                Debug.LogError("circular reference    " + dep + "----" + assetBundleName);
                continue;
            }
            result.Add(dep);
        }
        return result;
    }

    private IEnumerator Worker<T>(string assetBundleName, AsyncResult<T> handle, Func<LoadedAssetBundle, T?> fetch)
        where T : Object
    {
        // Step 1: nothing but a yield, so the load spreads over three updates.
        yield return null;

        // Step 2: the bundle and its dependencies, one reference each. A handle cancelled before this point takes no
        // reference, since its unload has already been counted and gave none back.
        if (handle.IsRelease)
            yield break;
        string? failure = null;
        try
        {
            LoadAssetBundle(assetBundleName);
        }
        catch (Exception e)
        {
            failure = e.Message;
        }
        if (failure is not null)
        {
            Debug.LogWarning("[AssetBundleLoader] async load of " + handle.assetName + " failed: " + failure);
            handle.error = failure;
            handle.SetAsFinish(null);
            yield break;
        }
        handle.ReferenceGeneration = Generation;
        yield return null;

        // Step 3: fetch the asset and finish the handle.
        if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out var record) || !record.ABValid || handle.IsRelease)
        {
            handle.SetAsFinish(null);
            yield break;
        }
        handle.SetAsFinish(fetch(record));
    }

    private static void Drain(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
        }
    }
}
