using Reef.Assets;
using Reef.Mathematics;

namespace Reef.Tests.Graphics;

internal static class TestSprites
{
    /// <summary>A sprite of one colour, <paramref name="pixels"/> square, at <paramref name="pixelsPerUnit"/>, pivot in the centre.</summary>
    public static Sprite Solid(Color color, int pixels = 2, float pixelsPerUnit = 2f)
    {
        var texture = new Texture2D(pixels, pixels) { filterMode = FilterMode.Point };
        var fill = new Color[pixels * pixels];
        Array.Fill(fill, color);
        texture.SetPixels(fill);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, pixels, pixels), new Vector2(0.5f, 0.5f), pixelsPerUnit);
    }

    /// <summary>The RGBA bytes of pixel (x, y) of a bottom-up read-back of width <paramref name="width"/>.</summary>
    public static Color32 At(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
