using Reef.Core;

namespace Shoal;

/// <summary>
/// Where content lives and whether it comes from asset bundles. Every path is computed on first use from the
/// platform and folders the application reports, then kept: a cached path is recomputed only while it is null or
/// empty, and changes afterwards only through its setter. Two layouts: the device layout (every player but the
/// Windows desktop player: writable content under the persistent data folder) and the desktop layout (the editor
/// or the Windows desktop player: the bundle build output beside the application's data folder). The desktop
/// player presents itself as the phone, so it takes the device layout. Nothing checks that folders exist.
/// </summary>
public static class ResourceLoaderConfig
{
    static ResourceLoaderConfig() => StaticState.Register(typeof(ResourceLoaderConfig), Reset);

    /// <summary>Asset-path prefix of the project's resources.</summary>
    public const string resPath = "Assets/Res/";

    private static bool enabledABMode;
    private static string? rootPath;
    private static string? localSrcPath;
    private static string? localCachePath;
    private static string? streamingRootPath;
    private static string? streamingSrcPath;
    private static string buildAssetBundlePath = "";

    /// <summary>Bundle mode: always on outside the editor; inside it, the stored flag.</summary>
    public static bool EnabledABMode
    {
        get => !Host.IsEditor || enabledABMode;
        set => enabledABMode = value;
    }

    /// <summary>Root of all content of this scheme, absolute, with '/' separators and no trailing '/'. Logs "RootPath:" when computed.</summary>
    public static string RootPath
    {
        get
        {
            if (string.IsNullOrEmpty(rootPath))
            {
                var host = Host;
                var raw = !EnabledABMode ? "Assets/Res"
                    : IsDesktopLayout(host) ? BuildAssetBundlePath
                    : host.PersistentDataPath ?? "";
                // An empty raw root cannot be made absolute: the error reaches the caller and nothing is kept.
                var full = Path.GetFullPath(raw).Replace('\\', '/');
                if (full.EndsWith('/'))
                    full = full[..^1];
                rootPath = full;
                Debug.Log("RootPath:" + full);
            }
            return rootPath;
        }
        set => rootPath = value;
    }

    /// <summary>The live source folder: bundles, tables, compiled Lua chunks, module file lists.</summary>
    public static string LocalSrcPath
    {
        get
        {
            if (string.IsNullOrEmpty(localSrcPath))
                localSrcPath = IsDesktopLayout(Host) ? RootPath : RootPath + "/src";
            return localSrcPath;
        }
        set => localSrcPath = value;
    }

    /// <summary>The cache folder of resource update, absolute with '/' separators.</summary>
    public static string LocalCachePath
    {
        get
        {
            if (string.IsNullOrEmpty(localCachePath))
            {
                var host = Host;
                var raw = IsDesktopLayout(host) ? host.DataPath + "/../cache" : RootPath + "/cache";
                localCachePath = Path.GetFullPath(raw).Replace('\\', '/');
            }
            return localCachePath;
        }
    }

    /// <summary>The streaming assets folder with '/' separators, as reported otherwise.</summary>
    public static string StreamingRootPath
    {
        get
        {
            if (string.IsNullOrEmpty(streamingRootPath))
                streamingRootPath = Host.StreamingAssetsPath.Replace('\\', '/');
            return streamingRootPath;
        }
    }

    /// <summary>The shipped source folder inside the streaming assets folder.</summary>
    public static string StreamingSrcPath
    {
        get
        {
            if (string.IsNullOrEmpty(streamingSrcPath))
                streamingSrcPath = StreamingRootPath + "/src";
            return streamingSrcPath;
        }
    }

    /// <summary>The bundle build output of the desktop layout: data folder + "/../" + <see cref="AssetBundleName"/> + "/src", separators as they come.</summary>
    public static string BuildAssetBundlePath
    {
        get
        {
            if (string.IsNullOrEmpty(buildAssetBundlePath))
                buildAssetBundlePath = Host.DataPath + "/../" + AssetBundleName + "/src";
            return buildAssetBundlePath;
        }
        set => buildAssetBundlePath = value;
    }

    /// <summary>The platform folder name + "_ab"; "_ab" on a platform without a name.</summary>
    public static string AssetBundleName => GetPlatformName() + "_ab";

    /// <summary>The platform folder name of the running platform, or null.</summary>
    public static string? GetPlatformName() => GetPlatformName(Host.Platform);

    /// <summary>The platform folder name of <paramref name="platform"/>: osx, windows, ios, android; null for any other.</summary>
    public static string? GetPlatformName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.OSXPlayer => "osx",
        RuntimePlatform.WindowsPlayer => "windows",
        RuntimePlatform.WindowsEditor => "windows",
        RuntimePlatform.IPhonePlayer => "ios",
        RuntimePlatform.Android => "android",
        _ => null,
    };

    /// <summary>The facts the scheme is computed from, in place of the application's; for tests. Null reads the application.</summary>
    internal static HostFacts? TestHost { get; set; }

    /// <summary>The streaming assets folder as the application reports it now, without caching anything.</summary>
    internal static string ReportedStreamingAssetsPath => Host.StreamingAssetsPath;

    /// <summary>Forgets every cached path, the stored bundle-mode flag and the test facts; for tests.</summary>
    internal static void Reset()
    {
        enabledABMode = false;
        rootPath = null;
        localSrcPath = null;
        localCachePath = null;
        streamingRootPath = null;
        streamingSrcPath = null;
        buildAssetBundlePath = "";
        TestHost = null;
    }

    private static HostFacts Host => TestHost ?? new HostFacts(
        Application.platform,
        Application.isEditor,
        Application.dataPath,
        Application.persistentDataPath,
        Application.streamingAssetsPath);

    private static bool IsDesktopLayout(HostFacts host) => host.IsEditor || host.Platform == RuntimePlatform.WindowsPlayer;

    /// <summary>What the scheme needs to know of the application.</summary>
    internal readonly record struct HostFacts(RuntimePlatform Platform, bool IsEditor, string DataPath, string? PersistentDataPath, string StreamingAssetsPath);
}
