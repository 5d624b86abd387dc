using Reef.Core;

namespace Shoal;

/// <summary>
/// The subscribers of one device monitor under their ids. Ids count from 1 and are never handed out twice, not
/// even after <see cref="Clear"/>. A null callback is kept under its id and skipped when notifying.
/// </summary>
internal sealed class UtilitySubscribers<T> where T : class
{
    private readonly SortedDictionary<ulong, T?> byId = new();
    private ulong lastId;

    public int Count => byId.Count;

    /// <summary>The last id handed out.</summary>
    public ulong LastId => lastId;

    public ulong Add(T? callback)
    {
        var id = ++lastId;
        byId.Add(id, callback);
        return id;
    }

    public bool Remove(ulong id) => byId.Remove(id);

    public void Clear() => byId.Clear();

    /// <summary>
    /// Calls <paramref name="notify"/> for every subscriber present when it starts, in id order. A subscriber that a
    /// callback removes before its turn is not called; one that a callback adds waits for the next notification.
    /// A callback that raises is logged and skipped: one script's fault must not silence the other subscribers or
    /// end the poll that feeds them.
    /// </summary>
    public void Notify<TArg>(Action<T, TArg> notify, TArg arg)
    {
        if (byId.Count == 0) return;
        var ids = new ulong[byId.Count];
        byId.Keys.CopyTo(ids, 0);
        foreach (var id in ids)
        {
            if (!byId.TryGetValue(id, out var callback) || callback is null)
                continue;
            try
            {
                notify(callback, arg);
            }
            catch (Exception e)
            {
                Debug.LogException("[Utility] subscriber " + id + " failed:", e);
            }
        }
    }
}
