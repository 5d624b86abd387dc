using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering;

/// <summary>
/// A window closed and another opened (as test classes with their own windows do): the shared primitive meshes,
/// pooled targets and static textures still carry the first device's GPU state, which the second must not use.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DeviceTurnoverGpuTests
{
    [Fact]
    public void TheSharedQuadAndPooledTargetsDrawInASecondWindow()
    {
        Color32 Draw()
        {
            using var gpu = new RenderThread();
            return gpu.Run(() =>
            {
                using var scene = new FeatureGpuScene();
                var camera = scene.Camera(32, 32);
                scene.Quad(Vector3.zero, new Vector3(2f, 2f, 1f), FeatureGpuScene.Unlit(Color.white));
                new RenderPipeline().Render();
                return FeatureGpuScene.At(GLDevice.Current!.ReadPixels(camera.targetTexture), 32, 16, 16);
            });
        }

        Assert.Equal(new Color32(255, 255, 255, 255), Draw());
        Assert.Equal(new Color32(255, 255, 255, 255), Draw());
    }
}
