/*
 * Checks how network reachability is derived from a folder of interfaces, each a subfolder of
 * attribute files. Link writes one made-up interface, and the tests read the static property
 * afterwards. The constructor redirects the reader's static path and Dispose restores it, so the
 * class runs in the device collection, not in parallel with others.
 */
using Reef.Device;

namespace Reef.Tests.Device;

[Collection(DeviceCollection.Name)]
public sealed class ReachabilityTests : IDisposable
{
    private readonly DeviceFolder links = new();

    public ReachabilityTests() => Reachability.interfacesPath = links.Root;

    public void Dispose()
    {
        Reachability.Reset();
        links.Dispose();
    }

    /// <summary>
    /// Writes one interface the way the reader expects it. A null carrier leaves no carrier file, a
    /// null device type leaves the DEVTYPE line out of uevent, and wireless is shown by the mere
    /// existence of a folder of that name.
    /// </summary>
    private void Link(string name, string type, string state, string? carrier = null, string? devType = null, bool wireless = false)
    {
        links.Set(name, ("type", type), ("operstate", state), ("carrier", carrier),
            ("uevent", "INTERFACE=" + name + (devType is null ? "" : "\nDEVTYPE=" + devType) + "\nIFINDEX=2"));
        if (wireless) Directory.CreateDirectory(Path.Combine(links.Root, name, "wireless"));
    }

    /// <summary>
    /// State decides first: down and dormant reach nothing, even when dormant comes with carrier 1.
    /// An unknown state is settled by the carrier, as the two tun0 rows show. Type 772 reaches
    /// nothing, even when up and under a name other than lo. The wwan0 row has the same link type
    /// as eth0 but a wwan device type, and counts as carrier data.
    /// </summary>
    [Theory]
    [InlineData("eth0", "1", "up", "1", null, false, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("wlan0", "1", "up", "1", "wlan", true, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("eth0", "1", "down", "0", null, false, NetworkReachability.NotReachable)]
    [InlineData("wlan0", "1", "dormant", "1", "wlan", true, NetworkReachability.NotReachable)]
    [InlineData("wwan0", "1", "up", "1", "wwan", false, NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("ppp0", "512", "unknown", "1", null, false, NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("rmnet0", "519", "up", "1", null, false, NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("tun0", "65534", "unknown", "1", null, false, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("tun0", "65534", "unknown", "0", null, false, NetworkReachability.NotReachable)]
    [InlineData("lo", "772", "unknown", "1", null, false, NetworkReachability.NotReachable)]
    [InlineData("loop1", "772", "up", "1", null, false, NetworkReachability.NotReachable)]
    public void One_interface_is_judged_by_its_link_type_state_and_device_type(
        string name, string type, string state, string carrier, string? devType, bool wireless, NetworkReachability expected)
    {
        Link(name, type, state, carrier, devType, wireless);

        Assert.Equal(expected, Reachability.internetReachability);
    }

    [Fact]
    public void A_local_network_wins_over_the_carrier_network_and_loopback_alone_reaches_nothing()
    {
        Link("lo", "772", "unknown", "1");
        Assert.Equal(NetworkReachability.NotReachable, Reachability.internetReachability);

        // Interfaces add up in the folder, so each step tests the best of those present: loopback
        // alone, then carrier data, then the local network.
        Link("wwan0", "1", "up", "1", "wwan");
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Reachability.internetReachability);

        Link("eth0", "1", "up", "1");
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Reachability.internetReachability);

        // Only the state file changes and carrier still says 1, so the down state alone must
        // remove eth0 and let the carrier network show again.
        links.Set("eth0", ("operstate", "down"));
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Reachability.internetReachability);
    }

    [Fact]
    public void An_empty_interface_folder_reaches_nothing()
    {
        Assert.Equal(NetworkReachability.NotReachable, Reachability.internetReachability);
    }

    [Fact]
    public void On_this_machine_the_kernel_folder_agrees_with_the_runtime_interface_list()
    {
        Reachability.Reset();
        var fromKernel = Reachability.internetReachability;

        // With the folder missing, the reader falls back to the runtime's interface list, which
        // gives a second answer for the same machine. The expected value depends on the machine,
        // so the two answers are compared with each other.
        Reachability.interfacesPath = Path.Combine(links.Root, "missing");
        var fromRuntime = Reachability.internetReachability;

        Assert.Equal(fromRuntime, fromKernel);
    }
}
