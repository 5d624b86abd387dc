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

    /// <inheritdoc />
    public override void LoadScene(string sceneName, Action? callback)
    {
        Bundles.LoadAssetBundle(BundleNameOf(sceneName));
        SceneManager.LoadScene(ResourceLoaderConfig.resPath + sceneName, LoadSceneMode.Single);
        Later(callback);
    }

    /// <inheritdoc />
    public override void UnloadAssetBundle(string bundlePath) => Bundles.UnloadAssetBundle(bundlePath);

    /// <inheritdoc />
    public override byte[]? LoadLua(ref string fileName) => AssetLoaderChunks.LoadCompiled(fileName);

    internal static void Later(Action? callback)
    {
        if (callback is not null)
            Timer.DelayDo(0.001f, _ => callback());
    }
}
