using AssetManager;
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// The loading facade of the game stage: reads the game's asset map and dependency table, keeps the one asset
/// loader, and gives Lua and the host one place to load and release assets, whole bundles, sprite frames of
/// atlases, textures from image files and Lua chunks. All state lives in the run's <see cref="HostSession"/>;
/// <see cref="Destory"/> drops the loader and every bundle but keeps the tables, the sprite caches, <see cref="InGame"/>
/// and <see cref="LoadingSceneScript"/>. A registered atlas keeps the bundle reference its registration took, tagged
/// with the bundle cache's generation so that removing it after a global release gives back nothing. Main thread only.
/// </summary>
public static partial class ResourceLoader
{
    private const string MapLabel = "AssetBundleMap path:";
    private const string DependLabel = "AssetBundleDependence path:";

    /// <summary>While true, the bundle cache ignores every request to release a bundle.</summary>
    public static bool InGame
    {
        get => HostSession.Current.InGame;
        set => HostSession.Current.InGame = value;
    }

    /// <summary>The current asset loader, made by <see cref="Init"/> and dropped by <see cref="Destory"/>.</summary>
    public static AssetLoader? Loader
    {
        get => HostSession.Current.Loader;
        set => HostSession.Current.Loader = value;
    }

    /// <summary>The asset map read by <see cref="Init"/> in bundle mode.</summary>
    public static AssetBundleMap? ResMap
    {
        get => HostSession.Current.ResMap;
        set => HostSession.Current.ResMap = value;
    }

    /// <summary>The dependency table read by <see cref="Init"/> in bundle mode.</summary>
    public static AssetBundleDependence? ResDepend
    {
        get => HostSession.Current.ResDepend;
        set => HostSession.Current.ResDepend = value;
    }

    /// <summary>Whether a scene change is in flight.</summary>
    public static bool LoadingSceneState
    {
        get => HostSession.Current.LoadingSceneState;
        set => HostSession.Current.LoadingSceneState = value;
    }

    /// <summary>The asset path of the scene being changed to.</summary>
    public static string willLoading
    {
        get => HostSession.Current.WillLoading;
        set => HostSession.Current.WillLoading = value;
    }

    /// <summary>The module of the loading scene.</summary>
    public static string LoadingSceneScript
    {
        get => HostSession.Current.LoadingSceneScript;
        set => HostSession.Current.LoadingSceneScript = value;
    }

    private static Dictionary<string, Sprite> spriteFramesCache => HostSession.Current.SpriteFrames;
    private static Dictionary<string, HashSet<string>> spriteFrameNamesCache => HostSession.Current.SpriteFrameNames;
    private static Dictionary<string, int> atlasGenerations => HostSession.Current.AtlasGenerations;

    /// <summary>Reads the tables (bundle mode) and makes the loader; a missing or undecipherable table file throws.</summary>
    public static void Init()
    {
        BundleDecoderSetup.RegisterDefaults();
        if (ResourceLoaderConfig.EnabledABMode)
        {
            ResMap = GetAssetBundleMapInfo();
            ResDepend = GetAssetBundleDependenceInfo();
            Loader = new AssetLoader_Runtime();
        }
        else
        {
            ResMap = null;
            ResDepend = null;
            Loader = new AssetLoader_Editor();
        }
        AssetBundleLoader.Instance.ResDepend = ResDepend;
        Loader.InitData(ResMap, ResDepend);
    }

    /// <summary>Advances the bundle cache's asynchronous loads by one step.</summary>
    public static void Update() => AssetBundleLoader.Instance.Update();

    /// <summary>Releases every counted load and every bundle (with its objects) and drops the loader.</summary>
    public static void Destory()
    {
        Loader?.UnloadAssetAll();
        Loader = null;
        AssetBundleLoader.Instance.Release(true);
    }

    /// <summary>The game machine's chunk loader: turns '.' into '/', hands the path back, and returns the chunk bytes or null.</summary>
    public static byte[]? LoadLua(ref string fileName)
    {
        fileName = fileName.Replace('.', '/');
        return Loader?.LoadLua(ref fileName);
    }

    /// <summary>Whether the loader has a chunk for the module; rewrites the path as <see cref="LoadLua"/> does.</summary>
    public static bool IsLuaFileExist(ref string fileName)
    {
        fileName = fileName.Replace('.', '/');
        return Loader is not null && Loader.IsLuaFileExist(ref fileName);
    }

    /// <summary>A counted load of an asset of the given type, or null.</summary>
    public static Object? LoadObj(Type type, string assetName) => Loader?.LoadAsset(assetName, type);

    /// <summary>A counted load of an asset as any engine object, or null.</summary>
    public static Object? LoadObj(string assetName) => LoadObj<Object>(assetName);

    /// <summary>A counted load of an asset as a T, or null.</summary>
    public static T? LoadObj<T>(string assetName)
        where T : Object => Loader?.LoadAsset<T>(assetName);

    /// <summary>A counted asynchronous load; the callback gets the object (or null) later, or at once for a path the map lacks; never without a loader.</summary>
    public static void LoadObjAsync(string assetName, Type type, Action<Object?>? callback) =>
        Loader?.LoadAssetAsync(assetName, type, obj => callback?.Invoke(obj));

