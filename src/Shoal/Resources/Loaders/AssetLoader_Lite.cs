using Object = Reef.Core.Object;

namespace AssetManager;

/// <summary>
/// The updater stage's loader: no asset map and no dependency table; an asset lies in the bundle named after its
/// path, and bundles are loaded whole.
/// </summary>
public abstract class AssetLoader_Lite
{
    /// <summary>The bundle name of an updater-stage asset path: the path without its last "." and what follows, lower-cased, + ".bundle".</summary>
    public static string BundleNameOf(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        int dot = assetPath.LastIndexOf('.');
        if (dot < 0)
            throw new ArgumentException("An updater-stage asset path names its file with an extension: " + assetPath, nameof(assetPath));
        return assetPath[..dot].ToLowerInvariant() + ".bundle";
    }

    /// <summary>The first T of the bundle named after <paramref name="bundlePath"/>.</summary>
    public abstract T? LoadClassify<T>(string bundlePath)
        where T : Object;

    /// <summary>The first object of the bundle named exactly <paramref name="bundlePath"/>.</summary>
    public abstract Object? LoadClassify(string bundlePath, Type type);

    /// <summary>Loads a scene, then calls back in a later frame with null, or with the error text of a scene that did not load.</summary>
    public abstract void LoadScene(string sceneName, Action<string?>? callback);

    /// <summary>Releases one reference of a bundle.</summary>
    public abstract void UnloadAssetBundle(string bundlePath);

    /// <summary>The chunk bytes of a module path, or null.</summary>
    public abstract byte[]? LoadLua(ref string fileName);
}
