/*
 * Keeps delayed and repeating calls to methods named by string on a behaviour. Schedule resolves
 * the name through a cache and adds an entry, and Run later calls the entries that are due. Cancel
 * only flags entries and Run removes them after its loop, so a called method can schedule or
 * cancel without shifting the indices.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Reef.Core;

// Pending Invoke and InvokeRepeating calls, in scaled time, run while routines resume (after the updates,
// before EngineStage.Tweens).
internal static class InvokeScheduler
{
    static InvokeScheduler() => StaticState.Register(typeof(InvokeScheduler), Reset, ResetScope.Engine);

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public required Action Call;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    /// <summary>
    /// Failed lookups are cached too, as null, and Reset keeps this cache.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private static readonly List<Entry> Entries = [];

    public static void Schedule(Behaviour owner, string methodName, float time, float rate)
    {
        if (owner.destroyed) return;
        var method = Methods.GetOrAdd((owner.GetType(), methodName), Find);
        if (method is null)
        {
            Debug.LogError("Invoke: '" + owner.GetType().Name + "' has no parameterless method '" + methodName + "'.");
            return;
        }
        // A negative time counts as zero, and a rate of zero or less gives a single call.
        Entries.Add(new Entry
        {
            Owner = owner,
            Method = methodName,
            Call = method.CreateDelegate<Action>(owner),
            Due = Time.timeExact + Math.Max(0f, time),
            Rate = rate,
        });
    }

    public static void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var e in Entries)
        {
            if (e.Owner == owner && (methodName is null || e.Method == methodName)) e.Cancelled = true;
        }
    }

    public static bool IsPending(Behaviour owner, string? methodName)
    {
        foreach (var e in Entries)
        {
            if (!e.Cancelled && e.Owner == owner && (methodName is null || e.Method == methodName)) return true;
        }
        return false;
    }

    public static void Run()
    {
        if (Entries.Count == 0) return;
        var now = Time.timeExact + Time.TimeEpsilon;
        // With the count fixed here, an entry added during a call waits for the next Run, even
        // with time 0.
        var n = Entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = Entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Owner.destroyed)
            {
                e.Cancelled = true;
                continue;
            }
            // Updated before the call, so a repeating method that throws stays scheduled and a
            // single call is no longer pending inside itself. Due advances one step per Run: 1.0
            // with rate 0.5 at time 2.2 becomes 1.5, due again next Run.
            if (e.Rate > 0f) e.Due += e.Rate;
            else e.Cancelled = true;
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
        Entries.RemoveAll(static e => e.Cancelled);
    }

    public static void Reset() => Entries.Clear();

    private static MethodInfo? Find((Type Type, string Name) key)
    {
        // Searches level by level, most derived first, because reflection on a derived type omits
        // private methods of its bases.
        for (var t = key.Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(key.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}
