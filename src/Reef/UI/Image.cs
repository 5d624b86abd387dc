using Reef.Assets;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.UI;

/// <summary>Shows a sprite (or a plain colour without one) over its rectangle, simple or nine-sliced.</summary>
public class Image : Graphic
{
    /// <summary>The sprite shown; null draws the colour alone.</summary>
    public Sprite? sprite;

    /// <summary>How the sprite fills the rectangle.</summary>
    public ImageType type = ImageType.Simple;

    /// <summary>The sprite shown (the name the UI scripts use).</summary>
    public Sprite? overrideSprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var rt = rectTransform;
        if (rt is null || sprite is null) return;
        rt.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }

    internal override void Draw(GLDevice device, float canvasScale)
    {
        var rt = rectTransform;
        if (rt is null) return;
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var m = rt.localToWorldMatrix;
        Color32 c = color;
        var s = sprite is { IsDestroyed: false } ? sprite : null;
        if (s is null)
        {
            EmitLocalQuad(device, Texture2D.whiteTexture, m, r.xMin, r.yMin, r.xMax, r.yMax, 0f, 0f, 1f, 1f, c);
            return;
        }
        var uv = s.UvRect;
        var b = s.border;
        if (type != ImageType.Sliced || (b.x <= 0 && b.y <= 0 && b.z <= 0 && b.w <= 0))
        {
            EmitLocalQuad(device, s.texture, m, r.xMin, r.yMin, r.xMax, r.yMax, uv.x, uv.y, uv.z, uv.w, c);
            return;
        }
        DrawSliced(device, s, m, r, c);
    }

    private void DrawSliced(GLDevice device, Sprite s, in Matrix4x4 m, Rect r, Color32 c)
    {
        var uv = s.UvRect;
        var b = s.border;
        // One sprite pixel is one canvas unit at 100 pixels per unit; corners shrink together when the rectangle is too small.
        var unit = 100f / s.pixelsPerUnit;
        float left = b.x * unit, bottom = b.y * unit, right = b.z * unit, top = b.w * unit;
        var fitX = left + right > r.width ? r.width / (left + right) : 1f;
        var fitY = bottom + top > r.height ? r.height / (bottom + top) : 1f;
        left *= fitX;
        right *= fitX;
        bottom *= fitY;
        top *= fitY;
        Span<float> xs = [r.xMin, r.xMin + left, r.xMax - right, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bottom, r.yMax - top, r.yMax];
        var tw = (float)s.texture.width;
        var th = (float)s.texture.height;
        Span<float> us = [uv.x, uv.x + b.x / tw, uv.z - b.z / tw, uv.z];
        Span<float> vs = [uv.y, uv.y + b.y / th, uv.w - b.w / th, uv.w];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                EmitLocalQuad(device, s.texture, m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], c);
            }
        }
    }
}
