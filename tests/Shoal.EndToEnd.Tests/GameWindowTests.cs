using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.EndToEnd.Tests;

/// <summary>
/// The sample game drawn in a real window under the virtual display: the lobby and the fishing round, each read
/// back from the window and checked where its fish, its ocean and its UI must show.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GameWindowTests(BuiltContent content) : IDisposable
{
    private const int Width = 1280;

    /// <summary>A screen rectangle in pixels, y up from the bottom.</summary>
    private readonly record struct Area(int X, int Y, int Width, int Height);

    private const int Height = 720;

    public void Dispose()
    {
        HostRun.Reset();
        GraphicsModule.Uninstall();
        GameWindow.Close();
    }

    private static Texture2D Frames(int n)
    {
        byte[]? png = null;
        for (var i = 0; i < n; i++)
        {
            GameWindow.BeginFrame();
            Engine.Step(HostRun.Dt);
            if (i == n - 1) png = GameWindow.CaptureBackBufferPng();
            GameWindow.EndFrame();
        }
        var shot = new Texture2D(2, 2);
        Assert.True(shot.LoadImage(png!));
        Assert.Equal((Width, Height), (shot.width, shot.height));
        // A folder to keep the pictures in, for looking at them.
        if (Environment.GetEnvironmentVariable("SHOAL_TEST_SHOTS") is { Length: > 0 } folder)
            File.WriteAllBytes(Path.Combine(folder, SceneManager.GetActiveScene().name + ".png"), png!);
        return shot;
    }

    private static void FramesUntil(FrameLog log, string text)
    {
        for (var i = 0; i < 600 && log.Count(text) == 0; i++) Frames(1);
        Assert.True(log.Count(text) > 0, "never logged: " + text + Environment.NewLine + log.Dump());
    }

    /// <summary>The share of the pixels of a screen rectangle (y up from the bottom) that differ from <paramref name="clear"/>.</summary>
    private static float Differing(Texture2D shot, Area area, Color clear)
    {
        var differing = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
        {
            for (var x = area.X; x < area.X + area.Width; x++)
            {
                var c = shot.GetPixel(x, y);
                if (MathF.Abs(c.r - clear.r) + MathF.Abs(c.g - clear.g) + MathF.Abs(c.b - clear.b) > 0.08f) differing++;
            }
        }
        return differing / (float)(area.Width * area.Height);
    }

    /// <summary>The share of the pixels of an area brighter than <paramref name="level"/> in every channel: text on a darker ground.</summary>
    private static float Bright(Texture2D shot, Area area, float level)
    {
        var bright = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
        {
            for (var x = area.X; x < area.X + area.Width; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.r > level && c.g > level && c.b > level * 0.8f) bright++;
            }
        }
        return bright / (float)(area.Width * area.Height);
    }

    /// <summary>How much of the box round a point stands out from the ground 60 pixels to either side of it.</summary>
    private static float StandsOut(Texture2D shot, Vector3 screen)
    {
        var ground = (shot.GetPixel((int)screen.x - 60, (int)screen.y) + shot.GetPixel((int)screen.x + 60, (int)screen.y)) * 0.5f;
        return Differing(shot, Around(screen, 10), ground);
    }

    private static Area Around(Vector3 screen, int half) => new((int)screen.x - half, (int)screen.y - half, 2 * half, 2 * half);

    [Fact]
    public void The_lobby_and_the_fishing_round_draw_their_fish_ocean_and_UI()
    {
        var problem = GameWindow.DisplayProblem();
        Assert.True(problem is null, problem);
        Assert.True(GameWindow.Open(new WindowOptions { Width = Width, Height = Height, VSync = false, Title = "Shoal tests" }));
        using var log = new FrameLog();
        HostRun.Start(content.Output, content.NewDataFolder(), drawFrames: true);
        FramesUntil(log, "[brelk] lobby with 3 fish");

        var lobby = Frames(40);
        var lobbyClear = Camera.main!.backgroundColor;
        var camera = Camera.main!;
        var layer = GameObject.Find("/FishLayer")!.transform;
        var fishOnScreen = Enumerable.Range(0, layer.childCount).Select(i => camera.WorldToScreenPoint(layer.GetChild(i).position))
            .Where(p => p.x > 60 && p.x < Width - 60 && p.y > 60 && p.y < Height - 60).ToList();
        Assert.NotEmpty(fishOnScreen);
        Assert.All(fishOnScreen, p => Assert.True(Differing(lobby, Around(p, 14), lobbyClear) > 0.3f, "a fish at " + p));
        // The title at the top and the play button in the middle.
        Assert.InRange(Differing(lobby, new Area(560, 610, 160, 60), lobbyClear), 0.05f, 1f);
        Assert.True(Differing(lobby, new Area(560, 300, 160, 40), lobbyClear) > 0.9f, "the play button");

        Input.SetKey(KeyCode.Return, true);
        Frames(1);
        Input.SetKey(KeyCode.Return, false);
        FramesUntil(log, "[brelk] fishing round starts with 100 coins");
        var fishing = Frames(150);
        var seaClear = Camera.main!.backgroundColor;
        camera = Camera.main!;
        // The ocean fills the picture behind the fish; the coins and the score sit in the top corners in light text.
        Assert.True(Differing(fishing, new Area(0, 40, Width, 200), seaClear) > 0.6f, "the ocean");
        Assert.True(Differing(fishing, new Area(0, 300, Width, 300), seaClear) > 0.6f, "the ocean");
        Assert.InRange(Bright(fishing, new Area(24, Height - 50, 100, 30), 0.75f), 0.03f, 0.6f);
        Assert.InRange(Bright(fishing, new Area(Width - 124, Height - 50, 100, 30), 0.75f), 0.03f, 0.6f);
        layer = GameObject.Find("/FishLayer")!.transform;
        var swimming = Enumerable.Range(0, layer.childCount).Select(i => camera.WorldToScreenPoint(layer.GetChild(i).position))
            .Where(p => p.x > 80 && p.x < Width - 80 && p.y > 200 && p.y < Height - 80).ToList();
        Assert.NotEmpty(swimming);
        Assert.All(swimming, p => Assert.True(StandsOut(fishing, p) > 0.3f, "a fish at " + p));
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }
}
