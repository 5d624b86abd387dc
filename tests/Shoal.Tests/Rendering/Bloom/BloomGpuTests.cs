using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering.Bloom;

/// <summary>The bloom as drawn, read back from a screen-sized offscreen target under Xvfb.</summary>
[Collection(EngineCollection.Name)]
public sealed class BloomGpuTests(RenderThread gpu) : IClassFixture<RenderThread>
{
    [Fact]
    public void ABrightSpotGlowsIntoItsNeighboursAndNothingBelowTheThresholdDoes()
    {
        var (width, plain, bloomed, dimPlain, dimBloomed) = gpu.Run(() =>
        {
            byte[] Frame(Color color, bool bloom)
            {
                using var scene = new FeatureGpuScene();
                // The chain follows the screen; a camera of the screen's size keeps the pixels one to one.
                var camera = scene.Camera(RenderScreen.width, RenderScreen.height);
                var pixel = 4f / RenderScreen.height;
                scene.Quad(Vector3.zero, new Vector3(4f * pixel, 4f * pixel, 1f), FeatureGpuScene.Unlit(color));
                var pipeline = new RenderPipeline();
                if (bloom)
                {
                    var feature = new CustomBloomPassFeature();
                    feature.settings.material = new Material(BloomShaders.Shader);
                    feature.settings.threshold = 0.5f;
                    feature.settings.intensity = 4f;
                    pipeline.AddFeature(feature);
                }
                pipeline.Render();
                return GLDevice.Current!.ReadPixels(camera.targetTexture);
            }
            var bright = Color.white;
            var dim = new Color(0.45f, 0.45f, 0.45f, 1f);
            return (RenderScreen.width, Frame(bright, false), Frame(bright, true), Frame(dim, false), Frame(dim, true));
        });
        var height = plain.Length / 4 / width;
        int cx = width / 2, cy = height / 2;
        Color32 At(byte[] p, int dx, int dy) => FeatureGpuScene.At(p, width, cx + dx, cy + dy);

        // Without bloom the spot has hard edges.
        Assert.Equal(new Color32(255, 255, 255, 255), At(plain, 0, 0));
        Assert.Equal(0, At(plain, 6, 0).r);
        Assert.Equal(0, At(plain, 0, -6).r);
        // With it the light spreads some pixels out in every direction, fading with distance, and not across the screen.
        foreach (var (dx, dy) in new[] { (6, 0), (-7, 0), (0, 6), (0, -7) })
            Assert.True(At(bloomed, dx, dy).r > 0, $"no glow at ({dx}, {dy})");
        Assert.True(At(bloomed, 4, 0).r >= At(bloomed, 10, 0).r);
        Assert.Equal(0, At(bloomed, width / 3, 0).r);
        // A spot under the threshold is left exactly as it was drawn.
        Assert.Equal(115, At(dimPlain, 0, 0).r);
        Assert.Equal(dimPlain, dimBloomed);
    }
}
