using Reef.Core;

namespace Reef.Assets;

// Sprite entries hold a record and name their texture as their first reference, which may live in another
// loaded bundle. A rectangle outside its texture would sample past the edges, so it is refused.
internal static class SpriteDecoder
{
    public static Sprite? Decode(BundleEntryContext context)
    {
        var bytes = context.ReadBytes();
        if (bytes is null) return null;
        var where = "AssetBundle " + context.Bundle.bundleName + ": sprite '" + context.Entry.Name + "'";
        if (!SpriteRecord.TryDecode(bytes, out var record))
        {
            Debug.LogWarning(where + " is not a sprite record");
            context.MarkDamaged();
            return null;
        }
        if (context.Entry.References.Count == 0)
        {
            Debug.LogWarning(where + " names no texture");
            return null;
        }
        // The reference logs why it did not resolve.
        var texture = context.LoadReference<Texture2D>(0);
        if (texture is null) return null;
        var r = record.Rect;
        if (r.x < 0f || r.y < 0f || r.x + r.width > texture.width || r.y + r.height > texture.height)
        {
            Debug.LogWarning(where + ": rectangle (" + r.x + ", " + r.y + ", " + r.width + ", " + r.height +
                             ") lies outside its " + texture.width + "x" + texture.height + " texture '" + texture.name + "'");
            return null;
        }
        var sprite = Sprite.Create(texture, r, record.Pivot, record.PixelsPerUnit, record.Border);
        // A new sprite takes its texture's name; in a bundle it answers to its own entry's.
        sprite.name = context.Entry.ShortName;
        return sprite;
    }
}
