/*
 * Checks the component that passes a text signal on to Lua functions: order of delivery, removal,
 * and changes to the list during a signal. Tests add receivers through the global `rx`, send a
 * text and compare what `Take` returns, where each entry names the receiver and its text.
 */
using Reef.Core;

namespace Shoal.Tests.Gameplay;

// Text signals reaching every Lua receiver in order, whether Lua or a scene sender sends them.
[Collection(EngineCollection.Name)]
public sealed class FishSignalReceiverTests : IDisposable
{
    private readonly EventBridgeWorld world = new();
    private readonly GameObject go = new("fish");

    /// <summary>
    /// `a` and `b` are recording functions kept as globals, so that the same function can be added
    /// and later removed.
    /// </summary>
    public FishSignalReceiverTests()
    {
        world.Vm.Global.Set("rx", go.AddComponent<FishSignalReceiver>());
        world.Lua("a = rec('a') b = rec('b')");
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Every_receiver_hears_the_text_in_order_of_addition()
    {
        world.Lua("rx:AddReceiver(a) rx:AddReceiver(b) rx:OnReceive('caught')");

        Assert.Equal("a(caught) b(caught)", world.Take());
    }

    /// <summary>
    /// `SendMessage` finds its target by method name, so renaming `OnReceive` would break scene
    /// senders without a compile error.
    /// </summary>
    [Fact]
    public void A_sender_in_the_scene_reaches_the_receivers_by_message()
    {
        world.Lua("rx:AddReceiver(a)");

        go.SendMessage("OnReceive", "escaped");

        Assert.Equal("a(escaped)", world.Take());
    }

    /// <summary>
    /// With a, b, a in the list, removing `a` must leave a, b and not b, a.
    /// </summary>
    [Fact]
    public void Removal_drops_the_latest_occurrence_and_remove_all_drops_every_one()
    {
        world.Lua("rx:AddReceiver(a) rx:AddReceiver(b) rx:AddReceiver(a) rx:RemoveReceiver(a) rx:OnReceive('x')");
        Assert.Equal("a(x) b(x)", world.Take());

        world.Lua("rx:RemoveAllReceiver() rx:OnReceive('y')");
        Assert.Equal("", world.Take());
    }

    /// <summary>
    /// `b` must still hear the first signal although the list shrinks during it.
    /// </summary>
    [Fact]
    public void A_receiver_that_removes_itself_does_not_cut_the_signal_short()
    {
        world.Lua("""
            once = function(n) got[#got + 1] = 'once(' .. n .. ')'; rx:RemoveReceiver(once) end
            rx:AddReceiver(once) rx:AddReceiver(b)
            rx:OnReceive('1') rx:OnReceive('2')
            """);

        Assert.Equal("once(1) b(1) b(2)", world.Take());
    }

    /// <summary>
    /// Removing a receiver that was never added is harmless too.
    /// </summary>
    [Fact]
    public void A_signal_with_no_receivers_does_nothing()
    {
        world.Lua("rx:RemoveReceiver(a) rx:OnReceive('nobody')");

        Assert.Equal("", world.Take());
    }
}