    /// <summary>As <see cref="LoadObjAsync(string, Type, Action{Object})"/> for any engine object.</summary>
    public static void LoadObjAsync(string assetName, Action<Object?>? callback) =>
        Loader?.LoadAssetAsync<Object>(assetName, obj => callback?.Invoke(obj));

    /// <summary>Releases one counted load of an asset.</summary>
    public static void UnloadObj(string assetName) => Loader?.UnloadAsset(assetName);

    /// <summary>Releases every counted load.</summary>
    public static void UnloadAll() => Loader?.UnloadAssetAll();

    /// <summary>Loads a whole bundle with its dependencies, one more reference each, filling its object cache when empty; logs what it holds.</summary>
    public static void LoadAssetBundleAllAssets(string bundleName)
    {
        if (!ResourceLoaderConfig.EnabledABMode)
            return;
        var objs = LoadWholeBundle(bundleName);
        if (objs is null)
            Debug.Log("LoadAssetBundleAllAssets nothing loaded from:" + bundleName);
        else
            Debug.Log(string.Format("LoadAssetBundleAllAssets {0} assets loaded from:{1}", objs.Count, bundleName));
    }

    /// <summary>
    /// The objects of a bundle that are of <paramref name="type"/> or derive from it, in the order of the bundle's
    /// object cache (one more reference of the bundle); null with bundle mode off, an empty list when nothing loaded.
    /// </summary>
    public static List<Object>? LoadAllAssets(string bundleName, Type type)
    {
        if (!ResourceLoaderConfig.EnabledABMode)
            return null;
        return CollectAll(bundleName, type) ?? [];
    }

    /// <summary>
    /// Registers the sprite frames of an atlas by frame name; false when already registered, bundle mode is off or
    /// the atlas's bundle gave nothing. A registration made before a global release (a restart, a scene change) lost
    /// its bundle and its frames with it, so the atlas then registers anew.
    /// </summary>
    public static bool AddSpriteFramesWithFile(string spriteAtlasFilePath)
    {
        if (!ResourceLoaderConfig.EnabledABMode)
            return false;
        var generation = AssetBundleLoader.Instance.Generation;
        if (spriteFrameNamesCache.ContainsKey(spriteAtlasFilePath) && atlasGenerations.GetValueOrDefault(spriteAtlasFilePath, -1) == generation)
            return false;
        var list = LoadAllAssetsInternal(spriteAtlasFilePath, typeof(Sprite));
        if (list is null)
            return false;
        if (spriteFrameNamesCache.Remove(spriteAtlasFilePath, out var stale))
        {
            foreach (var name in stale)
                spriteFramesCache.Remove(name);
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var obj in list)
        {
            if (obj is Sprite sprite)
            {
                spriteFramesCache[sprite.name] = sprite;
                names.Add(sprite.name);
            }
        }
        spriteFrameNamesCache[spriteAtlasFilePath] = names;
        atlasGenerations[spriteAtlasFilePath] = generation;
        return true;
    }

    /// <summary>The registered sprite frame of that name, or null.</summary>
    public static Sprite? GetSprite(string spriteFrameName) => spriteFramesCache.GetValueOrDefault(spriteFrameName);

    /// <summary>Removes the frames of a registered atlas and gives back its bundle reference; false when it is not registered or its map entry is gone.</summary>
    public static bool RemoveSpriteFramesWithFile(string spriteAtlasFilePath)
    {
        if (!spriteFrameNamesCache.TryGetValue(spriteAtlasFilePath, out var names))
            return false;
        foreach (var name in names)
            spriteFramesCache.Remove(name);
        spriteFrameNamesCache.Remove(spriteAtlasFilePath);
        atlasGenerations.Remove(spriteAtlasFilePath, out var generation);
        if (!ResourceLoaderConfig.EnabledABMode)
            return true;
        return ReleaseAtlas(spriteAtlasFilePath, generation);
    }

    /// <summary>Gives back the bundle reference of every registered atlas and empties both caches.</summary>
    public static void RemoveAllSpriteFrames()
    {
        foreach (var path in spriteFrameNamesCache.Keys)
        {
            if (ResourceLoaderConfig.EnabledABMode)
                ReleaseAtlas(path, atlasGenerations.GetValueOrDefault(path, -1));
        }
        spriteFramesCache.Clear();
        spriteFrameNamesCache.Clear();
        atlasGenerations.Clear();
    }

