/*
 * Checks how a camera maps points between world and screen, and how cameras are found and ordered.
 * MakeCamera gives the mapping tests a fixed 200 x 100 target, so the expected pixels can be
 * worked out by hand. The ordering test makes its own cameras, and compares the whole camera list,
 * so no other camera may be alive while it runs.
 */
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Tests.Graphics;

[Collection(GpuCollection.Name)]
public sealed class CameraTests
{
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { true, 0f, 0f, 10f },
        { true, 3.5f, -2f, 4f },
        { false, 0f, 0f, 10f },
        { false, 1.5f, 2.5f, 7f },
    };

    /// <summary>
    /// Goes to the screen and back. The screen z has to carry the distance in front of the camera,
    /// or the way back could not tell which point along the ray was meant.
    /// </summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void ScreenAndWorldPointsRoundTrip(bool orthographic, float x, float y, float distance)
    {
        using var scope = new SceneScope();
        var camera = MakeCamera(scope, orthographic);
        var world = camera.transform.position + new Vector3(x, y, distance);

        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);

        Assert.Equal(distance, screen.z, 3);
        Assert.True((back - world).magnitude < 1e-3f, $"{back} != {world}");
    }

    /// <summary>
    /// A size of 5 is half the view height, so 10 units fill 100 pixels, and the 2:1 target makes
    /// the half width 10 units.
    /// </summary>
    [Fact]
    public void OrthographicCameraMapsItsSizeToTheViewportEdges()
    {
        using var scope = new SceneScope();
        var camera = MakeCamera(scope, orthographic: true);

        var topRight = camera.WorldToScreenPoint(camera.transform.position + new Vector3(5f * 2f, 5f, 1f));
        var centre = camera.WorldToScreenPoint(camera.transform.position + new Vector3(0f, 0f, 1f));

        Assert.Equal(new Vector3(200f, 100f, 1f), topRight);
        Assert.Equal(new Vector3(100f, 50f, 1f), centre);
    }

    [Fact]
    public void MainIsTheTaggedCameraAndAllCamerasSortByDepth()
    {
        using var scope = new SceneScope();
        var a = scope.Make("a").AddComponent<Camera>();
        a.depth = 5;
        var b = scope.Make("b").AddComponent<Camera>();
        b.depth = -1;
        b.gameObject.tag = "MainCamera";

        Assert.Same(b, Camera.main);
        Assert.Equal([b, a], Camera.allCameras);
        // Disabling the camera has to take it out of both lookups at once, though its object and
        // tag remain.
        b.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal([a], Camera.allCameras);
    }

    private static Camera MakeCamera(SceneScope scope, bool orthographic)
    {
        var camera = scope.Make("camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 5f;
        camera.targetTexture = new RenderTexture(200, 100, 0);
        camera.transform.position = new Vector3(1f, 2f, -10f);
        return camera;
    }
}
