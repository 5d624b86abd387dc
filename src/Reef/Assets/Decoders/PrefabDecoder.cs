using Reef.Core;

namespace Reef.Assets;

// Prefab entries become template objects: in no scene, no steps run, until Object.Instantiate makes a live
// copy. The template holds the assets its fields name, resolved now through the entry's references.
internal static class PrefabDecoder
{
    public static GameObject? Decode(BundleEntryContext context)
    {
        var json = context.ReadText();
        if (json is null) return null;
        PrefabDocument document;
        try
        {
            document = PrefabDocument.Parse(json);
        }
        catch (FormatException e)
        {
            Debug.LogWarning("AssetBundle " + context.Bundle.bundleName + ": prefab '" + context.Entry.Name + "' does not read: " + e.Message);
            context.MarkDamaged();
            return null;
        }
        if (document.Root is null)
        {
            Debug.LogWarning("AssetBundle " + context.Bundle.bundleName + ": prefab '" + context.Entry.Name + "' has no root object");
            context.MarkDamaged();
            return null;
        }
        var root = DocumentReader.BuildPrefab(document, new BundleAssetResolver(context));
        root.name = context.Entry.ShortName;
        return root;
    }
}