    /// <summary>A texture decoded from an image file; null when the file is missing or does not hold an image. <paramref name="isAssetsPath"/> is not used.</summary>
    public static Texture2D? LoadTextureFromFile(string path, bool isAssetsPath)
    {
        if (!File.Exists(path))
            return null;
        var texture = new Texture2D(1, 1);
        if (!texture.LoadImage(File.ReadAllBytes(path)))
        {
            Object.DestroyImmediate(texture);
            Debug.LogWarning("LoadTextureFromFile: not an image: " + path);
            return null;
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A sprite over the whole texture, or null for a null or destroyed texture.</summary>
    public static Sprite? CreateSpriteFormTexture(Texture2D? texture)
    {
        if (!Object.IsAlive(texture))
            return null;
        return CreateSpriteFormTexture(texture, 0, 0, texture!.width, texture.height);
    }

    /// <summary>A sprite over a rectangle of the texture (pixels), pivot at its centre, 100 pixels per unit; null for a null or destroyed texture.</summary>
    public static Sprite? CreateSpriteFormTexture(Texture2D? texture, int x, int y, int width, int height)
    {
        if (!Object.IsAlive(texture))
            return null;
        return Sprite.Create(texture!, new Rect(x, y, width, height), new Vector2(0.5f, 0.5f), 100f);
    }

    /// <summary>The build's half; the host builds no tables.</summary>
    public static AssetBundleMap? GenerateAssetBundleMapInfo() => null;

    /// <summary>The build's half; the host builds no tables.</summary>
    public static AssetBundleDependence? GenerateAssetBundleDependenceInfo() => null;

    /// <summary>Forgets every field and cache (tests).</summary>
    internal static void ResetForTests()
    {
        InGame = false;
        Loader = null;
        ResMap = null;
        ResDepend = null;
        LoadingSceneState = false;
        willLoading = "";
        LoadingSceneScript = "";
        spriteFramesCache.Clear();
        spriteFrameNamesCache.Clear();
        atlasGenerations.Clear();
    }

    private static AssetBundleMap? GetAssetBundleMapInfo()
    {
        var keys = EncryptConfig.Keys;
        var payload = ReadTable(ContentTableFiles.AssetMapFileName, keys.AssetMapKeyName, MapLabel, out var path);
        if (payload is null)
            return null;
        return Parsed(AssetBundleMap.Read(Reader(payload)), "asset map", path);
    }

    private static AssetBundleDependence? GetAssetBundleDependenceInfo()
    {
        var keys = EncryptConfig.Keys;
        var payload = ReadTable(ContentTableFiles.DependenceFileName, keys.DependencyTableKeyName, DependLabel, out var path);
        if (payload is null)
            return null;
        return Parsed(AssetBundleDependence.Read(Reader(payload)), "dependency table", path);
    }

    // The table file of the game's folder, deciphered. A game name that would leave the live source folder is
    // refused (warning, no table); a missing file or one that does not decipher throws to the game-stage start.
    private static byte[]? ReadTable(string fileName, string keyName, string label, out string path)
    {
        var gameName = EnvHelper.GameName;
        var root = ResourceLoaderConfig.LocalSrcPath;
        path = root + "/" + gameName + "/" + fileName;
        if (!string.IsNullOrEmpty(gameName) && BundlePathGuard.Resolve(root, gameName + "/" + fileName, "game name") is null)
            return null;
        Debug.Log(label + path);
        var payload = ContentEnvelope.Open(File.ReadAllBytes(path), keyName);
        return payload ?? throw new InvalidDataException("the table " + path + " did not decipher");
    }

    private static T? Parsed<T>(T? table, string what, string path)
        where T : class
    {
        if (table is null)
            Debug.LogError("the " + what + " " + path + " deciphered but did not parse");
        return table;
    }

    private static BinaryReader Reader(byte[] payload) => new(new MemoryStream(payload, writable: false));

    private static List<Object>? LoadAllAssetsInternal(string assetName, Type type)
    {
        if (!ResourceLoaderConfig.EnabledABMode)
            return [];
        var entity = ResMap?.GetEntity(assetName);
        if (entity is null)
        {
            Debug.LogWarning("cant find asset " + assetName);
            return null;
        }
        return CollectAll(entity.AssetBundleName, type);
    }

    // The objects of a bundle of the type asked, or null (with the log line) when the bundle gave nothing.
    private static List<Object>? CollectAll(string bundleName, Type type)
    {
        var objs = LoadWholeBundle(bundleName);
        if (objs is null)
        {
            Debug.Log("LoadAssetBundleAllAssets nothing loaded from:" + bundleName);
            return null;
        }
        var list = new List<Object>();
        foreach (var obj in objs.Values)
        {
            if (obj is not null && type.IsInstanceOfType(obj))
                list.Add(obj);
        }
        Debug.Log(string.Format("LoadAssetBundleAllAssets {0} {1} loaded from:{2}", list.Count, type.Name, bundleName));
        return list;
    }

    // A whole bundle's object cache, or null when the bundle gave nothing; these operations answer by their result
    // only, so a bundle file that cannot be read is a warning here, not an error for the caller.
    private static Dictionary<string, Object?>? LoadWholeBundle(string bundleName)
    {
        try
        {
            return AssetBundleLoader.Instance.LoadAllAsset(bundleName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("the bundle " + bundleName + " cannot be read: " + e.Message);
            return null;
        }
    }

    private static bool ReleaseAtlas(string path, int generation)
    {
        var entity = ResMap?.GetEntity(path);
        if (entity is null)
        {
            Debug.LogWarning("cant find asset " + path);
            return false;
        }
        AssetBundleLoader.Instance.UnloadAssetBundle(entity.AssetBundleName, generation);
        return true;
    }
}
