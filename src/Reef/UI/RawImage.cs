using Reef.Assets;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.UI;

/// <summary>Shows a texture (a video's, a render target's) over its rectangle through a uv rectangle, tinted by its colour.</summary>
public class RawImage : Graphic
{
    /// <summary>The texture shown; null draws nothing.</summary>
    public Texture? texture;

    /// <summary>The part of the texture shown, in 0..1 texture coordinates (x, y, width, height).</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture shown (the name scripts use for it on graphics).</summary>
    public Texture? mainTexture => texture;

    /// <summary>Sizes the rectangle to the texture's pixel size times the uv rectangle.</summary>
    public void SetNativeSize()
    {
        var rt = rectTransform;
        if (rt is null || texture is not { IsDestroyed: false } t) return;
        rt.sizeDelta = new Vector2(t.width * uvRect.width, t.height * uvRect.height);
    }

    internal override void Draw(GLDevice device, float canvasScale)
    {
        var rt = rectTransform;
        if (rt is null || texture is not { IsDestroyed: false } t) return;
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return;
        EmitLocalQuad(device, t, rt.localToWorldMatrix, r.xMin, r.yMin, r.xMax, r.yMax,
            uvRect.xMin, uvRect.yMin, uvRect.xMax, uvRect.yMax, color);
    }
}
