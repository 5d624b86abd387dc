using Object = Reef.Core.Object;

namespace AssetManager;

/// <summary>
/// The loader of a run inside the editor with bundle mode off: it fetches no assets (every fetch is null and no
/// asynchronous load starts) and reads Lua chunks under the content root, plain source first.
/// </summary>
public sealed class AssetLoader_Editor : AssetLoader
{
    /// <inheritdoc />
    public override bool CheckAssetExist(AssetEntity? entity) => entity is not null;

    /// <inheritdoc />
    public override T? LoadClassify<T>(AssetEntity entity)
        where T : class => null;

    /// <inheritdoc />
    public override Object? LoadClassify(AssetEntity entity, Type type) => null;

    /// <inheritdoc />
    public override AsyncResult<T>? LoadAsyncClassify<T>(AssetEntity entity, Action<T?>? finishAction)
        where T : class => null;

    /// <inheritdoc />
    public override AsyncResult<Object>? LoadAsyncClassify(AssetEntity entity, Type type, Action<Object?>? finishAction) => null;

    /// <inheritdoc />
    public override void UnloadAssetBundle(string bundlePath)
    {
    }

    /// <inheritdoc />
    public override byte[]? LoadLua(ref string fileName) => AssetLoaderChunks.LoadEditor(fileName);

    /// <inheritdoc />
    public override bool IsLuaFileExist(ref string fileName) => AssetLoaderChunks.ExistsEditor(fileName);
}
