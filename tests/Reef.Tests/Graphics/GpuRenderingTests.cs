/*
 * Renders small scenes into offscreen targets and checks the pixels read back, along with the
 * lifetime of GL textures. GL work goes through gpu.Run: a test builds its scene, renders and
 * reads back inside the callback, then asserts on the returned values outside it. The read has to
 * come before the callback ends, as that also disposes the SceneScope holding the camera.
 * OffscreenCamera makes the view 4 units wide whatever the target's size, so a 64 pixel wide
 * target has 16 pixels a unit and expected positions can be worked out by hand.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.UI;

namespace Reef.Tests.Graphics;

[Collection(GpuCollection.Name)]
public sealed class GpuRenderingTests(GpuFixture gpu)
{
    /// <summary>
    /// Compared exactly, without tolerance, so the scenes use only fully saturated, opaque colours.
    /// </summary>
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    [Fact]
    public void SpriteRendersThroughAnOrthographicCameraIntoItsTarget()
    {
        // At 16 pixels a unit the red square covers 16 to 48 on both axes. The green one is 8
        // pixels wide, centred at x = 40, so it covers 36 to 44 across and 28 to 36 up.
        var (pixels, version) = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = OffscreenCamera(scope, 64, 64, Color.blue);
            // 2 units wide on a view 4 units high: the middle half of the target.
            var red = scope.Make("red").AddComponent<SpriteRenderer>();
            red.sprite = TestSprites.Solid(Color.red, 4, 2f);
            // On top by order, a quarter unit square moved right; flipped, which must not move it.
            var green = scope.Make("green").AddComponent<SpriteRenderer>();
            green.sprite = TestSprites.Solid(Color.green, 2, 4f);
            // Both sprites overlap, so the order alone has to decide that green wins at (40, 32).
            green.sortingOrder = 1;
            green.flipX = true;
            green.transform.position = new Vector3(0.5f, 0f, 0f);
            RenderPipeline.current.Render();
            return (GLDevice.Current!.ReadPixels(camera.targetTexture), GLDevice.Current.Version);
        });

        Assert.StartsWith("4.", version);
        Assert.Equal(Blue, TestSprites.At(pixels, 64, 2, 2));
        Assert.Equal(Blue, TestSprites.At(pixels, 64, 61, 61));
        Assert.Equal(Red, TestSprites.At(pixels, 64, 20, 20));
        // Inside red but above green's top edge at 36, so it also shows that green is not drawn
        // too large.
        Assert.Equal(Red, TestSprites.At(pixels, 64, 44, 44));
        Assert.Equal(Green, TestSprites.At(pixels, 64, 40, 32));
        // Left of red's edge at 16. A flip that mirrored green's position too would put it at 20
        // to 28, still off this pixel, which is why (40, 32) is the one that proves the flip.
        Assert.Equal(Blue, TestSprites.At(pixels, 64, 12, 32));
    }

    /// <summary>
    /// Covers render targets and plain textures, each destroyed either inside the gpu.Run callback
    /// or outside it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ADestroyedTextureGivesItsGlObjectsBack(bool renderTarget, bool destroyedElsewhere)
    {
        var (texture, name) = gpu.Run(() =>
        {
            Reef.Assets.Texture t = renderTarget ? new RenderTexture(8, 8, 16) : TestSprites.Solid(Color.red, 4, 4f).texture;
            // Nothing is drawn in this test; asking for the name is enough to have a GL texture,
            // as the next check confirms.
            return (t, GLDevice.Current!.TextureName(t));
        });
        Assert.True(gpu.Run(() => GLDevice.Current!.Gl.IsTexture(name)));

        if (destroyedElsewhere) Reef.Core.Object.DestroyImmediate(texture);
        var gone = gpu.Run(() =>
        {
            if (!destroyedElsewhere) Reef.Core.Object.DestroyImmediate(texture);
            var device = GLDevice.Current!;
            // An empty round of frame work gives the device its chance to delete what was
            // destroyed, so GL is asked only after it.
            device.BeginFrameWork();
            device.EndFrameWork();
            return !device.Gl.IsTexture(name);
        });

        Assert.True(gone);
        Assert.Null(texture.GpuState);
    }

    /// <summary>
    /// GL objects belong to the context of the window that made them, so after a reopen the device
    /// has to create them again from what the engine still holds.
    /// </summary>
    [Fact]
    public void TexturesTargetsAndMeshesDrawnBeforeTheWindowReopenedDrawTheSameInTheNewOne()
    {
        var (before, after) = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = OffscreenCamera(scope, 64, 64, Color.blue);
            var red = scope.Make("red").AddComponent<SpriteRenderer>();
            red.sprite = TestSprites.Solid(Color.red, 4, 2f);
            // The built-in quad mesh is shared by the whole process, as the white texture is.
            TestScenes.Quad(scope, "green", new Vector3(1.5f, 0f, 0f), 0.5f, new Material(TestScenes.Unlit()) { color = Color.green });
            // Called before and after the reopen on the very same scene; the camera's target must
            // be recreated as well as the sprite texture and the mesh.
            byte[] Draw()
            {
                RenderPipeline.current.Render();
                return GLDevice.Current!.ReadPixels(camera.targetTexture);
            }
            var first = Draw();
            // The scope stays open across this, so the sprite, quad and target objects live on
            // while their window goes.
            GameWindow.Close();
            Assert.True(GameWindow.Open(new WindowOptions { Width = 320, Height = 240, Hidden = true, VSync = false, Title = "tests" }));
            return (first, Draw());
        });

        // Red spans 16 to 48 about the middle. The quad is half a unit wide at x = 1.5, so it
        // spans 52 to 60 and its centre is at 56.
        foreach (var (x, y, colour) in new[] { (32, 32, Red), (56, 32, Green), (4, 4, Blue) })
        {
            Assert.Equal(colour, TestSprites.At(before, 64, x, y));
            Assert.Equal(colour, TestSprites.At(after, 64, x, y));
        }
    }

    [Fact]
    public void CamerasDrawInDepthOrderIntoTheirViewportRectangles()
    {
        var pixels = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var under = OffscreenCamera(scope, 64, 32, Color.green);
            // The lower depth draws first. Were it last, its clear of the whole target would wipe
            // out the blue half.
            under.depth = -1;
            var right = OffscreenCamera(scope, 64, 32, Color.blue);
            // Replaces the target the helper made, so both cameras draw into one texture.
            right.targetTexture = under.targetTexture;
            // The right half, pixels 32 to 64; a clear that ignored the viewport would turn x = 10
            // blue too.
            right.rect = new Rect(0.5f, 0f, 0.5f, 1f);
            RenderPipeline.current.Render();
            return GLDevice.Current!.ReadPixels(under.targetTexture);
        });

        Assert.Equal(Green, TestSprites.At(pixels, 64, 10, 16));
        Assert.Equal(Blue, TestSprites.At(pixels, 64, 50, 16));
    }

    [Fact]
    public void AViewportMovedPastTheTargetsCornerShiftsAndCropsThePicture()
    {
        var pixels = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = OffscreenCamera(scope, 64, 64, Color.blue);
            // A 2 unit square on a view 4 units high: pixels 16 to 48 when the viewport is the whole target.
            var red = scope.Make("red").AddComponent<SpriteRenderer>();
            red.sprite = TestSprites.Solid(Color.red, 4, 2f);
            camera.rect = new Rect(-0.25f, -0.25f, 1f, 1f);
            RenderPipeline.current.Render();
            return GLDevice.Current!.ReadPixels(camera.targetTexture);
        });

        // Moved a quarter left and down at full size: the square now spans 0 to 32, the background follows it.
        Assert.Equal(Red, TestSprites.At(pixels, 64, 1, 1));
        Assert.Equal(Red, TestSprites.At(pixels, 64, 30, 30));
        Assert.Equal(Blue, TestSprites.At(pixels, 64, 35, 35));
        Assert.Equal(Blue, TestSprites.At(pixels, 64, 46, 10));
        // The viewport now ends at pixel 48, so the camera's clear must not reach this one.
        Assert.NotEqual(Blue, TestSprites.At(pixels, 64, 60, 60));
    }

    [Fact]
    public void TextOnACameraCanvasChangesPixelsInItsRectangle()
    {
        // Renders one text on a fresh scene and counts the bright pixels. The text is white on
        // black, so the red byte of each four byte pixel is enough to tell.
        int Lit(string text) => gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = OffscreenCamera(scope, 128, 64, Color.black);
            var canvasObject = scope.Make("canvas", typeof(RectTransform));
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = camera;
            canvas.planeDistance = 5f;
            var label = scope.Make("label", typeof(RectTransform));
            label.transform.SetParent(canvasObject.transform, false);
            var rt = (RectTransform)label.transform;
            // Anchors at both corners with no size delta stretch the label over the whole canvas.
            rt.anchorMin = Vector2.zero;
            rt.anchorMax = Vector2.one;
            rt.sizeDelta = Vector2.zero;
            var t = label.AddComponent<Text>();
            t.text = text;
            t.fontSize = 24;
            t.color = Color.white;
            t.alignment = TextAnchor.MiddleCenter;
            RenderPipeline.current.Render();
            var pixels = GLDevice.Current!.ReadPixels(camera.targetTexture);
            var lit = 0;
            for (var i = 0; i < pixels.Length; i += 4)
            {
                if (pixels[i] > 128) lit++;
            }
            return lit;
        });

        // The empty text is the baseline: with no lit pixels from the canvas or the background,
        // the later counts can only come from glyphs.
        Assert.Equal(0, Lit(""));
        var latin = Lit("Shoal");
        var cjk = Lit("鱼群");
        // The lower bound rules out missing glyphs; the upper one, half of the 8192 pixels, rules
        // out a solid filled rectangle. The exact count is left open, as it depends on the font.
        Assert.InRange(latin, 40, 128 * 64 / 2);
        Assert.InRange(cjk, 40, 128 * 64 / 2);
    }

    [Fact]
    public void ImageTintsItsRectangleOverTheCameraBackground()
    {
        var pixels = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = OffscreenCamera(scope, 64, 64, Color.black);
            var canvasObject = scope.Make("canvas", typeof(RectTransform));
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = camera;
            var panel = scope.Make("panel", typeof(RectTransform));
            panel.transform.SetParent(canvasObject.transform, false);
            var rt = (RectTransform)panel.transform;
            rt.anchorMin = new Vector2(0f, 0f);
            // Anchored over the left half of the canvas, so with no size delta the panel covers
            // pixels 0 to 32 of 64.
            rt.anchorMax = new Vector2(0.5f, 1f);
            rt.sizeDelta = Vector2.zero;
            // No sprite is set, so the colour alone has to fill the rectangle.
            panel.AddComponent<Image>().color = Color.red;
            RenderPipeline.current.Render();
            return GLDevice.Current!.ReadPixels(camera.targetTexture);
        });

        Assert.Equal(Red, TestSprites.At(pixels, 64, 10, 32));
        Assert.Equal(new Color32(0, 0, 0, 255), TestSprites.At(pixels, 64, 54, 32));
    }

    /// <summary>
    /// The caller must dispose the scope only after reading the target. It has to be called where
    /// GL work is allowed only if the target is used there; making the camera itself draws nothing.
    /// </summary>
    private static Camera OffscreenCamera(SceneScope scope, int width, int height, Color background)
    {
        var camera = scope.Make("camera").AddComponent<Camera>();
        camera.orthographic = true;
        // Half the view height, chosen so that the width is 4 units: 64 x 64 gives 2, 64 x 32
        // gives 1. The cast matters, as 32 / 64 in whole numbers would be 0.
        camera.orthographicSize = height / (float)width * 2f;
        camera.backgroundColor = background;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.targetTexture = new RenderTexture(width, height, 24);
        return camera;
    }
}
