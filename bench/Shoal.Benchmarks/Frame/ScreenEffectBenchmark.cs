using BenchmarkDotNet.Attributes;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Benchmarks.Frame;

/// <summary>
/// The radial blur (downsample 1 and 4) and the boss light at 1280 × 720: a camera frame of a small scene with each
/// feature, and the same frame without features, against one full-screen blit between two 1280 × 720 targets (the
/// baseline). Every measurement ends with a GL finish so the GPU work is counted. Needs a display (xvfb-run).
/// </summary>
public class ScreenEffectBenchmark
{
    private readonly List<GameObject> objects = [];
    private RenderPipeline plain = null!;
    private RenderPipeline blur = null!;
    private RenderPipeline bossLight = null!;
    private ThrixRadialBlur blurSettings = null!;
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
        blurSettings = volume.sharedProfile.Add<ThrixRadialBlur>(overrides: true);
        blurSettings.enabled.value = true;
        objects.Add(volume.gameObject);

        plain = new RenderPipeline();
        blur = new RenderPipeline();
        var data = new ThrixPostProcessData();
        data.shaders.radialBlur = RadialBlurShader.Shader;
        blur.AddFeature(new ThrixPostProcessRenderFeature { m_Data = data });
        bossLight = new RenderPipeline();
        var boss = new Boss2DLightPassFeature();
        boss.settings.material = new Material(BossLightShader.Shader);
        bossLight.AddFeature(boss);

        from = new RenderTexture(1280, 720, 0);
        to = new RenderTexture(1280, 720, 0);
        blit = new CommandBuffer("blit");
        blit.Blit(from, to);
        plain.Render();
        foreach (var downSample in new[] { 1, 4 })
        {
            blurSettings.downSample.value = downSample;
            blur.Render();
        }
        bossLight.Render();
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

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var go in objects) Reef.Core.Object.DestroyImmediate(go);
        GameWindow.Close();
    }

    private static void Finish() => GLDevice.Current?.Gl.Finish();
}
