using Object = Reef.Core.Object;

namespace AssetManager;

/// <summary>
/// The bundle-backed loader of every device build: objects come from the bundle cache, compiled Lua chunks from the
/// live source folder and then the shipped source folder.
/// </summary>
public sealed class AssetLoader_Runtime : AssetLoader
{
    private static AssetBundleLoader Bundles => AssetBundleLoader.Instance;

    /// <inheritdoc />
    public override T? LoadClassify<T>(AssetEntity entity)
        where T : class => Bundles.LoadAsset<T>(entity.AssetBundleName, entity.AssetName);

    /// <inheritdoc />
    public override Object? LoadClassify(AssetEntity entity, Type type) =>
        Bundles.LoadAsset(entity.AssetBundleName, entity.AssetName, type);

    /// <inheritdoc />
    public override AsyncResult<T>? LoadAsyncClassify<T>(AssetEntity entity, Action<T?>? finishAction)
        where T : class => Bundles.LoadAssetAsync(entity.AssetBundleName, entity.AssetName, finishAction);

    /// <inheritdoc />
    public override AsyncResult<Object>? LoadAsyncClassify(AssetEntity entity, Type type, Action<Object?>? finishAction) =>
        Bundles.LoadAssetAsync(entity.AssetBundleName, entity.AssetName, type, finishAction);

    /// <inheritdoc />
    public override void UnloadAssetBundle(string bundlePath) => Bundles.UnloadAssetBundle(bundlePath);

    /// <inheritdoc />
    public override byte[]? LoadLua(ref string fileName) => AssetLoaderChunks.LoadCompiled(fileName);

    /// <summary>Whether the live source folder holds the compiled chunk; the shipped folder is not consulted.</summary>
    public override bool IsLuaFileExist(ref string fileName) => File.Exists(AssetLoaderChunks.LivePath(fileName));

    /// <inheritdoc />
    protected override int CurrentGeneration => Bundles.Generation;

    /// <inheritdoc />
    protected override void UnloadAssetBundle(string bundlePath, int generation) => Bundles.UnloadAssetBundle(bundlePath, generation);
}
