using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering.DepthPeeling;

/// <summary>Depth peeling as drawn, read back from a small offscreen target under Xvfb.</summary>
[Collection(EngineCollection.Name)]
public sealed class DepthPeelingGpuTests(RenderThread gpu) : IClassFixture<RenderThread>
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, -1)]
    public void TwoOverlappingTransparentQuadsBlendFarThenNearWhateverTheirDrawOrder(bool farFirst, int nearSortingOrder)
    {
        var pixels = gpu.Run(() =>
        {
            using var scene = new FeatureGpuScene();
            var camera = scene.Camera(64, 64);
            MeshRenderer Peeled(float x, float z, Color color)
            {
                var material = new Material(DepthPeelingShaders.Peel) { color = color };
                return scene.Quad(new Vector3(x, 0f, z), new Vector3(2f, 2f, 1f), material, layer: 3);
            }
            var red = new Color(1f, 0f, 0f, 0.5f);
            var blue = new Color(0f, 0f, 1f, 0.5f);
            if (farFirst)
            {
                Peeled(0.5f, 1f, blue);
                Peeled(-0.5f, 0f, red).sortingOrder = nearSortingOrder;
            }
            else
            {
                Peeled(-0.5f, 0f, red).sortingOrder = nearSortingOrder;
                Peeled(0.5f, 1f, blue);
            }
            var feature = new DPFeature();
            feature.dp_setting.material = new Material(DepthPeelingShaders.Composite);
            feature.dp_setting.dp_iteration = 3;
            var pipeline = new RenderPipeline();
            pipeline.AddFeature(feature);
            pipeline.Render();
            return GLDevice.Current!.ReadPixels(camera.targetTexture);
        });
        Color32 At(int x) => FeatureGpuScene.At(pixels, 64, x, 32);

        // 16 pixels a unit: red covers x 8..40, blue 24..56, and red is nearer.
        AssertNear(new Color32(128, 0, 0, 255), At(12));
        AssertNear(new Color32(0, 0, 128, 255), At(52));
        // Blue over black first, then red over that: (0.5, 0, 0.25); the other order would give (0.25, 0, 0.5).
        AssertNear(new Color32(128, 0, 64, 255), At(32));
        AssertNear(new Color32(0, 0, 0, 255), At(2));
    }

    [Fact]
    public void WhatTheOpaqueSceneHidesIsNotPeeledAndOneLayerKeepsOnlyTheNearestSurface()
    {
        var pixels = gpu.Run(() =>
        {
            using var scene = new FeatureGpuScene();
            var camera = scene.Camera(64, 64);
            // An opaque green wall over the left half, between the two transparent quads in depth.
            scene.Quad(new Vector3(-1f, 0f, 0.5f), new Vector3(2f, 4f, 1f), FeatureGpuScene.Unlit(Color.green));
            scene.Quad(new Vector3(0f, 0f, 1f), new Vector3(4f, 2f, 1f), new Material(DepthPeelingShaders.Peel) { color = new Color(0f, 0f, 1f, 0.5f) }, 3);
            scene.Quad(new Vector3(0.5f, 0f, 0f), new Vector3(1f, 2f, 1f), new Material(DepthPeelingShaders.Peel) { color = new Color(1f, 0f, 0f, 0.5f) }, 3);
            var feature = new DPFeature();
            feature.dp_setting.material = new Material(DepthPeelingShaders.Composite);
            feature.dp_setting.dp_iteration = 1;
            var pipeline = new RenderPipeline();
            pipeline.AddFeature(feature);
            pipeline.Render();
            return GLDevice.Current!.ReadPixels(camera.targetTexture);
        });
        Color32 At(int x) => FeatureGpuScene.At(pixels, 64, x, 32);

        // Behind the wall the blue quad is hidden; right of it, blue over black.
        AssertNear(new Color32(0, 255, 0, 255), At(12));
        AssertNear(new Color32(0, 0, 128, 255), At(56));
        // Where red lies over blue, a single layer holds red only.
        AssertNear(new Color32(128, 0, 0, 255), At(44));
    }

    private static void AssertNear(Color32 expected, Color32 actual)
    {
        var close = Math.Abs(expected.r - actual.r) <= 3 && Math.Abs(expected.g - actual.g) <= 3 && Math.Abs(expected.b - actual.b) <= 3;
        Assert.True(close, $"expected about {expected}, got {actual}");
    }
}
