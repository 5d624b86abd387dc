using BenchmarkDotNet.Attributes;
using Orvalle.TAA;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Benchmarks.Frame;

/// <summary>
/// Temporal anti-aliasing and planar reflection at 1280 × 720: a camera frame of a small scene with each feature,
/// and the same frame without features, against one full-screen blit (the baseline).
/// </summary>
public class PostEffectBenchmark : ScreenFeatureBenchmark
{
    private RenderPipeline taa = null!;
    private RenderPipeline reflection = null!;

    [GlobalSetup]
    public void Setup()
    {
        SetUpScene();
        var volume = Keep(new GameObject("volume")).AddComponent<Volume>();
        volume.sharedProfile = new VolumeProfile();
        volume.sharedProfile.Add<TemporalAntiAliasing>().feedback.Override(0.9f);

        var taaFeature = new TAAFeature();
        taaFeature.TAA_MAT.mat = new Material(TAAShader.Shader);
        taa = With(taaFeature);
        var pr = new PRFeature();
        pr.mysetting.CS = ReflectionShaders.Compute;
        pr.mysetting.Position = new Vector3(0f, -2f, 0f);
        pr.mysetting.Normal = Vector3.up;
        reflection = With(pr);
        taa.Render();
        reflection.Render();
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
}
