/*
 * CPU-side behaviour of textures, sprites and copied assets is checked by writing known pixels or
 * rectangles and comparing exact results. Rows count from the bottom, and pixel edits are separate
 * from Apply, which marks the content as changed. The copy tests edit a clone and then confirm
 * that the source kept its values.
 */
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Tests.Graphics;

public sealed class TextureTests
{
    [Fact]
    public void PngRoundTripKeepsPixelsWithRowZeroAtTheBottom()
    {
        var source = new Texture2D(3, 2);
        source.SetPixel(0, 0, Color.red);
        source.SetPixel(2, 1, new Color(0f, 0f, 1f, 0.5f));
        var png = source.EncodeToPNG();

        // Starts at another size on purpose: LoadImage has to resize it to 3 x 2.
        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(png));

        Assert.Equal((3, 2), (loaded.width, loaded.height));
        Assert.Equal(new Color32(255, 0, 0, 255), loaded.GetPixel32(0, 0));
        // Alpha 0.5 is 127.5 of 255 and is expected to round up to 128.
        Assert.Equal(new Color32(0, 0, 255, 128), loaded.GetPixel32(2, 1));
        // Never set in the source, so it shows that new pixels start as transparent black.
        Assert.Equal(new Color32(0, 0, 0, 0), loaded.GetPixel32(1, 0));
        // PNG stores the top row first: the bottom-left pixel is the first pixel of the last stored row.
        var decoded = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Byte offset 12: row 1 of the two stored rows, column 0, red channel.
        Assert.Equal(255, decoded.Data[(1 * 3 + 0) * 4]);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    public void LoadImageRefusesBytesThatAreNoImageAndKeepsTheTexture(byte[] data)
    {
        using var cap = new LogCapture();
        var texture = new Texture2D(4, 4);

        Assert.False(texture.LoadImage(data));

        // A refused load must leave the old size in place, not a partly changed texture.
        Assert.Equal((4, 4), (texture.width, texture.height));
        Assert.Single(cap.Messages(LogLevel.Warning), m => m.StartsWith("Texture2D.LoadImage", StringComparison.Ordinal));
    }

    [Fact]
    public void SetPixelsNeedsApplyToReachTheGpuCopy()
    {
        var texture = new Texture2D(2, 2);
        var before = texture.ContentVersion;
        texture.SetPixels32([new Color32(1, 2, 3, 4), default, default, new Color32(9, 9, 9, 9)]);
        // Setting pixels alone leaves the version as it was; it changes with Apply.
        Assert.Equal(before, texture.ContentVersion);
        texture.Apply();

        Assert.NotEqual(before, texture.ContentVersion);
        Assert.Equal(new Color32(9, 9, 9, 9), texture.GetPixels32()[3]);
        // Coordinates outside the 2 x 2 texture do not throw. Both clamping and repeating lead
        // from (5, 5) to (1, 1), which is index 3.
        Assert.Equal(new Color32(9, 9, 9, 9), texture.GetPixel32(5, 5));
        // Three colours cannot fill four pixels, so the array length is checked.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[3]));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0.5f)]
    [InlineData(1f, 1f, -1f, -0.5f)]
    public void SpriteBoundsFollowRectPivotAndPixelsPerUnit(float pivotX, float pivotY, float centreX, float centreY)
    {
        // The 40 x 20 rect at 20 pixels per unit is 2 x 1 units. The bounds centre is (0.5 -
        // pivot) times that size, so pivot (0, 0) gives (1, 0.5).
        var texture = new Texture2D(64, 32);
        var sprite = Sprite.Create(texture, new Rect(16, 0, 40, 20), new Vector2(pivotX, pivotY), 20f, new Vector4(1, 2, 3, 4));

        Assert.Equal(new Vector3(2f, 1f, 0f), sprite.bounds.size);
        Assert.Equal(new Vector3(centreX, centreY, 0f), sprite.bounds.center);
        Assert.Equal(new Vector2(pivotX * 40f, pivotY * 20f), sprite.pivot);
        Assert.Equal(new Vector4(1, 2, 3, 4), sprite.border);
        // Holds the minimum and maximum corners, not a size: 16 / 64 = 0.25 on the left and (16 +
        // 40) / 64 on the right.
        Assert.Equal(new Vector4(0.25f, 0f, 56f / 64f, 20f / 32f), sprite.UvRect);
    }
    [Fact]
    public void ACopiedTextureOwnsItsPixels()
    {
        var original = new Texture2D(2, 2) { name = "kelp" };
        original.SetPixel(0, 0, Color.red);
        original.Apply();

        var copy = Reef.Core.Object.Instantiate(original);
        copy.SetPixel(0, 0, Color.blue);
        copy.Apply();

        // Instantiate marks the copy's name, unlike the material instances a renderer makes for
        // itself.
        Assert.Equal("kelp(Clone)", copy.name);
        Assert.Equal(new Color32(0, 0, 255, 255), copy.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), original.GetPixel32(0, 0));
    }
    [Fact]
    public void ACopiedMaterialOwnsItsValues()
    {
        var original = new Reef.Graphics.Material(Reef.Graphics.Shader.Find("Sprites/Default")!) { color = Color.red };

        var copy = Reef.Core.Object.Instantiate(original);
        copy.color = Color.blue;

        Assert.Equal(Color.blue, copy.color);
        Assert.Equal(Color.red, original.color);
    }
}
