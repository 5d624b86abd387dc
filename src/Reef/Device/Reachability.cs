using System.Net.NetworkInformation;

namespace Reef.Device;

/// <summary>
/// Whether the internet can be reached, judged from the network interfaces that are up, as a phone judges it:
/// any working local area link (wired or wireless) means the local network, a mobile broadband or point-to-point
/// link alone means the carrier's network. It says nothing of whether a given server answers. Read at every query
/// from the kernel's interface folder; where that folder does not exist the runtime's interface list serves.
/// </summary>
public static class Reachability
{
    static Reachability() => Reef.Core.StaticState.Register(typeof(Reachability), Reset);

    /// <summary>Where the kernel lists the network interfaces.</summary>
    public const string DefaultInterfacesPath = "/sys/class/net";

    // Link types of the kernel (if_arp.h) that matter here.
    private const long LoopbackLink = 772;
    private const long PointToPointLink = 512;
    private const long RawIpLink = 519;

    /// <summary>The folder read for the interfaces; tests point it at a folder laid out the same way.</summary>
    public static string interfacesPath { get; set; } = DefaultInterfacesPath;

    /// <summary>How the internet can be reached now.</summary>
    public static NetworkReachability internetReachability =>
        Directory.Exists(interfacesPath) ? FromInterfaceFolders() : FromRuntime();

    /// <summary>Returns the folder to the kernel's own.</summary>
    internal static void Reset() => interfacesPath = DefaultInterfacesPath;

    private static NetworkReachability FromInterfaceFolders()
    {
        var best = NetworkReachability.NotReachable;
        foreach (var link in SysfsText.Folders(interfacesPath))
        {
            var kind = Classify(link);
            if (kind > best) best = kind;
        }
        return best;
    }

    private static NetworkReachability Classify(string link)
    {
        var type = SysfsText.ReadLong(link, "type");
        if (type == LoopbackLink || Path.GetFileName(link) == "lo") return NetworkReachability.NotReachable;
        // Tunnels and some modems never report "up" and say "unknown"; they count while they have a carrier.
        var state = SysfsText.Read(link, "operstate");
        var working = state == "up" || (state == "unknown" && SysfsText.Read(link, "carrier") == "1");
        if (!working) return NetworkReachability.NotReachable;
        var devType = DevType(link);
        if (devType == "wwan" || type is PointToPointLink or RawIpLink)
            return NetworkReachability.ReachableViaCarrierDataNetwork;
        return NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    private static string? DevType(string link)
    {
        var uevent = SysfsText.Read(link, "uevent");
        if (uevent is null) return null;
        foreach (var line in uevent.Split('\n'))
        {
            if (line.StartsWith("DEVTYPE=", StringComparison.Ordinal)) return line[8..].Trim();
        }
        return null;
    }

    private static NetworkReachability FromRuntime()
    {
        NetworkInterface[] all;
        try
        {
            all = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException e)
        {
            Core.Debug.LogWarning("Reachability: the network interfaces cannot be listed: " + e.Message);
            return NetworkReachability.NotReachable;
        }
        var best = NetworkReachability.NotReachable;
        foreach (var nic in all)
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            var kind = nic.NetworkInterfaceType switch
            {
                NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel => NetworkReachability.NotReachable,
                NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp => NetworkReachability.ReachableViaCarrierDataNetwork,
                _ => NetworkReachability.ReachableViaLocalAreaNetwork,
            };
            if (kind > best) best = kind;
        }
        return best;
    }
}
