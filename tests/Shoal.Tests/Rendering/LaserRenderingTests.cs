using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Shoal.Tests.Host;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Rendering;

// The laser drawn into a 64 x 64 target that sees world x and y from -2 to 2 (16 pixels a unit): the beam's line
// and, around it, the capsule its light fills.
[Collection(EngineCollection.Name)]
public sealed class LaserRenderingTests(RenderThread gpu) : IClassFixture<RenderThread>, IDisposable
{
    private const int Layer = 29;
    private static readonly Color32 Dark = new(0, 0, 64, 255);
    private static readonly Color32 Lit = new(128, 0, 64, 255);
    private static readonly Color32 Beam = new(255, 255, 255, 255);

    public void Dispose() => HostFixture.ResetAll();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_light_fills_a_capsule_round_the_beam_mirrored_or_not(bool mirrored)
    {
        var pixels = gpu.Run(() =>
        {
            HostFixture.ResetAll();
            var made = new List<GameObject>();
            var camera = new GameObject("camera").AddComponent<Camera>();
            made.Add(camera.gameObject);
            camera.orthographic = true;
            camera.orthographicSize = 2f;
            camera.backgroundColor = new Color(0f, 0f, 64f / 255f, 1f);
            camera.transform.position = new Vector3(0f, 0f, -10f);
            camera.targetTexture = new RenderTexture(64, 64, 24);
            // A layer of its own, so renderers other tests left behind stay out of the picture.
            camera.cullingMask = 1 << Layer;

            var go = new GameObject("laser") { layer = Layer };
            made.Add(go);
            if (mirrored) go.transform.localScale = new Vector3(-1f, 1f, 1f);
            var line = go.AddComponent<LineRenderer>();
            line.startWidth = line.endWidth = 0.125f;
            var light = go.AddComponent<Light2D>();
            light.color = new Color(1f, 0f, 0f, 1f);
            light.intensity = 128f / 255f;
            var laser = go.AddComponent<Laser2D>();
            laser.SetPositions(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f));
            RenderPipeline.current.Render();
            var read = GLDevice.Current!.ReadPixels(camera.targetTexture);
            foreach (var o in made) Object.DestroyImmediate(o);
            return read;
        });

        Assert.Equal(Beam, At(pixels, 32, 32)); // on the beam
        Assert.Equal(Lit, At(pixels, 32, 38)); // (0, 0.41): beside the beam, within the half width of 0.5
        Assert.Equal(Lit, At(pixels, 10, 32)); // (-1.34, 0): inside the round cap beyond the start
        Assert.Equal(Lit, At(pixels, 54, 32)); // (1.41, 0): inside the cap beyond the end
        Assert.Equal(Dark, At(pixels, 32, 42)); // (0, 0.66): past the half width
        Assert.Equal(Dark, At(pixels, 6, 32)); // (-1.59, 0): past the start cap
        Assert.Equal(Dark, At(pixels, 9, 40)); // (-1.41, 0.53): outside the start cap's corner
    }

    private static Color32 At(byte[] rgba, int x, int y)
    {
        var i = (y * 64 + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
