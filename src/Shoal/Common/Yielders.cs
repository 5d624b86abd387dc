using System.Collections;
using Reef.Core;

namespace Shoal;

/// <summary>
/// Shared wait objects for routines. Timed waits in game time are cached by their exact seconds value, which is
/// safe because such a wait holds only its duration: the engine counts from each routine's own yield.
/// </summary>
public static class Yielders
{
    private static readonly Dictionary<float, WaitForSeconds> TimedWaits = new(128);

    /// <summary>The shared end-of-frame wait.</summary>
    public static WaitForEndOfFrame EndOfFrame { get; } = new();

    /// <summary>The shared fixed-step wait: the routine resumes after the next physics step.</summary>
    public static WaitForFixedUpdate FixedUpdate { get; } = new();

    /// <summary>The cached wait of exactly <paramref name="seconds"/> of scaled game time.</summary>
    public static WaitForSeconds WaitForSeconds(float seconds)
    {
        if (!TimedWaits.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            TimedWaits.Add(seconds, wait);
        }
        return wait;
    }

    /// <summary>A new wait of <paramref name="seconds"/> of unscaled real time; these are not cached.</summary>
    public static WaitForSecondsRealtime WaitForSecondsRealtime(float seconds) => new(seconds);

    /// <summary>
    /// A routine that waits <paramref name="seconds"/> of fixed-step time counted from its first advance, yielding
    /// the shared fixed-step wait until then. It cannot be reset.
    /// </summary>
    public static IEnumerator WaitForFixedSeconds(float seconds)
    {
        // An iterator's body starts at the first advance, which is when the end time must be taken.
        var end = seconds + Time.fixedTime;
        while (Time.fixedTime < end)
            yield return FixedUpdate;
    }

    /// <summary>How many timed waits are cached, for tests.</summary>
    internal static int CachedCount => TimedWaits.Count;
}
