using Reef.Core;

namespace Shoal;

/// <summary>
/// Passes a text signal, sent from Lua or by any sender in the scene, to every receiver in the order they were
/// added. The receivers belong to the component and end with it.
/// </summary>
public sealed class FishSignalReceiver : Behaviour
{
    /// <summary>A receiver of signals.</summary>
    public delegate void ReciverDelegate(string notification);

    private readonly List<ReciverDelegate> Recivers = [];

    /// <summary>Adds a receiver; one added twice hears each signal twice.</summary>
    public void AddReceiver(ReciverDelegate? reciver)
    {
        if (reciver is not null)
            Recivers.Add(reciver);
    }

    /// <summary>Drops the most recently added occurrence of <paramref name="reciver"/>.</summary>
    public void RemoveReceiver(ReciverDelegate? reciver)
    {
        if (reciver is null)
            return;
        var at = Recivers.LastIndexOf(reciver);
        if (at >= 0)
            Recivers.RemoveAt(at);
    }

    /// <summary>Drops every receiver.</summary>
    public void RemoveAllReceiver() => Recivers.Clear();

    /// <summary>Sends <paramref name="notification"/> to every receiver; a receiver that changes the list does not disturb this signal.</summary>
    public void OnReceive(string notification)
    {
        if (Recivers.Count == 0)
            return;
        foreach (var reciver in Recivers.ToArray())
            reciver(notification);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Recivers.Clear();
}
