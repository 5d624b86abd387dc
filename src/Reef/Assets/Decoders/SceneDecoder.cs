using Reef.Core;

namespace Reef.Assets;

// Scene entries are parsed when first asked for, so a damaged document is reported then and not at every
// load; the objects are built by the scene manager when the scene activates.
internal static class SceneDecoder
{
    public static SceneAsset? Decode(BundleEntryContext context)
    {
        var json = context.ReadText();
        if (json is null) return null;
        SceneDocument document;
        try
        {
            document = SceneDocument.Parse(json);
        }
        catch (FormatException e)
        {
            Debug.LogWarning("AssetBundle " + context.Bundle.bundleName + ": scene '" + context.Entry.Name + "' does not read: " + e.Message);
            context.MarkDamaged();
            return null;
        }
        document.Path ??= context.Entry.Name;
        return new SceneAsset(document, context.Bundle.bundleName, context.Entry.Name, new BundleAssetResolver(context));
    }
}
