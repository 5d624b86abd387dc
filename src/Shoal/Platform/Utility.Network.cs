using System.Collections;
using Reef.Device;

namespace Shoal;

public static partial class Utility
{
    private static UtilitySubscribers<Action<NetworkReachability>> networkMon = new();
    private static NetworkReachability curReachability = NetworkReachability.NotReachable;
    private static readonly UtilityPoll corNetworkingCheck = new("network");
    private static readonly Action<Action<NetworkReachability>, NetworkReachability> CallNetwork = (cb, r) => cb(r);

    /// <summary>
    /// Calls <paramref name="curStatus"/> at once with the current reachability, then subscribes it to changes and
    /// returns the id; a fresh poll starts from not reachable.
    /// </summary>
    public static ulong AddTrackNetwork(Action<NetworkReachability>? curStatus)
    {
        curStatus?.Invoke(Reachability.internetReachability);
        var id = networkMon.Add(curStatus);
        if (!corNetworkingCheck.IsSet)
        {
            curReachability = NetworkReachability.NotReachable;
            corNetworkingCheck.Start(NetworkPoll);
        }
        return id;
    }

    /// <summary>Drops the reachability subscriber <paramref name="id"/>; without subscribers left the poll stops.</summary>
    public static void RemoveTrackNetwork(ulong id)
    {
        networkMon.Remove(id);
        if (networkMon.Count == 0) StopTrackNetwork();
    }

    /// <summary>Drops every reachability subscriber and stops the reachability poll.</summary>
    public static void StopTrackNetwork()
    {
        networkMon.Clear();
        corNetworkingCheck.Stop();
    }

    private static IEnumerator NetworkPoll()
    {
        while (true)
        {
            if (networkMon.Count > 0)
            {
                var now = Reachability.internetReachability;
                if (now != curReachability)
                {
                    networkMon.Notify(CallNetwork, now);
                    curReachability = now;
                }
            }
            yield return Yielders.WaitForSeconds(1f);
        }
    }
}
