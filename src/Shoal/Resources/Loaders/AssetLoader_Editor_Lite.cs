using Object = Reef.Core.Object;

namespace AssetManager;

/// <summary>The updater stage's loader inside the editor with bundle mode off: loads no assets; chunks come from the content root.</summary>
public sealed class AssetLoader_Editor_Lite : AssetLoader_Lite
{
    /// <inheritdoc />
    public override T? LoadClassify<T>(string bundlePath)
        where T : class => null;

    /// <inheritdoc />
    public override Object? LoadClassify(string bundlePath, Type type) => LoadClassify<Object>(bundlePath);

    /// <summary>Loads nothing and calls back in a later frame, without an error.</summary>
    public override void LoadScene(string sceneName, Action<string?>? callback) => AssetLoader_Runtime_Lite.Later(callback, null);

    /// <inheritdoc />
    public override void UnloadAssetBundle(string bundlePath)
    {
    }

    /// <inheritdoc />
    public override byte[]? LoadLua(ref string fileName) => AssetLoaderChunks.LoadEditor(fileName);
}
