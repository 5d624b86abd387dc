/*
 * Computes a sprite's world-space box and submits the sprite to the device as one textured quad.
 * Both paths start from the sprite's local bounds and push its corners through the object's matrix
 * on the CPU, so the vertices handed to the device are already in world space.
 */
using Reef.Assets;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>Draws a sprite as a quad in the object's plane, tinted, optionally mirrored around its pivot.</summary>
public class SpriteRenderer : Renderer
{
    /// <summary>The sprite shown; nothing is drawn without one.</summary>
    public Sprite? sprite;

    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color color = Color.white;

    /// <summary>Mirror horizontally.</summary>
    public bool flipX;

    /// <summary>Mirror vertically.</summary>
    public bool flipY;

    /// <summary>The world-space box around the drawn quad.</summary>
    public Bounds bounds
    {
        get
        {
            if (sprite is null) return new Bounds(transform.position, Vector3.zero);
            var local = sprite.bounds;
            var m = transform.localToWorldMatrix;
            // Starts as a zero-size box on a real corner, so the world origin is not drawn in. All
            // four corners are needed because under rotation the local min and max are no longer
            // the world extremes.
            var b = new Bounds(m.MultiplyPoint3x4(local.min), Vector3.zero);
            b.Encapsulate(m.MultiplyPoint3x4(local.max));
            b.Encapsulate(m.MultiplyPoint3x4(new Vector3(local.min.x, local.max.y, 0f)));
            b.Encapsulate(m.MultiplyPoint3x4(new Vector3(local.max.x, local.min.y, 0f)));
            return b;
        }
    }

    internal override void Draw(GLDevice device)
    {
        var s = sprite;
        if (s is null || s.IsDestroyed || s.texture.IsDestroyed) return;
        var local = s.bounds;
        var x0 = local.min.x;
        var x1 = local.max.x;
        var y0 = local.min.y;
        var y1 = local.max.y;
        // Negating and swapping mirrors the extent around the pivot and keeps x0 below x1:
        // -0.25..0.75 becomes -0.75..0.25.
        if (flipX) (x0, x1) = (-x1, -x0);
        if (flipY) (y0, y1) = (-y1, -y0);
        var uv = s.UvRect;
        float u0 = uv.x, u1 = uv.z, v0 = uv.y, v1 = uv.w;
        // The corners keep their order when flipped, so swapping the texture coordinates is what
        // mirrors the image itself.
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        var material = sharedMaterial;
        var pass = material is null ? 0 : device.SelectPass(material);
        // A negative pass means there is nothing to draw with this material.
        if (pass < 0) return;
        var m = transform.localToWorldMatrix;
        Color32 c = color;
        device.DrawQuad(s.texture, material,
            new QuadVertex(m.MultiplyPoint3x4(new Vector3(x0, y0, 0f)), u0, v0, c),
            new QuadVertex(m.MultiplyPoint3x4(new Vector3(x1, y0, 0f)), u1, v0, c),
            new QuadVertex(m.MultiplyPoint3x4(new Vector3(x1, y1, 0f)), u1, v1, c),
            new QuadVertex(m.MultiplyPoint3x4(new Vector3(x0, y1, 0f)), u0, v1, c), pass, RendererPropertyBlocks.Peek(this));
    }
}
