/*
 * Renders the reflection, temporal anti-aliasing, hit flash and smoothed normals into small
 * targets and compares pixels read back from them. A GL context belongs to one thread, so scenes
 * are built, drawn and read inside gpu.Run, which blocks until the render thread is done and
 * rethrows its exceptions. Only plain values such as bytes and colours come back, and the
 * assertions run on the test's thread. Each scene is disposed within the same call that created
 * it.
 */
using Orvalle.TAA;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering;

/// <summary>The host's features and effects as drawn, read back from small offscreen targets under Xvfb.</summary>
[Collection(EngineCollection.Name)]
public sealed class RenderingGpuTests(RenderThread gpu) : IClassFixture<RenderThread>
{
    [Fact]
    public void ABrightQuadAppearsInTemp1MirroredAboutThePlane()
    {
        var pixels = gpu.Run(() =>
        {
            using var scene = new FeatureGpuScene();
            var camera = scene.Camera(64, 64);
            // The view shows four units, so 64 pixels give 16 per unit: height 1 lands on row 32 +
            // 16 = 48, and a size of 0.5 spans four rows either side. Mirrored about height zero,
            // the centre falls on row 16.
            scene.Quad(new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 1f), FeatureGpuScene.Unlit(Color.white));
            var feature = new PRFeature();
            feature.mysetting.CS = ReflectionShaders.Compute;
            feature.mysetting.Normal = new Vector3(0f, 3f, 0f);
            var pipeline = new RenderPipeline();
            pipeline.AddFeature(feature);
            pipeline.Render();
            // The pass publishes its result as a global texture, which is how the test gets hold
            // of it after rendering.
            var temp1 = (RenderTexture)Shader.GetGlobalTexture("temp1")!;
            return (GLDevice.Current!.ReadPixels(temp1), GLDevice.Current.ReadPixels(camera.targetTexture));
        });
        var (reflection, picture) = pixels;

