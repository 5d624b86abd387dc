/*
 * Checks a camera's mapping between world and screen, its viewport rectangle, the camera lookups
 * and the fit of a camera canvas. The mapping, viewport and canvas tests start from MakeCamera,
 * whose 200 x 100 target and size of 5 give 10 pixels a unit when orthographic. They then change
 * the rectangle or add a canvas and compare pixel positions, without rendering a frame. The lookup
 * test compares the whole camera list, so it needs to run with no other camera alive.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.UI;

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
    /// The offsets are relative to the camera, which looks along +z without rotation, so the z
    /// offset is also the depth expected on screen. For the orthographic offset (3.5, -2, 4) the
    /// screen point is (135, 30, 4).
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

    [Fact]
    public void OrthographicCameraMapsItsSizeToTheViewportEdges()
    {
        using var scope = new SceneScope();
        var camera = MakeCamera(scope, orthographic: true);

        // Half the view is 10 units wide and 5 high, so this offset lands on the top right corner
        // of the target.
        var topRight = camera.WorldToScreenPoint(camera.transform.position + new Vector3(5f * 2f, 5f, 1f));
        var centre = camera.WorldToScreenPoint(camera.transform.position + new Vector3(0f, 0f, 1f));

        Assert.Equal(new Vector3(200f, 100f, 1f), topRight);
        Assert.Equal(new Vector3(100f, 50f, 1f), centre);
    }

    /// <summary>
    /// The rectangle keeps its full size and only its origin moves, so a scale or aspect taken from
    /// the part still inside the target would fail here.
    /// </summary>
    [Theory]
    [InlineData(-0.25f, -0.25f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(-0.01f, 0f)]
    public void AViewportRectReachingPastTheTargetMovesThePictureWithoutScalingIt(float x, float y)
    {
        using var scope = new SceneScope();
        var camera = MakeCamera(scope, orthographic: true);
        camera.rect = new Rect(x, y, 1f, 1f);

        var centre = camera.WorldToScreenPoint(camera.transform.position + new Vector3(0f, 0f, 1f));
        var right = camera.WorldToScreenPoint(camera.transform.position + new Vector3(1f, 1f, 1f));

        // A rectangle at (-0.25, -0.25) moves the centre from (100, 50) to (50, 25); one at (0.5,
        // 0.75) moves it to (200, 125), on the target's right edge and above its top.
        Assert.Equal(100f + x * 200f, centre.x, 3);
        Assert.Equal(50f + y * 100f, centre.y, 3);
        // One unit still spans a tenth of the 100 px height, on both axes.
        Assert.Equal(10f, right.x - centre.x, 3);
        Assert.Equal(10f, right.y - centre.y, 3);
        // 200 / 100, as for the whole target; clipping the rectangle first would change it.
        Assert.Equal(2f, camera.aspect, 4);
    }

    [Fact]
    public void MainIsTheTaggedCameraAndAllCamerasSortByDepth()
    {
        using var scope = new SceneScope();
        var a = scope.Make("a").AddComponent<Camera>();
        // The higher depth goes to the camera made first, so creation order cannot pass for depth
        // order.
        a.depth = 5;
        var b = scope.Make("b").AddComponent<Camera>();
        b.depth = -1;
        b.gameObject.tag = "MainCamera";

        Assert.Same(b, Camera.main);
        Assert.Equal([b, a], Camera.allCameras);
        b.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal([a], Camera.allCameras);
    }

    /// <summary>
    /// Orthographic flag, then x, y, width and height as fractions of the target. The third row is
    /// pixels 50 to 150 across and 50 to 100 up.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Viewports => new()
    {
        { true, 0f, 0f, 1f, 1f },
        { true, 0f, 0f, 0.5f, 1f },
        { true, 0.25f, 0.5f, 0.5f, 0.5f },
        { false, 0f, 0f, 0.5f, 1f },
        { false, 0.5f, 0.25f, 0.25f, 0.5f },
    };

    // A camera canvas spans its camera's viewport exactly, whatever part of the target the viewport takes.
    [Theory]
    [MemberData(nameof(Viewports))]
    public void ACameraCanvasCoversTheCameraViewport(bool orthographic, float x, float y, float width, float height)
    {
        using var scope = new SceneScope();
        var camera = MakeCamera(scope, orthographic);
        camera.rect = new Rect(x, y, width, height);
        var canvas = scope.Make("canvas", typeof(RectTransform)).AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = 5f;
        // Its 4:3 shape matches none of the viewports above, so the canvas only fits if layout
        // follows the viewport and not this resolution.
        canvas.referenceResolution = new Vector2(80f, 60f);

        // Laid out by hand with the target's size, since no frame is rendered here that could do
        // it.
        canvas.Layout(camera, 200, 100);

        var corners = new Vector3[4];
        ((RectTransform)canvas.transform).GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right; projecting them back through
        // the same camera must give the edges of its pixel rectangle.
        var lowerLeft = camera.WorldToScreenPoint(corners[0]);
        var upperRight = camera.WorldToScreenPoint(corners[2]);
        var viewport = camera.pixelRect;
        Assert.Equal(viewport.xMin, lowerLeft.x, 2);
        Assert.Equal(viewport.yMin, lowerLeft.y, 2);
        Assert.Equal(viewport.xMax, upperRight.x, 2);
        Assert.Equal(viewport.yMax, upperRight.y, 2);
    }

    /// <summary>
    /// The target's fixed size keeps the mapping independent of any window, and the position off
    /// the origin shows up code that forgets the camera's own translation.
    /// </summary>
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
