using Reef.Assets;
using Reef.Core;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// Decoders for the bundle objects the loaders hand out beyond text: textures (PNG), sprites (cut from a texture
/// that may live in a dependency bundle) and prefabs (template objects built from their documents). The engine
/// registers only text itself; each decoder here is registered only while no other owner has registered one for
/// its tag, so the engine's own decoders win as soon as they exist.
/// </summary>
internal static class ResourceLoaderDecoders
{
    /// <summary>Registers every decoder whose tag has none yet.</summary>
    public static void EnsureRegistered()
    {
        if (BundleDecoders.ProducedType(BundleObjectType.Texture) is null)
            BundleDecoders.Register<Texture2D>(BundleObjectType.Texture, DecodeTexture);
        if (BundleDecoders.ProducedType(BundleObjectType.Sprite) is null)
            BundleDecoders.Register<Sprite>(BundleObjectType.Sprite, DecodeSprite);
        if (BundleDecoders.ProducedType(BundleObjectType.Prefab) is null)
            BundleDecoders.Register<GameObject>(BundleObjectType.Prefab, DecodePrefab);
    }

    private static Texture2D? DecodeTexture(BundleEntryContext context)
    {
        var bytes = context.ReadBytes();
        if (bytes is null)
            return null;
        var texture = new Texture2D(1, 1) { name = context.Entry.ShortName };
        if (texture.LoadImage(bytes))
            return texture;
        Object.DestroyImmediate(texture);
        Debug.LogWarning("bundle " + context.Bundle.bundleName + ": '" + context.Entry.Name + "' is not an image");
        return null;
    }

    private static Sprite? DecodeSprite(BundleEntryContext context)
    {
        var bytes = context.ReadBytes();
        if (bytes is null)
            return null;
        if (!SpriteRecord.TryDecode(bytes, out var record))
        {
            Debug.LogWarning("bundle " + context.Bundle.bundleName + ": '" + context.Entry.Name + "' is not a sprite record");
            return null;
        }
        var texture = context.LoadReference<Texture2D>(0);
        if (texture is null)
            return null;
        var sprite = Sprite.Create(texture, record.Rect, record.Pivot, record.PixelsPerUnit, record.Border);
        // A sprite takes its texture's name when made; in a bundle it answers to its own.
        sprite.name = context.Entry.ShortName;
        return sprite;
    }

    private static GameObject? DecodePrefab(BundleEntryContext context)
    {
        var json = context.ReadText();
        if (json is null)
            return null;
        var document = PrefabDocument.Parse(json);
        var root = DocumentReader.BuildPrefab(document, new EntryReferences(context));
        root.name = context.Entry.ShortName;
        return root;
    }

    // Resolves a document's asset names through the entry's references, then through the entry's own bundle.
    private sealed class EntryReferences(BundleEntryContext context) : IAssetResolver
    {
        public Object? Resolve(string name, Type type)
        {
            var references = context.Entry.References;
            for (int i = 0; i < references.Count; i++)
            {
                if (string.Equals(references[i].ObjectName, name, StringComparison.Ordinal))
                    return context.LoadReference(i, type);
            }
            return context.Bundle.LoadAsset(name, type);
        }
    }
}
