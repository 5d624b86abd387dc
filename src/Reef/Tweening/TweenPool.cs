namespace Reef.Tweening;

/// <summary>
/// Killed recyclable tweens of one kind, kept for reuse. All kinds of single tweens share
/// <see cref="TweenSettings.TweenCapacity"/>; sequences have <see cref="TweenSettings.SequenceCapacity"/>.
/// </summary>
internal static class TweenPool<T> where T : Tween
{
    private static readonly Stack<T> Free = new();

    public static int Count => Free.Count;

    public static T Rent(Func<T> make)
    {
        if (Free.TryPop(out var t))
        {
            PoolCounters.Released(t is TweenSequence);
            return t;
        }
        PoolCounters.Created++;
        return make();
    }

    public static void Return(T tween)
    {
        var isSequence = tween is TweenSequence;
        if (!PoolCounters.TryKeep(isSequence)) return;
        Free.Push(tween);
    }

    public static void Clear() => Free.Clear();
}
