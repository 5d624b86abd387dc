/*
 * Checks that AnimationAdapter turns an animated position into one scaled by window size over
 * design size, with optional mirroring of x and y and an untouched z. Animated builds an object
 * whose WritesPosition sets the position in OnUpdate; a test adds the adapter, usually calls Init,
 * runs whole frames through EventBridgeWorld and reads the position left behind.
 */
using Reef.Core;
using Reef.Mathematics;

namespace Shoal.Tests.Gameplay;

// The adapter rescales, after the frame's updates, the position an animation wrote in that frame.
[Collection(EngineCollection.Name)]
public sealed class AnimationAdapterTests : IDisposable
{
    private readonly EventBridgeWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// In the first row x is 2 * 40 / 20 = 4, mirrored to -4, and y is 3 * 10 / 10 = 3. In the
    /// fourth both factors are 0.5, giving -1 and -1.5.
    /// </summary>
    public static TheoryData<float, float, bool, bool, Vector3> Windows => new()
    {
        // winWorld, xReverse, yReverse -> position after the frame, from an animated (2, 3, 5) on a (20, 10) design
        { 40f, 10f, true, false, new Vector3(-4f, 3f, 5f) },
        { 40f, 10f, false, false, new Vector3(4f, 3f, 5f) },
        { 20f, 20f, false, true, new Vector3(2f, -6f, 5f) },
        { 10f, 5f, true, true, new Vector3(-1f, -1.5f, 5f) },
        { 0f, 0f, false, false, new Vector3(0f, 0f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_animated_position_is_scaled_to_the_window_and_mirrored(float w, float h, bool xReverse, bool yReverse, Vector3 expected)
    {
        var go = Animated(new Vector3(2f, 3f, 5f));
        world.Vm.Global.Set("adapter", go.AddComponent<AnimationAdapter>());

        // The flags are spelled out because C# would format them as True and False, which Lua
        // reads as names of globals.
        world.Lua($"adapter:Init(Vector2({w}, {h}), {(xReverse ? "true" : "false")}, {(yReverse ? "true" : "false")})");
        EventBridgeWorld.Frames(1);

        Assert.Equal(expected, go.transform.position);
    }

    [Fact]
    public void Before_Init_the_object_goes_to_the_origins_x_and_y()
    {
        var go = Animated(new Vector3(2f, 3f, 5f));
        var adapter = go.AddComponent<AnimationAdapter>();

        EventBridgeWorld.Frames(1);

        // The design size is already in place without Init, yet x and y become 0, the same outcome
        // as Init with a zero window.
        Assert.Equal(new Vector2(20f, 10f), adapter.desingWorld);
        Assert.Equal(new Vector3(0f, 0f, 5f), go.transform.position);
    }

    [Fact]
    public void Every_frame_scales_the_newly_animated_position_once()
    {
        var go = Animated(new Vector3(2f, 3f, 5f));
        go.AddComponent<AnimationAdapter>().Init(new Vector2(40f, 10f), false, false);

        // The x factor is 2, so scaling its own output would give 4, 8, 16 over three frames. It
        // stays 4 because the writer puts 2 back before each scaling.
        EventBridgeWorld.Frames(3);
        Assert.Equal(new Vector3(4f, 3f, 5f), go.transform.position);

        go.GetComponent<WritesPosition>()!.At = new Vector3(-1f, 1f, 0f);
        EventBridgeWorld.Frames(1);
        Assert.Equal(new Vector3(-2f, 1f, 0f), go.transform.position);
    }

    private static GameObject Animated(Vector3 at)
    {
        var go = new GameObject("animated");
        go.AddComponent<WritesPosition>().At = at;
        return go;
    }

    // Writes the object's position anew every frame before late update, as the animation stage does.
    private sealed class WritesPosition : Behaviour
    {
        public Vector3 At;

        protected override void OnUpdate() => transform.position = At;
    }
}
