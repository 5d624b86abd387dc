using System.Collections.Concurrent;
using Reef.Core;

namespace Reef.Threading;

/// <summary>
/// Actions posted from any thread, run on the main thread by the frame loop (right after
/// <see cref="EngineStage.FrameStart"/>, before input).
/// A drain runs only what was queued when it began, so an action that posts again cannot stall the frame.
/// </summary>
public static class MainThreadQueue
{
    static MainThreadQueue() => StaticState.Register(typeof(MainThreadQueue), Clear, ResetScope.Engine);

    private static readonly ConcurrentQueue<Action> Pending = new();

    /// <summary>Queues <paramref name="action"/> for the next drain; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Pending.Enqueue(action);
    }

    /// <summary>How many actions wait for the next drain.</summary>
    public static int Count => Pending.Count;

    /// <summary>Runs the actions queued so far on the calling (main) thread; an action that throws is logged and the rest still run.</summary>
    public static void Drain()
    {
        for (var n = Pending.Count; n > 0 && Pending.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Drops every queued action (tests and engine shutdown).</summary>
    internal static void Clear() => Pending.Clear();
}
