using System.Diagnostics.CodeAnalysis;
using Reef.Core;

namespace Reef.Assets;

/// <summary>
/// Finds scenes among the scene entries of the bundles loaded now: by entry name (the "Assets/Res/..." path),
/// else by the name without folders and extension; when bundles share a name, the bundle whose name sorts first
/// (ordinal) wins, with a warning, whatever order they were loaded in. It keeps no list of its own, so a bundle's scenes are gone
/// from it the moment the bundle unloads.
/// </summary>
public sealed class BundleSceneSource : ISceneSource
{
    /// <summary>The source the engine's start-up registers with the scene manager.</summary>
    public static BundleSceneSource Shared { get; } = new();

    /// <inheritdoc />
    public bool TryGetScene(string nameOrPath, [MaybeNullWhen(false)] out SceneDocument document, out IAssetResolver? assets)
    {
        document = null;
        assets = null;
        if (string.IsNullOrEmpty(nameOrPath)) return false;
        var bundles = AssetBundle.GetAllLoadedAssetBundles();
        Array.Sort(bundles, static (a, b) => string.CompareOrdinal(a.bundleName, b.bundleName));
        var (bundle, entry) = Find(bundles, nameOrPath, byPath: true);
        if (entry is null) (bundle, entry) = Find(bundles, nameOrPath, byPath: false);
        if (bundle is null || entry is null) return false;
        // The decoder says why a scene entry does not read.
        var scene = bundle.LoadAsset<SceneAsset>(entry.Name);
        if (scene is null) return false;
        document = scene.document;
        assets = scene.assets;
        return true;
    }

    /// <summary>The paths of the scenes in the bundles loaded now.</summary>
    public string[] GetScenePaths() => AssetBundle.GetAllLoadedAssetBundles()
        .SelectMany(b => b.entries)
        .Where(e => e.Type == BundleObjectType.Scene)
        .Select(e => e.Name)
        .ToArray();

    private static (AssetBundle? Bundle, BundleEntry? Entry) Find(AssetBundle[] bundles, string key, bool byPath)
    {
        AssetBundle? foundBundle = null;
        BundleEntry? found = null;
        foreach (var bundle in bundles)
        {
            if (bundle.isUnloaded) continue;
            foreach (var entry in bundle.entries)
            {
                if (entry.Type != BundleObjectType.Scene) continue;
                if (!string.Equals(byPath ? entry.Name : entry.ShortName, key, StringComparison.Ordinal)) continue;
                if (found is null)
                {
                    foundBundle = bundle;
                    found = entry;
                }
                else if (!ReferenceEquals(foundBundle, bundle))
                {
                    Debug.LogWarning("Scene '" + key + "' is in bundle '" + foundBundle!.bundleName + "' and in bundle '" +
                                     bundle.bundleName + "'; loading the one in '" + foundBundle.bundleName + "'");
                }
                // Within one bundle the first entry of a name wins, as the bundle's own look-up does.
                break;
            }
        }
        return (foundBundle, found);
    }
}