        // The quad covers rows 44..51; its mirror image rows 12..19, and nothing lands where the quad itself is.
        Assert.Equal(new Color32(255, 255, 255, 255), FeatureGpuScene.At(picture, 64, 32, 48));
        Assert.Equal(new Color32(255, 255, 255, 255), FeatureGpuScene.At(reflection, 64, 32, 16));
        // Zero alpha tells a pixel that received no reflection from one that received opaque
        // black.
        Assert.Equal(0, FeatureGpuScene.At(reflection, 64, 32, 48).a);
        // The black background above the plane mirrors as opaque black below it.
        Assert.Equal(new Color32(0, 0, 0, 255), FeatureGpuScene.At(reflection, 64, 32, 4));
    }

    [Fact]
    public void TemporalAntiAliasingKeepsAStaticSceneAndAveragesAnEdgePixel()
    {
        var (plain, blended) = gpu.Run(() =>
        {
            (Color32 Inside, Color32 Outside, Color32 Edge) Frames(bool taa)
            {
                using var scene = new FeatureGpuScene();
                var camera = scene.Camera(32, 32);
                // The right edge sits a hair right of pixel 15's centre: jitter moves its sample across it.
                var edge = -2f + 15.51f / 32f * 4f;
                // Centre and width are chosen so that the quad runs from x = -3, outside the view,
                // to exactly edge. Here edge is -0.06125, while the centre of pixel 15 is at
                // -0.0625.
                scene.Quad(new Vector3((edge - 3f) * 0.5f, 0f, 0f), new Vector3(edge + 3f, 6f, 1f), FeatureGpuScene.Unlit(Color.white));
                var pipeline = new RenderPipeline();
                if (taa)
                {
                    var feature = new TAAFeature();
                    feature.TAA_MAT.mat = new Material(TAAShader.Shader);
                    pipeline.AddFeature(feature);
                    var volume = scene.Make("volume").AddComponent<Volume>();
                    volume.sharedProfile = new VolumeProfile();
                    var settings = volume.sharedProfile.Add<TemporalAntiAliasing>();
                    settings.feedback.Override(0.9f);
                    settings.quality.Override(AntialiasingQuality.High);
                }
                // Many frames are drawn because the averaging builds up over time; a single one
                // would show no blend at the edge.
                for (var i = 0; i < 24; i++) pipeline.Render();
                var pixels = GLDevice.Current!.ReadPixels(camera.targetTexture);
                // On row 16, column 5 lies well inside the quad, column 26 well outside it, and
                // column 15 on its edge.
                return (FeatureGpuScene.At(pixels, 32, 5, 16), FeatureGpuScene.At(pixels, 32, 26, 16), FeatureGpuScene.At(pixels, 32, 15, 16));
            }
            return (Frames(false), Frames(true));
        });

        // Without the feature a pixel is either covered or not, so a grey value would mean that
        // something else smooths the edge.
        Assert.True(plain.Edge.r is 0 or 255);
        Assert.Equal(new Color32(255, 255, 255, 255), blended.Inside);
        Assert.Equal(new Color32(0, 0, 0, 255), blended.Outside);
        Assert.InRange(blended.Edge.r, 60, 200);
    }

    [Fact]
    public void TheHitFlashFlashesALitFishUntilRecovered()
    {
        var reds = gpu.Run(() =>
        {
            using var scene = new FeatureGpuScene();
            var camera = scene.Camera(32, 32);
            var fish = scene.Quad(Vector3.zero, new Vector3(3f, 3f, 1f), new Material(Shader.Find("Reef/Lit")!) { color = new Color(0.2f, 0.2f, 0.6f, 1f) });
            var flash = fish.gameObject.AddComponent<FishHitProperties>();
            flash.rimBlend = 1f;
            flash.rimAllPower = 1f;
            flash.rimInnerColor = new Color(1f, 0.2f, 0.2f, 1f);
            flash.rimInnerPower = 1f;
            // Recorder is called once the flash fields are set and before the first Translate.
            FishHitProperties.Recorder(flash);
            var pipeline = new RenderPipeline();
            // Renders a fresh frame on each call, so a reading shows the state at the moment of
            // the call.
            byte Red()
            {
                pipeline.Render();
                return FeatureGpuScene.At(GLDevice.Current!.ReadPixels(camera.targetTexture), 32, 16, 16).r;
            }
            var before = Red();
            flash.Translate();
            var during = Red();
            flash.Recover();
            // Tuple elements are evaluated left to right, so the last reading is taken after
            // Recover. It has no name and is read as Item3.
            return (before, during, Red());
        });

        // Bytes are widened to int before the addition, so the sum cannot wrap around.
        Assert.True(reds.during > reds.before + 150, reds.ToString());
        Assert.Equal(reds.before, reds.Item3);
    }

    [Fact]
    public void ASmoothedCubeShadesAcrossItsFacesWhereTheFlatOneIsEven()
    {
        int Spread(bool smooth) => gpu.Run(() =>
        {
            using var scene = new FeatureGpuScene();
            var camera = scene.Camera(64, 64);
            var light = scene.Make("sun").AddComponent<Light>();
            // The light travels left, down and away from the viewer, so surfaces turned towards
            // the upper right receive more of it.
            light.transform.rotation = Quaternion.LookRotation(new Vector3(-1f, -1f, 1f), Vector3.up);
            var cube = scene.Make("rock");
            cube.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            cube.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Reef/Lit")!);
            cube.transform.localScale = new Vector3(3f, 3f, 3f);
            if (smooth) cube.AddComponent<SmoothNormal>();
            new RenderPipeline().Render();
            var pixels = GLDevice.Current!.ReadPixels(camera.targetTexture);
            // Both pixels lie on the cube's front face, one towards its upper right corner and one
            // towards its lower left. A flat face has one normal and shades them alike; smoothed
            // normals lean outwards at the corners, so the two differ.
            return Math.Abs(FeatureGpuScene.At(pixels, 64, 46, 46).r - FeatureGpuScene.At(pixels, 64, 18, 18).r);
        });

        Assert.True(Spread(false) <= 2, "flat spread " + Spread(false));
        Assert.True(Spread(true) >= 40, "smoothed spread " + Spread(true));
    }
}
