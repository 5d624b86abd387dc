using BenchmarkDotNet.Attributes;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Benchmarks.Frame;

/// <summary>
/// Bloom (3 and 6 levels) and depth peeling (2 and 4 layers) at 1280 × 720: a camera frame of a small scene with each
/// feature, and the same frame without features, against one full-screen blit between two 1280 × 720 targets (the
/// baseline). A feature's own cost is its frame minus the frame without features. Every measurement ends with a
/// GL finish so the GPU work is counted. Needs a display (xvfb-run).
/// </summary>
public class BloomPeelingBenchmark
{
    private readonly List<GameObject> objects = [];
    private RenderPipeline plain = null!;
    private RenderPipeline bloom3 = null!;
    private RenderPipeline bloom6 = null!;
    private RenderPipeline peel2 = null!;
    private RenderPipeline peel4 = null!;
    private RenderTexture from = null!;
    private RenderTexture to = null!;
    private CommandBuffer blit = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        // The bloom chain follows the screen, so the window is the frame's size.
        if (GameWindow.DisplayProblem() is null)
            GameWindow.Open(new WindowOptions { Width = 1280, Height = 720, Hidden = true, VSync = false, Title = "bench" });
        var cameraObject = new GameObject("camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(1280, 720, 24);
        objects.Add(cameraObject);
        for (var i = 0; i < 20; i++)
        {
            var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere);
            ball.transform.position = new Vector3(i % 5 * 2f - 4f, i / 5 * 1.5f - 1f, 0f);
            objects.Add(ball);
        }
        // Six overlapping transparent panes on layer 3 for the peeling.
        for (var i = 0; i < 6; i++)
        {
            var pane = GameObject.CreatePrimitive(PrimitiveType.Quad);
            pane.layer = 3;
            pane.transform.position = new Vector3(i * 0.6f - 1.5f, 0f, -1f - i * 0.3f);
            pane.transform.localScale = new Vector3(4f, 3f, 1f);
            pane.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(DepthPeelingShaders.Peel) { color = new Color(1f, i / 6f, 0.3f, 0.4f) };
            objects.Add(pane);
        }

        plain = new RenderPipeline();
        bloom3 = Bloom(3);
        bloom6 = Bloom(6);
        peel2 = Peeling(2);
        peel4 = Peeling(4);

        from = new RenderTexture(1280, 720, 0);
        to = new RenderTexture(1280, 720, 0);
        blit = new CommandBuffer("blit");
        blit.Blit(from, to);
        foreach (var pipeline in new[] { plain, bloom3, bloom6, peel2, peel4 }) pipeline.Render();
    }

    private static RenderPipeline Bloom(int iteration)
    {
        var feature = new CustomBloomPassFeature();
        feature.settings.material = new Material(BloomShaders.Shader);
        feature.settings.iteration = iteration;
        feature.settings.threshold = 0.6f;
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        return pipeline;
    }

    private static RenderPipeline Peeling(int layers)
    {
        var feature = new DPFeature();
        feature.dp_setting.material = new Material(DepthPeelingShaders.Composite);
        feature.dp_setting.dp_iteration = layers;
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        return pipeline;
    }

    /// <summary>One full-screen copy.</summary>
    [Benchmark(Baseline = true)]
    public void FullScreenBlit()
    {
        GLDevice.Current?.Execute(blit);
        Finish();
    }

    /// <summary>The camera frame without features.</summary>
    [Benchmark]
    public void FrameWithoutFeatures()
    {
        plain.Render();
        Finish();
    }

    /// <summary>The camera frame with bloom at 3 levels.</summary>
    [Benchmark]
    public void FrameWithBloom3()
    {
        bloom3.Render();
        Finish();
    }

    /// <summary>The camera frame with bloom at 6 levels.</summary>
    [Benchmark]
    public void FrameWithBloom6()
    {
        bloom6.Render();
        Finish();
    }

    /// <summary>The camera frame with depth peeling at 2 layers.</summary>
    [Benchmark]
    public void FrameWithPeeling2()
    {
        peel2.Render();
        Finish();
    }

    /// <summary>The camera frame with depth peeling at 4 layers.</summary>
    [Benchmark]
    public void FrameWithPeeling4()
    {
        peel4.Render();
        Finish();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var go in objects) Reef.Core.Object.DestroyImmediate(go);
        GameWindow.Close();
    }

    private static void Finish() => GLDevice.Current?.Gl.Finish();
}
