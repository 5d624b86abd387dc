using BenchmarkDotNet.Attributes;
using Orvalle.TAA;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Benchmarks.Frame;

/// <summary>
/// Temporal anti-aliasing and planar reflection at 1280 × 720: a camera frame of a small scene with each feature,
/// and the same frame without features, against one full-screen blit between two 1280 × 720 targets (the baseline).
/// Every measurement ends with a GL finish so the GPU work is counted. Needs a display (xvfb-run).
/// </summary>
public class PostEffectBenchmark
{
    private readonly List<GameObject> objects = [];
    private RenderPipeline plain = null!;
    private RenderPipeline taa = null!;
    private RenderPipeline reflection = null!;
    private RenderTexture from = null!;
    private RenderTexture to = null!;
    private CommandBuffer blit = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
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
        var volume = new GameObject("volume").AddComponent<Volume>();
        volume.sharedProfile = new VolumeProfile();
        volume.sharedProfile.Add<TemporalAntiAliasing>().feedback.Override(0.9f);
        objects.Add(volume.gameObject);

        plain = new RenderPipeline();
        taa = new RenderPipeline();
        var taaFeature = new TAAFeature();
        taaFeature.TAA_MAT.mat = new Material(TAAShader.Shader);
        taa.AddFeature(taaFeature);
        reflection = new RenderPipeline();
        var pr = new PRFeature();
        pr.mysetting.CS = ReflectionShaders.Compute;
        pr.mysetting.Position = new Vector3(0f, -2f, 0f);
        pr.mysetting.Normal = Vector3.up;
        reflection.AddFeature(pr);

        from = new RenderTexture(1280, 720, 0);
        to = new RenderTexture(1280, 720, 0);
        blit = new CommandBuffer("blit");
        blit.Blit(from, to);
        plain.Render();
        taa.Render();
        reflection.Render();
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

    /// <summary>The camera frame with temporal anti-aliasing (jitter, depth copy, blend, copy back).</summary>
    [Benchmark]
    public void FrameWithTemporalAntiAliasing()
    {
        taa.Render();
        Finish();
    }

    /// <summary>The camera frame with planar reflection (depth copy, two compute kernels).</summary>
    [Benchmark]
    public void FrameWithPlanarReflection()
    {
        reflection.Render();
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
