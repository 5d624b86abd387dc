/*
 * Draws the radial blur and the boss light over simple white quads and compares single pixels with
 * values worked out from the effect's parameters. Scenes are built, rendered and read back on the
 * render thread through gpu.Run, and only the pixel bytes return to the test. The bytes are laid
 * out row by row with four per pixel, so column x of row y starts at (y * Size + x) * 4.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering;

/// <summary>The radial blur and the boss light as drawn, read back from small offscreen targets under Xvfb.</summary>
[Collection(EngineCollection.Name)]
public sealed class ScreenEffectsGpuTests(RenderThread gpu) : IClassFixture<RenderThread>
{
    private const int Size = 64;

    [Fact]
    public void TheRadialBlurSmearsABrightSpotAwayFromTheOriginAndLeavesTheOriginSharp()
    {
        var (offCentre, atOrigin) = gpu.Run(() => (Blurred(new Vector3(1f, 0f, 0f)), Blurred(Vector3.zero)));

        // The spot covers columns 46..49 on row 32; the origin is the centre of the picture.
        byte Red(byte[] pixels, int x) => pixels[(32 * Size + x) * 4];
        // Column 56 lies beyond the spot as seen from the origin and catches its smear, while
        // column 40, between the two, stays black. Within the spot, column 47 is dimmed because
        // black is averaged in.
        Assert.InRange(Red(offCentre, 56), 12, 200);
        Assert.Equal(0, Red(offCentre, 40));
        Assert.InRange(Red(offCentre, 47), 1, 160);
        Assert.Equal(255, Red(atOrigin, 32));
        Assert.Equal(255, Red(atOrigin, 31));
    }

    [Fact]
    public void TheBossLightLightsACircleAndDimsTheRest()
    {
        var pixels = gpu.Run(() =>
        {
            using var scene = new FeatureGpuScene();
            var camera = scene.Camera(Size, Size);
            // The quad is larger than the four units in view, so every pixel starts white and the
            // result shows the light's factor directly.
            scene.Quad(Vector3.zero, new Vector3(10f, 10f, 1f), FeatureGpuScene.Unlit(Color.white));
            var material = new Material(BossLightShader.Shader);
            // The position is a fraction of the picture: 0.25 and 0.5 of 64 pixels are column 16
            // and row 32, the point sampled as lit.
            material.SetVector("_LightPos", new Vector4(0.25f, 0.5f, 0f, 0f));
            material.SetColor("_LightColor", new Color(0.75f, 0.5f, 0.25f, 1f));
            material.SetColor("_Ambient", new Color(0.25f, 0.25f, 0.25f, 1f));
            material.SetFloat("_Radius", 0.15f);
            material.SetFloat("_Softness", 0.05f);
            var feature = new Boss2DLightPassFeature();
            feature.settings.material = material;
            var pipeline = new RenderPipeline();
            pipeline.AddFeature(feature);
            pipeline.Render();
            return GLDevice.Current!.ReadPixels(camera.targetTexture);
        });

        Color32 At(int x, int y)
        {
            var i = (y * Size + x) * 4;
            return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        // Inside the light: ambient plus the light's colour; far from it: ambient only.
        var lit = At(16, 32);
        // Red is 0.25 + 0.75 = 1, or 255; green is 0.75, about 191; blue is 0.5, about 128. The
        // ambient 0.25 alone gives about 64.
        Assert.InRange(lit.r, 250, 255);
        Assert.InRange(lit.g, 186, 196);
        Assert.InRange(lit.b, 123, 132);
        var dark = At(56, 32);
        Assert.InRange(dark.r, 60, 68);
        Assert.Equal(dark.r, dark.b);
    }

    /// <summary>
    /// Must be called from inside gpu.Run, as it uses the GL device directly. It must not call
    /// gpu.Run itself, since the render thread would then wait for work that only it can do.
    /// </summary>
    private static byte[] Blurred(Vector3 spot)
    {
        using var scene = new FeatureGpuScene();
        var camera = scene.Camera(Size, Size);
        scene.Quad(spot, new Vector3(0.25f, 0.25f, 1f), FeatureGpuScene.Unlit(Color.white));
        var data = new ThrixPostProcessData();
        data.shaders.radialBlur = RadialBlurShader.Shader;
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(new ThrixPostProcessRenderFeature { m_Data = data });
        var volume = scene.Make("volume").AddComponent<Volume>();
        volume.sharedProfile = new VolumeProfile();
        var blur = volume.sharedProfile.Add<ThrixRadialBlur>();
        blur.enabled.Override(true);
        blur.blur.Override(1f);
        blur.intensity.Override(1f);
        blur.skipIterations.Override(10);
        pipeline.Render();
        return GLDevice.Current!.ReadPixels(camera.targetTexture);
    }

    /// <summary>Objects of one test, destroyed when it ends; the engine's static state is reset around it.</summary>
}
