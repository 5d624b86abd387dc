using BenchmarkDotNet.Attributes;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Benchmarks.Frame;

/// <summary>
/// What the render-feature benchmarks share: a 1280 × 720 hidden window, a camera over twenty spheres, the frame
/// without features, and the baseline of one full-screen blit between two 1280 × 720 targets. Every measurement
/// ends with a GL finish so the GPU work is counted. Needs a display (xvfb-run).
/// </summary>
public abstract class ScreenFeatureBenchmark
{
    private readonly List<GameObject> objects = [];
    private RenderPipeline plain = null!;
    private CommandBuffer blit = null!;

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

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var go in objects) Reef.Core.Object.DestroyImmediate(go);
        GameWindow.Close();
    }

    /// <summary>Opens the window (the screen-sized chains follow it) and makes the scene, the plain frame and the blit.</summary>
    protected void SetUpScene()
    {
        Debug.ConsoleEnabled = false;
        if (GameWindow.DisplayProblem() is null)
            GameWindow.Open(new WindowOptions { Width = 1280, Height = 720, Hidden = true, VSync = false, Title = "bench" });
        var cameraObject = Keep(new GameObject("camera"));
        cameraObject.transform.position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().targetTexture = new RenderTexture(1280, 720, 24);
        for (var i = 0; i < 20; i++)
        {
            var ball = Keep(GameObject.CreatePrimitive(PrimitiveType.Sphere));
            ball.transform.position = new Vector3(i % 5 * 2f - 4f, i / 5 * 1.5f - 1f, 0f);
        }

        plain = new RenderPipeline();
        blit = new CommandBuffer("blit");
        blit.Blit(new RenderTexture(1280, 720, 0), new RenderTexture(1280, 720, 0));
        plain.Render();
    }

    /// <summary>Keeps <paramref name="go"/> until the clean-up.</summary>
    protected GameObject Keep(GameObject go)
    {
        objects.Add(go);
        return go;
    }

    /// <summary>A pipeline running <paramref name="feature"/> alone.</summary>
    protected static RenderPipeline With(RenderFeature feature)
    {
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        return pipeline;
    }

    /// <summary>Waits for the GPU, so a measurement includes the work it queued.</summary>
    protected static void Finish() => GLDevice.Current?.Gl.Finish();
}
