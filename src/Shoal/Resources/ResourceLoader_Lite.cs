using AssetManager;
using Reef.Assets;
using Reef.Lua;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// The loading facade of the updater stage: assets by the updater-stage bundle naming rule, whole bundles, scenes,
/// and the launcher machine's chunk loader. <see cref="Init"/> adds the chunk loader to the machine and
/// <see cref="Destory"/> removes it (by equality with the one added) and releases every bundle; the machine itself
/// stays known. Main thread only.
/// </summary>
public static class ResourceLoader_Lite
{
    // One delegate instance for the life of the process, so the machine finds by equality the loader it was given.
    private static readonly CustomLoader LoadLuaLoader = LoadLua;

    /// <summary>The current loader, made by <see cref="Init"/> and dropped by <see cref="Destory"/>.</summary>
    public static AssetLoader_Lite? Loader
    {
        get => HostSession.Current.LiteLoader;
        set => HostSession.Current.LiteLoader = value;
    }

    /// <summary>The launcher machine given to <see cref="Init"/>; kept after <see cref="Destory"/>.</summary>
    public static LuaVm? luaEnv
    {
        get => HostSession.Current.LiteMachine;
        set => HostSession.Current.LiteMachine = value;
    }

    /// <summary>Makes the loader for the bundle mode in force and adds the chunk loader to <paramref name="env"/>.</summary>
    public static void Init(LuaVm env)
    {
        ArgumentNullException.ThrowIfNull(env);
        BundleDecoderSetup.RegisterDefaults();
        Loader = ResourceLoaderConfig.EnabledABMode ? new AssetLoader_Runtime_Lite() : new AssetLoader_Editor_Lite();
        luaEnv = env;
        env.AddLoader(LoadLuaLoader);
    }

    /// <summary>Removes the chunk loader from the machine, drops the loader and releases every bundle with its objects.</summary>
    public static void Destory()
    {
        luaEnv?.RemoveLoader(LoadLuaLoader);
        Loader = null;
        AssetBundleLoader.Instance.Release(true);
    }

    /// <summary>
    /// Loads a scene through the loader and calls back in a later frame with null on success or the error text of a
    /// scene that cannot be found; nothing without a loader.
    /// </summary>
    public static void LoadScene(string sceneName, Action<string?>? callback) => Loader?.LoadScene(sceneName, callback);

    /// <summary>The launcher machine's chunk loader: turns '.' into '/', hands the path back, returns the chunk bytes or null.</summary>
    public static byte[]? LoadLua(ref string fileName)
    {
        fileName = fileName.Replace('.', '/');
        return Loader?.LoadLua(ref fileName);
    }

    /// <summary>The first object of the bundle named exactly <paramref name="assetName"/>, whatever <paramref name="type"/> says; null without a loader.</summary>
    public static Object? LoadObj(Type type, string assetName) => Loader?.LoadClassify(assetName, type);

    /// <summary>The first object of the bundle named after the asset path; null without a loader.</summary>
    public static Object? LoadObj(string assetName) => LoadObj<Object>(assetName);

    /// <summary>The first T of the bundle named after the asset path; null without a loader.</summary>
    public static T? LoadObj<T>(string assetName)
        where T : Object => Loader?.LoadClassify<T>(assetName);

    /// <summary>Forgets the loader and the machine (tests).</summary>
    internal static void ResetForTests()
    {
        Loader = null;
        luaEnv = null;
    }
}
