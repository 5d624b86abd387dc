/*
 * Checks that DestroyDetector tells a Lua handler when its object or the component itself is
 * destroyed. Get finds or adds the component, Lua assigns onDestroy, and destruction then calls it
 * with the object. The tests use both routes: Destroy, which takes effect when a frame is stepped,
 * and DestroyImmediate, which acts at once.
 */
using Reef.Core;

namespace Shoal.Tests.Gameplay;

// The destruction of an object reaching its Lua handler.
[Collection(EngineCollection.Name)]
public sealed class DestroyDetectorTests : IDisposable
{
    private readonly EventBridgeWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Get_adds_one_detector_and_then_returns_it()
    {
        var go = new GameObject("fish");
        world.Vm.Global.Set("go", go);

        // Three calls in one script: the first adds the component, the second must return that
        // same one, and nil gives nil back instead of an error.
        var result = world.Lua("local a = DestroyDetector.Get(go); return a, DestroyDetector.Get(go), DestroyDetector.Get(nil)");

        Assert.NotNull(result[0]);
        Assert.Same(result[0], result[1]);
        Assert.Null(result[2]);
        Assert.Single(go.GetComponents<DestroyDetector>());
    }

    [Fact]
    public void Get_on_a_destroyed_object_adds_nothing()
    {
        var go = new GameObject("gone");
        Reef.Core.Object.DestroyImmediate(go);

        // The C# reference is still non-null here, so Get has to notice the destroyed state and
        // not just a null.
        Assert.Null(DestroyDetector.Get(go));
    }

    [Fact]
    public void Destroying_the_object_at_the_end_of_the_frame_calls_the_handler_with_it()
    {
        var go = new GameObject("fish");
        world.Vm.Global.Set("go", go);
        world.Lua("DestroyDetector.Get(go).onDestroy = function(o) got[#got + 1] = 'gone(' .. o.name .. ')' end");

        Reef.Core.Object.Destroy(go);
        // Destroy only marks the object, so nothing may be heard until a frame has been stepped.
        Assert.Equal("", world.Take());
        EventBridgeWorld.Frames(1);

        Assert.Equal("gone(fish)", world.Take());
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void The_handler_is_readable_from_Lua_and_runs_once_when_the_component_alone_goes()
    {
        var go = new GameObject("fish");
        world.Vm.Global.Set("go", go);
        var result = world.Lua("""
            local d = DestroyDetector.Get(go)
            local before = d.onDestroy
            d.onDestroy = rec('gone')
            return before, d.onDestroy ~= nil, d
            """);
        // A handler that was never set reads as nil.
        Assert.Null(result[0]);
        Assert.Equal(true, result[1]);

        Reef.Core.Object.DestroyImmediate((DestroyDetector)result[2]!);
        Reef.Core.Object.DestroyImmediate(go);

        // rec writes the tostring text of what it was given, so only the tag in front is compared.
        Assert.StartsWith("gone(", world.Take());
        Assert.Equal("", world.Take());
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        var go = new GameObject("fish");
        var next = new GameObject("next");
        world.Vm.Global.Set("go", go);
        world.Vm.Global.Set("nextGo", next);
        world.Lua("""
            DestroyDetector.Get(go).onDestroy = function() error('handler broke') end
            DestroyDetector.Get(nextGo).onDestroy = rec('next')
            """);
        using var cap = new LogCapture();

        // Both objects go in the same frame with the failing one marked first, so hearing from the
        // second proves that the error didn't stop the rest.
        Reef.Core.Object.Destroy(go);
        Reef.Core.Object.Destroy(next);
        EventBridgeWorld.Frames(2);

        Assert.True(cap.Contains("handler broke"));
        Assert.True(go.IsDestroyed);
        Assert.StartsWith("next(", world.Take());
    }

    [Fact]
    public void Without_a_handler_destruction_is_quiet()
    {
        var go = new GameObject("fish");
        // Adds the component but leaves onDestroy unset, the case in which there is nothing to
        // call.
        DestroyDetector.Get(go);
        using var cap = new LogCapture();

        Reef.Core.Object.DestroyImmediate(go);

        Assert.Empty(cap.Messages(LogLevel.Warning));
    }
}
