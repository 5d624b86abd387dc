using Reef.Core;
using Object = Reef.Core.Object;

namespace Reef.Assets;

// PNG entries become textures named after their entry. Bytes that do not decode give no texture at all,
// so a damaged file never shows up as an empty 1x1 texture that looks loaded, and are not tried again.
internal static class TextureDecoder
{
    public static Texture2D? Decode(BundleEntryContext context)
    {
        var bytes = context.ReadBytes();
        if (bytes is null) return null;
        var texture = new Texture2D(1, 1) { name = context.Entry.ShortName };
        if (texture.TryLoadImage(bytes, out var error)) return texture;
        Object.DestroyImmediate(texture);
        Debug.LogWarning("AssetBundle " + context.Bundle.bundleName + ": '" + context.Entry.Name + "' is not an image: " + error);
        // The bytes will not change while the bundle stays loaded; trying them again would only cost again.
        context.MarkDamaged();
        return null;
    }
}
