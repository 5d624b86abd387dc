/*
 * Turns the JSON text of a bundle entry into an animation clip or an animator controller;
 * BundleDecoderSetup registers both methods by type tag. Neither keeps state, and a null result
 * means the text was missing or malformed.
 */
using Reef.Animation;
using Reef.Core;

namespace Reef.Assets;

// Clip and animator controller entries: JSON documents (AnimationDocuments); a controller reaches its clips
// through the entry's references.
internal static class AnimationDecoders
{
    public static AnimationClip? DecodeClip(BundleEntryContext context)
    {
        var json = context.ReadText();
        if (json is null) return null;
        try
        {
            var clip = AnimationDocuments.ParseClip(json);
            // A name given in the document wins; only an empty one falls back to the entry's short
            // name.
            if (clip.name.Length == 0) clip.name = context.Entry.ShortName;
            return clip;
        }
        catch (FormatException e)
        {
            // Only FormatException becomes a warning and null; other exceptions reach the caller.
            Debug.LogWarning("AssetBundle " + context.Bundle.bundleName + ": animation clip '" + context.Entry.Name + "' does not read: " + e.Message);
            return null;
        }
    }

    public static AnimatorController? DecodeController(BundleEntryContext context)
    {
        var json = context.ReadText();
        if (json is null) return null;
        try
        {
            // The resolver tries the entry's references first, then the objects of the entry's own
            // bundle.
            var controller = AnimationDocuments.ParseController(json, new BundleAssetResolver(context));
            if (controller.name.Length == 0) controller.name = context.Entry.ShortName;
            return controller;
        }
        catch (FormatException e)
        {
            Debug.LogWarning("AssetBundle " + context.Bundle.bundleName + ": animator controller '" + context.Entry.Name + "' does not read: " + e.Message);
            return null;
        }
    }
}
