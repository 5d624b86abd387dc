using BenchmarkDotNet.Attributes;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Benchmarks.Frame;

/// <summary>
/// Bloom (3 and 6 levels) and depth peeling (2 and 4 layers) at 1280 × 720: a camera frame of a small scene with
/// each feature, and the same frame without features, against one full-screen blit (the baseline).
/// </summary>
public class BloomPeelingBenchmark : ScreenFeatureBenchmark
{
    private RenderPipeline bloom3 = null!;
    private RenderPipeline bloom6 = null!;
    private RenderPipeline peel2 = null!;
    private RenderPipeline peel4 = null!;

    [GlobalSetup]
    public void Setup()
    {
        SetUpScene();
        // Six overlapping transparent panes on layer 3 for the peeling.
        for (var i = 0; i < 6; i++)
        {
            var pane = Keep(GameObject.CreatePrimitive(PrimitiveType.Quad));
            pane.layer = 3;
            pane.transform.position = new Vector3(i * 0.6f - 1.5f, 0f, -1f - i * 0.3f);
            pane.transform.localScale = new Vector3(4f, 3f, 1f);
            pane.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(DepthPeelingShaders.Peel) { color = new Color(1f, i / 6f, 0.3f, 0.4f) };
        }

        bloom3 = Bloom(3);
        bloom6 = Bloom(6);
        peel2 = Peeling(2);
        peel4 = Peeling(4);
        foreach (var pipeline in new[] { bloom3, bloom6, peel2, peel4 }) pipeline.Render();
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

    private static RenderPipeline Bloom(int iteration)
    {
        var feature = new CustomBloomPassFeature();
        feature.settings.material = new Material(BloomShaders.Shader);
        feature.settings.iteration = iteration;
        feature.settings.threshold = 0.6f;
        return With(feature);
    }

    private static RenderPipeline Peeling(int layers)
    {
        var feature = new DPFeature();
        feature.dp_setting.material = new Material(DepthPeelingShaders.Composite);
        feature.dp_setting.dp_iteration = layers;
        return With(feature);
    }
}
