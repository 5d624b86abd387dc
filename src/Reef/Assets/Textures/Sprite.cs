using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Reef.Assets;

/// <summary>A rectangle of a texture with a pivot and a scale to world units; it does not own the texture.</summary>
public sealed class Sprite : Object
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        normalizedPivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    /// <summary>Makes a sprite from a texture rectangle (pixels), a pivot (0..1 of the rectangle), pixels per world unit and a border (left, bottom, right, top, pixels).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0) pixelsPerUnit = 100f;
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>The texture the sprite shows.</summary>
    public Texture2D texture { get; }

    /// <summary>The rectangle in the texture, in pixels from the lower left.</summary>
    public Rect rect { get; }

    /// <summary>The rectangle in the texture, in pixels (the same as <see cref="rect"/>: sprites are not packed).</summary>
    public Rect textureRect => rect;

    /// <summary>The pivot in pixels from the rectangle's lower left corner.</summary>
    public Vector2 pivot => new(normalizedPivot.x * rect.width, normalizedPivot.y * rect.height);

    /// <summary>The pivot as a fraction of the rectangle.</summary>
    internal Vector2 normalizedPivot { get; }

    /// <summary>Pixels per world unit.</summary>
    public float pixelsPerUnit { get; }

    /// <summary>Border sizes in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>The sprite's extent in local world units around its pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f);
            var min = new Vector3(-normalizedPivot.x * size.x, -normalizedPivot.y * size.y, 0f);
            return new Bounds(min + size * 0.5f, size);
        }
    }

    /// <summary>The rectangle's corners in texture coordinates (0..1).</summary>
    internal Vector4 UvRect =>
        new(rect.x / texture.width, rect.y / texture.height, (rect.x + rect.width) / texture.width, (rect.y + rect.height) / texture.height);
}
