using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Shoal.Tests.Host;
using Shoal.Tests.Resources;

namespace Shoal.Tests.Rendering;

// The authoring scene drawn by the real pipeline into a 960 x 540 target, the inspector's column on its left: the handles and the segment lines show in
// the read-back pixels, and a handle dragged with scripted mouse input takes the curve with it.
[Collection(EngineCollection.Name)]
public sealed class CurveAuthoringRenderingTests(RenderThread gpu) : IClassFixture<RenderThread>, IDisposable
{
    private const int W = 960;
    private const int H = 540;

    public void Dispose() => HostFixture.ResetAll();

    [Fact]
    public void Handles_and_coloured_segments_appear_and_follow_a_dragged_handle_into_the_saved_file()
    {
        using var temp = new TempFolder();
        var result = gpu.Run(() =>
        {
            HostFixture.ResetAll();
            RenderScreen.HeadlessSize = (W, H);
            using var tool = CurveAuthoring.Start(temp.File("curves"), "drawn.json", temp.Path);
            var editor = tool.Editor;
            editor.View.targetTexture = new RenderTexture(W, H, 24);
            editor.View.transform.position = new Vector3(-4f, 0f, -10f);
            editor.View.orthographicSize = 5f;
            Engine.Step(1f / 60f);

            Vector2 Screen(Vector3 p)
            {
                var s = editor.View.WorldToScreenPoint(p);
                return new Vector2(s.x, s.y);
            }

            byte[] Draw()
            {
                RenderPipeline.current.Render();
                return GLDevice.Current!.ReadPixels(editor.View.targetTexture!);
            }

            var before = Draw();
            var line0 = editor.Lines.Segments[0];
            var onLine = line0.GetPosition(line0.positionCount / 2);
            var line1 = editor.Lines.Segments[1];
            var onSecond = line1.GetPosition(line1.positionCount / 2);
            var firstBefore = new[]
            {
                Screen(new Vector3(-6f, 0f, 0f)), Screen(new Vector3(0f, 3f, 0f)), Screen(onLine), Screen(new Vector3(-2f, -3f, 0f)), Screen(onSecond),
            };

            // Drag the middle handle down to (0, -3) with the mouse.
            Input.SetMousePosition(Screen(new Vector3(0f, 3f, 0f)));
            Engine.Step(1f / 60f);
            Input.SetMouseButton(0, true);
            Engine.Step(1f / 60f);
            Input.SetMousePosition(Screen(new Vector3(0f, -3f, 0f)));
            Engine.Step(1f / 60f);
            Input.SetMouseButton(0, false);
            Engine.Step(1f / 60f);
            var after = Draw();
            var saved = editor.Save();
            return (before, after, firstBefore, Background: editor.View.backgroundColor, saved);
        });

        var (before, after, at, background, saved) = result;
        var dark = (Color32)background;
        Assert.NotEqual(dark, Pixel(before, at[0])); // the first handle
        Assert.NotEqual(dark, Pixel(before, at[1])); // the middle handle, before the drag
        // Each segment in a colour of its own. (Exact colours are not compared: a 2D light drawn by an earlier test
        // in the same window can still tint the sprite quads the lines are made of.)
        Assert.NotEqual(dark, Pixel(before, at[2]));
        Assert.NotEqual(dark, Pixel(before, at[4]));
        Assert.NotEqual(Pixel(before, at[2]), Pixel(before, at[4]));
        Assert.Equal(dark, Pixel(before, at[3]));

        Assert.Equal(dark, Pixel(after, at[1])); // the handle left its place
        Assert.NotEqual(dark, Pixel(after, new Vector2(at[1].x, H - at[1].y))); // and sits at (0, -3), mirrored below the axis
        Assert.Equal(dark, Pixel(after, at[2])); // the first segment no longer passes its old middle
        Assert.True(saved);
        var curve = FishingDatas.ParseFrom(File.ReadAllText(temp.File("curves/drawn.json")));
        Assert.InRange(Vector3.Distance(new Vector3(0f, -3f, 0f), curve.Datas[1].WayPoint), 0f, 0.05f);
    }

    private static Color32 Pixel(byte[] rgba, Vector2 at)
    {
        var x = Math.Clamp((int)at.x, 0, W - 1);
        var y = Math.Clamp((int)at.y, 0, H - 1);
        var i = (y * W + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
