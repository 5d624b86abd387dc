using Reef.Core;
using Reef.Mathematics;

namespace Reef.Tweening;

/// <summary>
/// Makes tweens and sequences and advances every top-level one once a frame, at the engine's tween stage, by the
/// frame's scaled time times its own time scale. New tweens play at once and first move in the next tween stage.
/// Killed tweens leave the list at the end of a pass, and recyclable ones go back to their pool then, never in
/// the middle of a call.
/// </summary>
public static class Tweens
{
    static Tweens() => StaticState.Register(typeof(Tweens), Reset);

    private static readonly List<Tween> Active = new(TweenSettings.DefaultTweenCapacity);
    private static readonly Action Hook = () => Update(Time.deltaTime);
    private static bool updating;

    /// <summary>The number of top-level tweens and sequences that are alive.</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in Active)
            {
                if (!t.killed && t.parent is null) n++;
            }
            return n;
        }
    }

    /// <summary>Tween objects ever constructed since the last reset; steady pooled use does not raise it.</summary>
    public static long CreatedCount => PoolCounters.Created;

    /// <summary>Single tweens and sequences waiting in the pools.</summary>
    public static int PooledCount => PoolCounters.PooledTweens + PoolCounters.PooledSequences;

    /// <summary>Advances tweens at the engine's tween stage from now on; installing again keeps one hook.</summary>
    public static void Install()
    {
        // Engine.Reset drops every hook, so no installed flag is kept: remove-then-add is always exactly one hook.
        Engine.RemoveHook(EngineStage.Tweens, Hook);
        Engine.AddHook(EngineStage.Tweens, Hook);
    }

    /// <summary>Stops advancing tweens with the engine.</summary>
    public static void Uninstall() => Engine.RemoveHook(EngineStage.Tweens, Hook);

    /// <summary>A new, empty sequence, already playing.</summary>
    public static TweenSequence Sequence() => Register(TweenSequence.Make());

    /// <summary>Moves a number from its value at the start to <paramref name="to"/> through a getter and a setter.</summary>
    public static Tween Float(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Register(FloatTween.Make(getter, setter, to, Length(duration)));
    }

    /// <summary>Moves <paramref name="transform"/>'s local position to <paramref name="to"/>.</summary>
    public static Tween LocalMove(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(LocalMoveTween.Make(transform, to, Length(duration), scale: false));
    }

    /// <summary>Changes <paramref name="transform"/>'s local scale to <paramref name="to"/>.</summary>
    public static Tween LocalScale(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(LocalMoveTween.Make(transform, to, Length(duration), scale: true));
    }

    /// <summary>Adds <paramref name="euler"/> degrees, about the parent's axes, to the local rotation; overlapping ones add up.</summary>
    public static Tween LocalRotateBy(Transform transform, Vector3 euler, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(LocalRotateByTween.Make(transform, euler, Length(duration)));
    }

    /// <summary>
    /// Moves the local position along a Catmull-Rom curve through <paramref name="points"/> at constant speed,
    /// arc length measured with <paramref name="resolution"/> pieces per segment; linear easing.
    /// </summary>
    public static PathTween LocalPath(Transform transform, ReadOnlySpan<Vector3> points, float duration, PathMode mode = PathMode.Plane, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (points.Length == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        return Register(PathTween.Make(transform, points, Length(duration), mode, resolution));
    }

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> on each axis, <paramref name="vibrato"/> swings, and returns it.</summary>
    public static Tween ShakeScale(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(ShakeTween.Make(transform, rotation: false, Length(duration), strength, vibrato, randomness, fadeOut));
    }

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> on every axis.</summary>
    public static Tween ShakeScale(Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeScale(transform, duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees on each axis and returns it.</summary>
    public static Tween ShakeRotation(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Register(ShakeTween.Make(transform, rotation: true, Length(duration), strength, vibrato, randomness, fadeOut));
    }

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees on every axis.</summary>
    public static Tween ShakeRotation(Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeRotation(transform, duration, new Vector3(strength, strength, strength), vibrato, randomness, fadeOut);

    /// <summary>Kills every tween whose target is <paramref name="target"/>, also inside sequences; returns how many.</summary>
    public static int KillTarget(Core.Object? target, bool complete = false)
    {
        if (target is null) return 0;
        var n = 0;
        // Index loop: a kill callback may start new tweens, which are appended.
        for (var i = 0; i < Active.Count; i++)
        {
            var t = Active[i];
            if (t.parent is null) n += t.KillWithTarget(target, complete);
        }
        return n;
    }

    /// <summary>Kills every tween and sequence.</summary>
    public static void KillAll(bool complete = false)
    {
        for (var i = 0; i < Active.Count; i++)
        {
            var t = Active[i];
            if (t.parent is null) t.Kill(complete);
        }
    }

    /// <summary>Advances every playing top-level tween by <paramref name="dt"/> scaled seconds (the engine hook).</summary>
    internal static void Update(float dt)
    {
        if (updating) return;
        updating = true;
        try
        {
            var count = Active.Count;
            for (var i = 0; i < count; i++)
            {
                var t = Active[i];
                if (t.killed || t.parent is not null || !t.playing) continue;
                try
                {
                    t.Advance(dt * t.TimeScale);
                }
                catch (Exception e)
                {
                    // A fault of the target (not of a callback, those are caught where they run): end this tween
                    // so it does not fail again every frame.
                    Debug.LogException(e);
                    t.KillNow();
                }
            }
            Compact();
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>Kills nothing and forgets every tween and pooled object (tests; between runs).</summary>
    internal static void Reset()
    {
        Active.Clear();
        TweenPool<FloatTween>.Clear();
        TweenPool<LocalMoveTween>.Clear();
        TweenPool<LocalRotateByTween>.Clear();
        TweenPool<ShakeTween>.Clear();
        TweenPool<PathTween>.Clear();
        TweenPool<TweenSequence>.Clear();
        PoolCounters.Reset();
        ShakeTween.Seed(7);
        updating = false;
    }

    private static T Register<T>(T tween) where T : Tween
    {
        Active.Add(tween);
        return tween;
    }

    private static float Length(float duration) => float.IsNaN(duration) || duration < 0f ? 0f : duration;

    private static void Compact()
    {
        var write = 0;
        for (var read = 0; read < Active.Count; read++)
        {
            var t = Active[read];
            if (t.parent is not null) continue;
            if (t.killed)
            {
                if (t.Recyclable) t.Recycle();
                continue;
            }
            Active[write++] = t;
        }
        Active.RemoveRange(write, Active.Count - write);
    }
}
