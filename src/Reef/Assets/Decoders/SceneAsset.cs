using Object = Reef.Core.Object;

namespace Reef.Assets;

/// <summary>
/// A scene document read from a bundle, with the resolver for its asset names. The scene manager builds the
/// scene's objects from it when the scene activates; the document is shared by every load and is not changed.
/// </summary>
public sealed class SceneAsset : Object
{
    internal SceneAsset(SceneDocument document, string bundleName, string path, IAssetResolver assets)
    {
        this.document = document;
        this.bundleName = bundleName;
        this.path = path;
        this.assets = assets;
        name = BundleEntry.ShortNameOf(path);
    }

    /// <summary>The parsed document.</summary>
    public SceneDocument document { get; }

    /// <summary>The bundle the scene was read from.</summary>
    public string bundleName { get; }

    /// <summary>The scene's entry name in its bundle, its "Assets/Res/..." path.</summary>
    public string path { get; }

    /// <summary>Resolves the document's asset names through the entry's references and its bundle.</summary>
    public IAssetResolver assets { get; }
}
