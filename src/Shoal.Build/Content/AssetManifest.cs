namespace Shoal.Build.Content;

/// <summary>
/// One object of a bundle. Every kind has an asset path (how the game asks for it; the asset map keeps it
/// lower-cased, the bundle keeps it as written as the object's name). Textures, prefabs, scenes and texts come
/// from a file relative to the module folder; a sprite cuts a rectangle out of a texture named by its asset path,
/// which may sit in another bundle of the game stage (that makes a dependency). Prefabs and scenes refer to
/// assets by asset path as {"asset": "PATH"}.
/// </summary>
public sealed class AssetManifest
{
    /// <summary>"texture", "sprite", "prefab", "scene", "text", "animation" (a clip), "controller" (an animator controller) or "pipeline" (a render pipeline asset).</summary>
    public string? Type { get; set; }

    /// <summary>The asset path, e.g. "Brelk/Fish/Clownfish.png".</summary>
    public string? Path { get; set; }

    /// <summary>The source file, relative to the module folder (all kinds but sprites).</summary>
    public string? File { get; set; }

    /// <summary>A sprite's texture, by asset path.</summary>
    public string? Texture { get; set; }

    /// <summary>A sprite's rectangle in texture pixels: x, y, width, height; the whole texture when left out.</summary>
    public float[]? Rect { get; set; }

    /// <summary>A sprite's pivot within its rectangle, 0 to 1: x, y; the centre when left out.</summary>
    public float[]? Pivot { get; set; }

    /// <summary>A sprite's pixels per unit; 100 when left out.</summary>
    public float? PixelsPerUnit { get; set; }

    /// <summary>A sprite's border in pixels: left, bottom, right, top; none when left out.</summary>
    public float[]? Border { get; set; }
}
