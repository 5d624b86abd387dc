using Reef.Assets;
using Reef.Core;
using Shoal;
using Object = Reef.Core.Object;
using Timer = Shoal.Timer;

namespace AssetManager;

/// <summary>The updater stage's bundle-backed loader; every load takes one more reference of its bundle, kept until a global release.</summary>
public sealed class AssetLoader_Runtime_Lite : AssetLoader_Lite
{
    private static AssetBundleLoader Bundles => AssetBundleLoader.Instance;

    /// <inheritdoc />
    public override T? LoadClassify<T>(string bundlePath)
        where T : class
    {
        var objs = Bundles.LoadAllAsset(BundleNameOf(bundlePath));
        if (objs is null)
            return null;
        foreach (var obj in objs.Values)
        {
            if (obj is T t)
                return t;
        }
        return null;
    }

    /// <inheritdoc />
    public override Object? LoadClassify(string bundlePath, Type type)
    {
        var objs = Bundles.LoadAllAsset(bundlePath);
        if (objs is null)
            return null;
        foreach (var obj in objs.Values)
            return obj;
        return null;
    }

    /// <summary>
    /// Loads the scene's bundle (one reference) and the scene "Assets/Res/" + <paramref name="sceneName"/>, then calls
    /// back in a later frame: with null once the scene loads, with the error text when no scene of that path exists.
    /// The path matches the bundle's scenes without regard to letter case, as the bundle name does.
    /// </summary>
    public override void LoadScene(string sceneName, Action<string?>? callback)
    {
        var record = Bundles.LoadAssetBundle(BundleNameOf(sceneName));
        var path = StoredScenePath(record, ResourceLoaderConfig.resPath + sceneName);
        if (!SceneManager.Exists(path))
        {
            var error = "can't find scene:" + path;
            Debug.LogError("[ResourceLoader_Lite.LoadScene] " + error);
            Later(callback, error);
            return;
        }
        SceneManager.LoadScene(path, LoadSceneMode.Single);
        Later(callback, null);
    }

    /// <inheritdoc />
    public override void UnloadAssetBundle(string bundlePath) => Bundles.UnloadAssetBundle(bundlePath);

    /// <inheritdoc />
    public override byte[]? LoadLua(ref string fileName) => AssetLoaderChunks.LoadCompiled(fileName);

    internal static void Later(Action<string?>? callback, string? error)
    {
        if (callback is not null)
            Timer.DelayDo(0.001f, _ => callback(error));
    }

    // The bundle's own name for a scene path: the exact path when the bundle holds it, else the first scene whose
    // path differs only in letter case, else the path as asked (some other source may know it).
    private static string StoredScenePath(LoadedAssetBundle? record, string path)
    {
        if (record?.AssetBundle is not { } bundle)
            return path;
        string? folded = null;
        foreach (var entry in bundle.entries)
        {
            if (entry.Type != BundleObjectType.Scene)
                continue;
            if (string.Equals(entry.Name, path, StringComparison.Ordinal))
                return entry.Name;
            if (folded is null && string.Equals(entry.Name, path, StringComparison.OrdinalIgnoreCase))
                folded = entry.Name;
        }
        return folded ?? path;
    }
}
