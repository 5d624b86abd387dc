/*
 * Drives the six collision and trigger callbacks of ColliderCollision by hand and checks which Lua
 * handler hears them. Handlers are set from Lua through the global cc, write into the machine's
 * got list, and world.Take reads that list as text and empties it. No physics runs: each test
 * calls the engine callbacks directly.
 */
using Reef.Core;

namespace Shoal.Tests.Gameplay;

// Contacts and trigger events reaching the one Lua handler set for their kind.
[Collection(EngineCollection.Name)]
public sealed class ColliderCollisionTests : IDisposable
{
    private readonly EventBridgeWorld world = new();
    private readonly ColliderCollision bridge;
    /// <summary>
    /// Field initializers run from top to bottom, so world has reset the engine before this object
    /// is made.
    /// </summary>
    private readonly GameObject other = new("rock");

    public ColliderCollisionTests()
    {
        var go = new GameObject("fish");
        bridge = go.AddComponent<ColliderCollision>();
        world.Vm.Global.Set("cc", bridge);
        world.Vm.Global.Set("otherCollider", other.transform);
        // Records the name instead of the tostring text that rec uses. Collision callbacks pass a
        // GameObject and trigger callbacks a Transform, and both answer to name, so one recorder
        // serves all six kinds.
        world.Lua("function nm(tag) return function(p) got[#got + 1] = tag .. '(' .. p.name .. ')' end end");
    }

    public void Dispose() => world.Dispose();

    public static TheoryData<string, Action<ColliderCollision, GameObject>> Kinds => new()
    {
        { "OnCollEnter", (c, o) => c.OnCollisionEnter(o) },
        { "OnCollStay", (c, o) => c.OnCollisionStay(o) },
        { "OnCollExit", (c, o) => c.OnCollisionExit(o) },
        { "OnTrigEnter", (c, o) => c.OnTriggerEnter(o.transform) },
        { "OnTrigStay", (c, o) => c.OnTriggerStay(o.transform) },
        { "OnTrigExit", (c, o) => c.OnTriggerExit(o.transform) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_reaches_only_its_own_handler(string setter, Action<ColliderCollision, GameObject> raise)
    {
        // All six handlers are set, so an event sent to the wrong one shows up as another tag and
        // a doubled one as a second entry.
        foreach (var name in new[] { "OnCollEnter", "OnCollStay", "OnCollExit", "OnTrigEnter", "OnTrigStay", "OnTrigExit" })
            world.Lua($"cc:{name}(nm('{name}'))");

        raise(bridge, other);

        Assert.Equal(setter + "(rock)", world.Take());
    }

    [Fact]
    public void A_kind_without_a_handler_is_ignored()
    {
        world.Lua("cc:OnCollEnter(nm('enter'))");

        // Raises the five kinds that have no handler; the one that has a handler must stay silent
        // too.
        foreach (var kind in Kinds)
            if ((string)kind[0] != "OnCollEnter")
                ((Action<ColliderCollision, GameObject>)kind[1])(bridge, other);

        Assert.Equal("", world.Take());
    }

    [Fact]
    public void A_new_handler_replaces_the_old_and_nil_clears_it()
    {
        world.Lua("cc:OnTrigEnter(nm('first')) cc:OnTrigEnter(nm('second'))");
        bridge.OnTriggerEnter(other.transform);
        // Take also empties the record, so the empty text after the nil below can't hide a
        // leftover from this call.
        Assert.Equal("second(rock)", world.Take());

        world.Lua("cc:OnTrigEnter(nil)");
        bridge.OnTriggerEnter(other.transform);
        Assert.Equal("", world.Take());
    }

    [Fact]
    public void Stay_reaches_the_handler_once_per_call()
    {
        world.Lua("cc:OnCollStay(nm('stay'))");

        for (var i = 0; i < 3; i++) bridge.OnCollisionStay(other);

        Assert.Equal("stay(rock) stay(rock) stay(rock)", world.Take());
    }
}
