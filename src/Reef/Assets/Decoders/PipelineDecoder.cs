/*
 * Parses a bundle's pipeline entry into a render pipeline asset, giving null when the entry has no
 * text or, with a warning, when parsing throws FormatException.
 */
using Reef.Core;
using Reef.Graphics;

namespace Reef.Assets;

// Pipeline asset entries: JSON documents (RenderPipelineDocument) whose features the program registered.
internal static class PipelineDecoder
{
    public static RenderPipelineAsset? Decode(BundleEntryContext context)
    {
        var json = context.ReadText();
        if (json is null) return null;
        try
        {
            var asset = RenderPipelineDocument.Parse(json);
            // A name the document sets is kept; only an empty one is replaced.
            if (asset.name.Length == 0) asset.name = context.Entry.ShortName;
            return asset;
        }
        catch (FormatException e)
        {
            Debug.LogWarning("AssetBundle " + context.Bundle.bundleName + ": pipeline asset '" + context.Entry.Name + "' does not read: " + e.Message);
            return null;
        }
    }
}
