/*
 * Renders a raw image on a canvas and checks the pixels read back, first with a hand-made texture
 * and then with frames from a media player. The work on scene and device happens inside gpu.Run,
 * which hands the pixels back for the assertions. CanvasCamera builds a camera that draws into a
 * render texture with a canvas attached, and Fill adds an object that covers the canvas. The scene
 * scope is disposed at the end of each delegate, so pixels must be read before it returns.
 */
using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Media;
using Reef.Tests.Graphics;
using Reef.Tests.Media;
using Reef.UI;

namespace Reef.Tests.UI;

[Collection(GpuCollection.Name)]
public sealed class RawImageGpuTests(GpuFixture gpu)
{
    [Fact]
    public void A_raw_image_shows_the_part_of_its_texture_that_its_uv_rectangle_names_tinted_by_its_colour()
    {
        var pixels = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = CanvasCamera(scope, 64, 32, out var canvas);
            // Left half red, right half green; the uv rectangle shows only the right half.
            var texture = new Texture2D(2, 1) { filterMode = FilterMode.Point };
            texture.SetPixel(0, 0, Color.red);
            texture.SetPixel(1, 0, Color.green);
            texture.Apply();
            var raw = Fill(scope, canvas).AddComponent<RawImage>();
            raw.texture = texture;
            raw.uvRect = new Rect(0.5f, 0f, 0.5f, 1f);
            // White leaves the texture's colours as they are, so the first picture shows the
            // effect of the uv rectangle alone.
            raw.color = new Color(1f, 1f, 1f, 1f);
            RenderPipeline.current.Render();
            var whole = GLDevice.Current!.ReadPixels(camera.targetTexture);
            // The same objects are drawn again with only the tint changed.
            raw.color = new Color(0f, 0.5f, 0f, 1f);
            RenderPipeline.current.Render();
            return (whole, GLDevice.Current.ReadPixels(camera.targetTexture));
        });

        // Columns 5 and 58 lie near opposite edges; green at both shows that the right half of the
        // texture is stretched over the full width.
        Assert.Equal(new Color32(0, 255, 0, 255), TestSprites.At(pixels.whole, 64, 5, 16));
        Assert.Equal(new Color32(0, 255, 0, 255), TestSprites.At(pixels.whole, 64, 58, 16));
        // Half of 255 is about 128, and the range leaves room for rounding.
        Assert.InRange(TestSprites.At(pixels.Item2, 64, 30, 16).g, 120, 135);
    }

    [Fact]
    public void A_frame_of_the_test_pattern_appears_in_the_raw_image_that_the_player_renders_into()
    {
        var (pixels, presented) = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = CanvasCamera(scope, 320, 240, out var canvas);
            var surface = Fill(scope, canvas);
            surface.AddComponent<RawImage>();
            var player = scope.Make("mediaPlayer").AddComponent<MediaPlayer>();
            // Automatic play is off so that the path and the render target are set before Play is
            // called.
            player.autoPlay = false;
            player.path = TestClips.HalfSecond;
            player.renderTargets = [surface];
            player.Play();
            var ok = MediaRun.StepUntil(() => player.player!.FramesPresented >= 3, 5);
            RenderPipeline.current.Render();
            var read = GLDevice.Current!.ReadPixels(camera.targetTexture);
            // The count is taken before Stop, and becomes 0 if the wait ended without three
            // frames, so that the assertion outside fails.
            var shown = player.player!.FramesPresented;
            player.Stop(clearPicture: false);
            return (read, ok ? shown : 0);
        });

        Assert.True(presented >= 3);
        // Row 100 from the top of the pattern: magenta, blue, yellow and green bars, 40 pixels each.
        (int X, Color32 Colour)[] bars =
        [
            (100, new Color32(255, 0, 254, 255)), (140, new Color32(0, 0, 255, 255)),
            (180, new Color32(255, 255, 0, 255)), (220, new Color32(0, 255, 1, 255)),
        ];
        foreach (var (x, colour) in bars)
        {
            // Each x is the middle of a 40 pixel bar. The pixel rows count from the bottom, so row
            // 100 from the top of a 240 pixel picture is row 139.
            var got = TestSprites.At(pixels, 320, x, 239 - 100);
            // Each colour channel may differ by up to 6, since video colours do not come through
            // exactly; alpha is not compared.
            Assert.True(Math.Abs(got.r - colour.r) <= 6 && Math.Abs(got.g - colour.g) <= 6 && Math.Abs(got.b - colour.b) <= 6,
                "bar at x " + x + ": expected about " + colour + ", got " + got);
        }
        // Checked after Stop and the disposal of the scope, when no media process may be left
        // running.
        Assert.Equal(0, MediaProcesses.Count);
    }

    private static Camera CanvasCamera(SceneScope scope, int width, int height, out GameObject canvasObject)
    {
        var camera = scope.Make("camera").AddComponent<Camera>();
        camera.orthographic = true;
        // The orthographic size is half the view height, so this keeps the view 4 units wide at
        // any aspect ratio: 64 by 32 gives 1, and 320 by 240 gives 1.5.
        camera.orthographicSize = height / (float)width * 2f;
        camera.backgroundColor = Color.black;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.targetTexture = new RenderTexture(width, height, 24);
        canvasObject = scope.Make("canvas", typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        return camera;
    }

    /// <summary>
    /// Anchors at opposite corners with a zero size delta make the rectangle equal to its parent's,
    /// so the image covers the whole render target.
    /// </summary>
    private static GameObject Fill(SceneScope scope, GameObject canvas)
    {
        var go = scope.Make("videoImg", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        return go;
    }
}
