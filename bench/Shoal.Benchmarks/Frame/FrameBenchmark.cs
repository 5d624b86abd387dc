/*
 * Times one engine step over a sprite scene and, as its reference, a plain raylib loop over the
 * same sprites. Setup records the scene twice: objects holds what the engine steps and draws, and
 * raw holds a snapshot of start positions and tints, which RawRaylibSprites replays. Swimmer moves
 * half of the engine's sprites in each step, while the snapshot stays as it was. The raylib
 * texture is loaded only when a window opened, so the code that uses it asks GameWindow.IsOpen
 * first.
 */
using BenchmarkDotNet.Attributes;
using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Benchmarks.Frame;

/// <summary>
/// One engine frame: 1,000 behaviours with an update each and 2,000 sprites drawn through the camera pipeline
/// into a hidden window (needs a display: run under xvfb-run). Without a display the frame is measured without drawing.
/// The baseline draws the same 2,000 sprites (same positions, tints, texture) with raw raylib calls.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private readonly List<GameObject> objects = [];
    private readonly List<(System.Numerics.Vector2 Position, Raylib_cs.Color Tint)> raw = [];
    private Raylib_cs.Texture2D rawTexture;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        if (GameWindow.DisplayProblem() is null)
            GameWindow.Open(new WindowOptions { Width = 1280, Height = 720, Hidden = true, VSync = false, Title = "bench" });
        GraphicsModule.Install();
        var cameraObject = new GameObject("camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();
        objects.Add(cameraObject);
        var texture = new Texture2D(16, 16);
        var fill = new Color[256];
        Array.Fill(fill, Color.white);
        texture.SetPixels(fill);
        texture.Apply();
        // 16 pixels at 32 pixels per unit make a sprite 0.5 units wide, the size RawRaylibSprites
        // draws, so change both together.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 32f);
        // The fixed seed gives the same layout in every run; adding or reordering NextSingle calls
        // in the loop changes it.
        var random = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject("fish " + i);
            go.transform.position = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 9 - 4.5f, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = i % 7;
            r.color = new Color(random.NextSingle(), random.NextSingle(), 1f, 1f);
            if (i < 1000) go.AddComponent<Swimmer>();
            objects.Add(go);
            Color32 tint = r.color;
            raw.Add((new System.Numerics.Vector2(go.transform.position.x, go.transform.position.y), new Raylib_cs.Color(tint.r, tint.g, tint.b, tint.a)));
        }
        if (GameWindow.IsOpen)
        {
            var image = Raylib_cs.Raylib.GenImageColor(16, 16, Raylib_cs.Color.White);
            rawTexture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.UnloadImage(image);
        }
        Engine.Step(1f / 60f);
    }

    /// <summary>The same sprites through raylib's own batch, with a 2D camera of the same view (16 x 9 units).</summary>
    [Benchmark(Baseline = true)]
    public void RawRaylibSprites()
    {
        if (!GameWindow.IsOpen) return;
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Ten units fill the window's height: 720 / 10 = 72 pixels per unit, so a sprite covers 36
        // × 36 pixels.
        var scale = GameWindow.Height / 10f;
        var camera = new Raylib_cs.Camera2D(new System.Numerics.Vector2(GameWindow.Width / 2f, GameWindow.Height / 2f), System.Numerics.Vector2.Zero, 0f, scale);
        Raylib_cs.Raylib.BeginMode2D(camera);
        var source = new Raylib_cs.Rectangle(0, 0, 16, 16);
        // Raylib's 2D y axis points down, so y is negated, and subtracting 0.25, half a side,
        // turns the centre into the top-left corner: a sprite at (2, 1) gets a rectangle starting
        // at (1.75, -1.25).
        foreach (var (p, tint) in raw)
            Raylib_cs.Raylib.DrawTexturePro(rawTexture, source, new Raylib_cs.Rectangle(p.X - 0.25f, -p.Y - 0.25f, 0.5f, 0.5f), System.Numerics.Vector2.Zero, 0f, tint);
        Raylib_cs.Raylib.EndMode2D();
        Raylib_cs.Raylib.EndDrawing();
    }

    [Benchmark]
    public void Frame()
    {
        GameWindow.BeginFrame();
        Engine.Step(1f / 60f);
        GameWindow.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var go in objects) Reef.Core.Object.DestroyImmediate(go);
        // The texture lives in the window's GL context, so it is unloaded before Close.
        if (GameWindow.IsOpen) Raylib_cs.Raylib.UnloadTexture(rawTexture);
        GraphicsModule.Uninstall();
        GameWindow.Close();
    }

    /// <summary>A behaviour with a small update of its own.</summary>
    public sealed class Swimmer : Behaviour
    {
        private float phase;

        /// <inheritdoc />
        protected override void OnUpdate()
        {
            phase += Time.deltaTime;
            var p = transform.localPosition;
            // The sine of the summed time makes the sprite sway instead of drift: at 1/60 s steps
            // it gets at most about 0.12 units from its start, then returns.
            p.x += MathF.Sin(phase) * 0.001f;
            transform.localPosition = p;
        }
    }
}
