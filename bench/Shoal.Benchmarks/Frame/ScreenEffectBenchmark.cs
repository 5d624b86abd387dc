using BenchmarkDotNet.Attributes;
using Reef.Core;
using Reef.Graphics;

namespace Shoal.Benchmarks.Frame;

/// <summary>
/// The radial blur (downsample 1 and 4) and the boss light at 1280 × 720: a camera frame of a small scene with each
/// feature, and the same frame without features, against one full-screen blit (the baseline).
/// </summary>
public class ScreenEffectBenchmark : ScreenFeatureBenchmark
{
    private RenderPipeline blur = null!;
    private RenderPipeline bossLight = null!;
    private ThrixRadialBlur blurSettings = null!;

    [GlobalSetup]
    public void Setup()
    {
        SetUpScene();
        var volume = Keep(new GameObject("volume")).AddComponent<Volume>();
        volume.sharedProfile = new VolumeProfile();
        blurSettings = volume.sharedProfile.Add<ThrixRadialBlur>(overrides: true);
        blurSettings.enabled.value = true;

        var data = new ThrixPostProcessData();
        data.shaders.radialBlur = RadialBlurShader.Shader;
        blur = With(new ThrixPostProcessRenderFeature { m_Data = data });
        var boss = new Boss2DLightPassFeature();
        boss.settings.material = new Material(BossLightShader.Shader);
        bossLight = With(boss);
        foreach (var downSample in new[] { 1, 4 })
        {
            blurSettings.downSample.value = downSample;
            blur.Render();
        }
        bossLight.Render();
    }

    /// <summary>The camera frame with the radial blur at full size (20 taps, mix, copy back).</summary>
    [Benchmark]
    public void FrameWithRadialBlurDownsample1()
    {
        blurSettings.downSample.value = 1;
        blur.Render();
        Finish();
    }

    /// <summary>The camera frame with the radial blur at a quarter of each side.</summary>
    [Benchmark]
    public void FrameWithRadialBlurDownsample4()
    {
        blurSettings.downSample.value = 4;
        blur.Render();
        Finish();
    }

    /// <summary>The camera frame with the boss light (composite into a screen-sized temporary, copy back).</summary>
    [Benchmark]
    public void FrameWithBossLight()
    {
        bossLight.Render();
        Finish();
    }
}
