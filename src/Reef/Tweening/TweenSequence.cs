using Reef.Core;

namespace Reef.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. It plays from the moment it is made. Tweens added to it belong
/// to it: the sequence evaluates each at its own time, kills them with itself and recycles them with itself.
/// Moving forward, items are evaluated in order of start time and a callback runs when the time reaches or passes
/// it; moving back (a seek), tweens are rewound in reverse order and callbacks do not run.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<SequenceEntry> entries = new(8);
    private float lastAppendStart;

    private TweenSequence()
    {
    }

    /// <summary>The number of tweens and callbacks on the timeline.</summary>
    public int ItemCount => entries.Count;

    internal static TweenSequence Make()
    {
        var s = TweenPool<TweenSequence>.Rent(static () => new TweenSequence());
        s.ResetBase();
        s.Ease = Easing.Linear;
        s.lastAppendStart = 0f;
        return s;
    }

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public TweenSequence Append(Tween tween)
    {
        var at = duration;
        if (Add(at, tween, null)) lastAppendStart = at;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended or joined tween, so both run together.</summary>
    public TweenSequence Join(Tween tween)
    {
        Add(lastAppendStart, tween, null);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds from the sequence's start.</summary>
    public TweenSequence Insert(float time, Tween tween)
    {
        Add(Math.Max(0f, time), tween, null);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (!killed && seconds > 0f) duration += seconds;
        return this;
    }

    /// <summary>Adds <paramref name="callback"/> at the end.</summary>
    public TweenSequence AppendCallback(Action callback)
    {
        Add(duration, null, callback);
        return this;
    }

    /// <summary>Adds <paramref name="callback"/> at <paramref name="time"/> seconds from the start.</summary>
    public TweenSequence InsertCallback(float time, Action callback)
    {
        Add(Math.Max(0f, time), null, callback);
        return this;
    }

    private bool Add(float at, Tween? tween, Action? callback)
    {
        if (killed)
        {
            TweenLog.Warning("cannot add to a killed sequence");
            return false;
        }
        if (tween is not null)
        {
            if (tween.killed || tween.parent is not null || ReferenceEquals(tween, this) || Contains(tween, this))
            {
                TweenLog.Warning("a tween that is killed or already in a sequence cannot be added to a sequence");
                return false;
            }
            tween.parent = this;
            tween.playing = false;
            duration = Math.Max(duration, at + tween.duration);
        }
        else if (callback is null)
        {
            return false;
        }
        // Keep entries ordered by start; equal starts stay in the order they were added.
        var i = entries.Count;
        while (i > 0 && entries[i - 1].Start > at) i--;
        entries.Insert(i, new SequenceEntry(at, tween, callback));
        return true;
    }

    private static bool Contains(Tween candidateParent, TweenSequence s)
    {
        for (var p = s.parent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, candidateParent)) return true;
        }
        return false;
    }

    internal override void Apply(float from, float to, bool first, bool isSeek)
    {
        var generationNow = generation;
        if (to >= from) Forward(from, to, first, isSeek, generationNow);
        else Backward(to, isSeek, generationNow);
    }

    private void Forward(float from, float to, bool first, bool isSeek, int generationNow)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Callback is not null)
            {
                if ((from < e.Start && e.Start <= to) || (first && e.Start == 0f))
                {
                    TweenLog.Invoke(e.Callback);
                    if (killed || generation != generationNow) return;
                }
                continue;
            }
            var child = e.Tween!;
            if (child.killed) continue;
            if (to < e.Start && (!child.started || child.position == 0f)) continue;
            var local = Math.Clamp(to - e.Start, 0f, child.duration);
            if (child.started && local == child.position && !(local >= child.duration && !child.completed)) continue;
            child.GotoTime(local, isSeek);
            if (killed || generation != generationNow) return;
            if (!child.killed && local >= child.duration && !child.completed)
            {
                child.Finish();
                if (killed || generation != generationNow) return;
            }
        }
    }

    private void Backward(float to, bool isSeek, int generationNow)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var child = entries[i].Tween;
            if (child is null || child.killed || !child.started) continue;
            var local = Math.Clamp(to - entries[i].Start, 0f, child.duration);
            if (local == child.position) continue;
            child.completed = false;
            child.GotoTime(local, isSeek);
            if (killed || generation != generationNow) return;
        }
    }

    internal override void KillChildren()
    {
        foreach (var e in entries)
        {
            if (e.Tween is { killed: false } child) child.KillNow();
        }
    }

    internal override int KillWithTarget(Core.Object target, bool complete)
    {
        if (killed) return 0;
        if (ReferenceEquals(Target, target))
        {
            Kill(complete && parent is null);
            return 1;
        }
        var n = 0;
        foreach (var e in entries)
        {
            // A nested tween of the target stops; the sequence keeps its timing for the rest.
            if (e.Tween is { } child) n += child.KillWithTarget(target, complete: false);
        }
        return n;
    }

    internal override void Recycle()
    {
        foreach (var e in entries)
        {
            if (e.Tween is { Recyclable: true } child) child.Recycle();
        }
        entries.Clear();
        TweenPool<TweenSequence>.Return(this);
    }
}
