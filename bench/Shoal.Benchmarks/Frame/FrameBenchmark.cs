using BenchmarkDotNet.Attributes;
using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Benchmarks.Frame;

/// <summary>
/// One engine frame: 1,000 behaviours with an update each and 2,000 sprites drawn through the camera pipeline
/// into a hidden window (needs a display: run under xvfb-run). Without a display the frame is measured without drawing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private readonly List<GameObject> objects = [];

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
        var sprite = Sprite.Create(texture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 32f);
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
        }
        Engine.Step(1f / 60f);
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
            p.x += MathF.Sin(phase) * 0.001f;
            transform.localPosition = p;
        }
    }
}
