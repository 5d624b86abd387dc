/*
 * Scenes are drawn offscreen and judged by exact pixel colours. Most tests build a scene inside
 * gpu.Run, render it through the current pipeline and hand back the target's bytes, so the
 * read-back must happen before the lambda ends and its SceneScope destroys the camera. The
 * assertions then run on the returned bytes, with sample points chosen both on the effect and just
 * outside it. The last test needs no pixels: it records the passes for a camera and inspects their
 * commands.
 */
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Particles;

namespace Reef.Tests.Graphics;

// Lines, particles and 2D lights drawn through the pipeline into a 64 x 64 target that sees world x and y from -2
// to 2 (16 pixels a unit; pixel p covers world (p + 0.5) / 16 - 2).
[Collection(GpuCollection.Name)]
public sealed class EffectRenderingTests(GpuFixture gpu)
{
    /// <summary>
    /// The clear colour set by OffscreenCamera, so a blue pixel means that nothing was drawn there.
    /// </summary>
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    /// <summary>
    /// Blue background plus red light: the result shows that the light is added, since a light that
    /// replaced the background would give pure red.
    /// </summary>
    private static readonly Color32 Magenta = new(255, 0, 255, 255);

    [Fact]
    public void Line_renderers_draw_their_strips_in_world_and_in_local_space()
    {
        var pixels = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = OffscreenCamera(scope);
            var world = scope.Make("beam").AddComponent<LineRenderer>();
            // The line runs along y = 0 with a half width of 0.25, so pixel row 35 (y 0.22) is
            // still on it.
            world.SetPositions([new Vector3(-1.5f, 0f, 0f), new Vector3(1.5f, 0f, 0f)]);
            world.startWidth = world.endWidth = 0.5f;
            world.startColor = world.endColor = Color.red;
            var local = scope.Make("post").AddComponent<LineRenderer>();
            local.transform.position = new Vector3(1f, -1.75f, 0f);
            // The points are now relative to the transform: (0, 0) to (0, 1) lands at world (1,
            // -1.75) to (1, -0.75). Read as world points they would miss the green sample.
            local.useWorldSpace = false;
            local.SetPositions([Vector3.zero, new Vector3(0f, 1f, 0f)]);
            local.widthMultiplier = 0.25f;
            local.startColor = local.endColor = Color.green;
            RenderPipeline.current.Render();
            return GLDevice.Current!.ReadPixels(camera.targetTexture);
        });

        Assert.Equal(Red, TestSprites.At(pixels, 64, 32, 32));
        Assert.Equal(Red, TestSprites.At(pixels, 64, 10, 35));
        Assert.Equal(Blue, TestSprites.At(pixels, 64, 32, 40)); // y 0.53: above the half width
        Assert.Equal(Blue, TestSprites.At(pixels, 64, 4, 32)); // x -1.72: past the start
        Assert.Equal(Green, TestSprites.At(pixels, 64, 48, 10)); // (1, -1.34) on the local line
        // Pixel 54 is x 1.41, which is 0.41 to the side of the local line.
        Assert.Equal(Blue, TestSprites.At(pixels, 64, 54, 10));
    }

    [Fact]
    public void A_particle_burst_shows_where_its_particles_flew()
    {
        var pixels = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = OffscreenCamera(scope);
            var go = scope.Make("sparks");
            var ps = go.AddComponent<ParticleSystem>();
            // With no steady emission, the burst alone decides the count of 6 asserted below.
            ps.emissionRate = 0f;
            ps.emitArc = 0f; // straight along the object's X axis
            ps.startSpeed = 1f;
            ps.startSize = 0.5f;
            // Longer than the simulated second, so the particles are still alive when the frame is
            // drawn.
            ps.startLifetime = 5f;
            ps.startColor = Color.green;
            ps.SetBursts([new ParticleSystemBurst(0f, 6)]);
            go.transform.rotation = Quaternion.Euler(0f, 0f, 90f); // X points up
            // One second at speed 1 moves the particles one unit along the rotated X axis, from
            // the origin to (0, 1). With size 0.5 they span y 0.75 to 1.25, which covers pixel row
            // 48 (y 1.03).
            ps.Simulate(1f);
            RenderPipeline.current.Render();
            return (GLDevice.Current!.ReadPixels(camera.targetTexture), ps.particleCount);
        });

        Assert.Equal(6, pixels.particleCount);
        Assert.Equal(Green, TestSprites.At(pixels.Item1, 64, 32, 48)); // (0, 1)
        Assert.Equal(Blue, TestSprites.At(pixels.Item1, 64, 32, 32)); // they left the origin
        // Pixel (48, 32) is about (1, 0), where the particles would be if the object's rotation
        // were ignored.
        Assert.Equal(Blue, TestSprites.At(pixels.Item1, 64, 48, 32));
    }

    [Fact]
    public void A_2D_light_adds_its_colour_inside_its_shape_path_only()
    {
        var pixels = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = OffscreenCamera(scope);
            var light = scope.Make("glow").AddComponent<Light2D>();
            light.color = Color.red;
            // An L: the square (-1.5..1.5)² without its upper right quarter (0..1.5)².
            light.SetShapePath([
                new Vector3(-1.5f, -1.5f, 0f), new Vector3(1.5f, -1.5f, 0f), new Vector3(1.5f, 0f, 0f),
                new Vector3(0f, 0f, 0f), new Vector3(0f, 1.5f, 0f), new Vector3(-1.5f, 1.5f, 0f),
            ]);
            RenderPipeline.current.Render();
            return GLDevice.Current!.ReadPixels(camera.targetTexture);
        });

        // Pixels 16 and 48 are about -0.97 and 1.03, so the four samples at their combinations
        // fall one in each quarter of the square. Only the upper right one may stay blue, which a
        // fill that treated the concave path as its convex outline or bounding box could get
        // wrong.
        Assert.Equal(Magenta, TestSprites.At(pixels, 64, 16, 16));
        Assert.Equal(Magenta, TestSprites.At(pixels, 64, 16, 48));
        Assert.Equal(Magenta, TestSprites.At(pixels, 64, 48, 16));
        Assert.Equal(Blue, TestSprites.At(pixels, 64, 48, 48)); // the cut-out quarter
        // Pixel 2 is -1.84 on both axes, outside the path's -1.5 edge.
        Assert.Equal(Blue, TestSprites.At(pixels, 64, 2, 2));
    }

    [Fact]
    public void A_disabled_light_and_an_emptied_path_light_nothing()
    {
        var pixels = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = OffscreenCamera(scope);
            var off = scope.Make("off").AddComponent<Light2D>();
            off.color = Color.red;
            off.enabled = false;
            var empty = scope.Make("empty").AddComponent<Light2D>();
            empty.color = Color.red;
            // Two points enclose no area, so there is nothing to fill even though the light is
            // enabled.
            empty.SetShapePath([new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f)]);
            RenderPipeline.current.Render();
            return GLDevice.Current!.ReadPixels(camera.targetTexture);
        });

        Assert.Equal(Blue, TestSprites.At(pixels, 64, 32, 32));
        Assert.Equal(Blue, TestSprites.At(pixels, 64, 36, 28));
    }

    [Fact]
    public void The_light_pass_after_the_transparents_draws_only_lights_on_the_cameras_layers()
    {
        using var scope = new SceneScope();
        var camera = OffscreenCamera(scope);
        // A mask with bit 3 alone: layer 3 passes, while layer 4 would need bit 4.
        camera.cullingMask = 1 << 3;
        var seen = scope.Make("seen").AddComponent<Light2D>();
        seen.gameObject.layer = 3;
        var hidden = scope.Make("hidden").AddComponent<Light2D>();
        hidden.gameObject.layer = 4;

        // Record returns the passes with their command buffers, so order and contents can be
        // checked without executing them.
        var passes = new RenderPipeline().Record(camera);

        var names = passes.Select(p => p.Pass.name).ToList();
        Assert.Equal(names.IndexOf("Transparents") + 1, names.IndexOf("2D Lights"));
        var draw = Assert.Single(passes.Single(p => p.Pass.name == "2D Lights").Buffer.Commands);
        Assert.Equal(RenderCommandKind.DrawRenderers, draw.Kind);
        Assert.Equal(1, draw.Renderers!.Count);
        Assert.Same(seen, draw.Renderers[0]);

        seen.enabled = false;
        // Single still has to find the pass: with no light left it stays in the list, but its
        // buffer holds no commands.
        Assert.Empty(new RenderPipeline().Record(camera).Single(p => p.Pass.name == "2D Lights").Buffer.Commands);
    }

    private static Camera OffscreenCamera(SceneScope scope)
    {
        // An orthographic size of 2 is half the view height, so 4 units fill 64 pixels. The square
        // target gives the same scale across, and the pixel coordinates in the tests depend on
        // both. The camera stands at z -10 so that objects at z 0 lie in front of it.
        var camera = scope.Make("camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 2f;
        camera.backgroundColor = Color.blue;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.targetTexture = new RenderTexture(64, 64, 24);
        return camera;
    }
}
