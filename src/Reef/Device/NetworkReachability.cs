namespace Reef.Device;

/// <summary>How the device can reach the internet, with the values scripts see.</summary>
public enum NetworkReachability
{
    /// <summary>No usable network.</summary>
    NotReachable = 0,

    /// <summary>Through the carrier's data network only.</summary>
    ReachableViaCarrierDataNetwork = 1,

    /// <summary>Through a local area network (wired or wireless).</summary>
    ReachableViaLocalAreaNetwork = 2,
}
