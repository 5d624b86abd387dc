/*
 * Keeps the shared tallies that cap the tween pools, with sequences counted apart from other
 * tweens.
 */
namespace Reef.Tweening;

/// <summary>How many objects the pools hold against the capacity, and how many tween objects were ever made.</summary>
internal static class PoolCounters
{
    static PoolCounters() => Reef.Core.StaticState.Register(typeof(PoolCounters), Reset);

    public static int PooledTweens;
    public static int PooledSequences;
    public static long Created;

    /// <summary>
    /// Claims a place and counts it in one call, so a true result must be followed by storing the
    /// object. A capacity of 0 refuses everything.
    /// </summary>
    public static bool TryKeep(bool isSequence)
    {
        if (isSequence)
        {
            if (PooledSequences >= TweenSettings.SequenceCapacity) return false;
            PooledSequences++;
            return true;
        }
        if (PooledTweens >= TweenSettings.TweenCapacity) return false;
        PooledTweens++;
        return true;
    }

    /// <summary>
    /// Undoes one successful TryKeep; pass the same flag, or both tallies drift.
    /// </summary>
    public static void Released(bool isSequence)
    {
        if (isSequence) PooledSequences--;
        else PooledTweens--;
    }

    public static void Reset()
    {
        PooledTweens = 0;
        PooledSequences = 0;
        Created = 0;
    }
}
