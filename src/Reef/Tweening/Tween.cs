using Reef.Core;

namespace Reef.Tweening;

/// <summary>
/// A running animation over a duration of scaled game time: a single property tween or a <see cref="TweenSequence"/>.
/// A top-level tween is advanced by <see cref="Tweens"/> each frame; a tween added to a sequence belongs to it and
/// follows the sequence's time. Once killed a tween does nothing more. A recyclable tween goes back to its pool
/// after it was killed, so a caller that asked for recycling must drop its reference at the kill callback.
/// </summary>
public abstract class Tween
{
    private float timeScale = 1f;

    internal float position;
    internal float duration;
    internal bool playing;
    internal bool killed;
    internal bool completed;
    internal bool started;
    internal bool playReported;
    internal TweenSequence? parent;
    internal int generation;

    /// <summary>The object the tween animates, used by <see cref="Tweens.KillTarget"/> and the destroyed-target check.</summary>
    public Core.Object? Target { get; set; }

    /// <summary>Length in seconds at time scale 1.</summary>
    public float Duration => duration;

    /// <summary>The tween's own time, 0 to <see cref="Duration"/>.</summary>
    public float Position => position;

    /// <summary>Whether the tween is advancing (it may still be frozen by a time scale of 0).</summary>
    public bool IsPlaying => playing && !killed;

    /// <summary>Whether the tween has not been killed.</summary>
    public bool IsActive => !killed;

    /// <summary>Whether the tween reached its end and was not moved back since.</summary>
    public bool IsComplete => completed;

    /// <summary>Whether the tween belongs to a sequence.</summary>
    public bool IsNested => parent is not null;

    /// <summary>How the progress is shaped; sequences run their own time linearly and ignore it.</summary>
    public Easing Ease { get; set; }

    /// <summary>Whether reaching the end kills the tween (default true).</summary>
    public bool AutoKill { get; set; } = true;

    /// <summary>Whether the tween object returns to the pool after it was killed.</summary>
    public bool Recyclable { get; set; }

    /// <summary>Multiplies the scaled frame time this tween advances by; 0 freezes it, negative values are refused as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                TweenLog.Warning("tween time scale " + value + " is not allowed; 0 is used");
                value = 0f;
            }
            timeScale = value;
        }
    }

    /// <summary>Called when the tween starts playing, and again whenever it is played after a pause.</summary>
    public Action? PlayCallback { get; set; }

    /// <summary>Called when the tween goes from playing to paused.</summary>
    public Action? PauseCallback { get; set; }

    /// <summary>Called when the tween reaches its end.</summary>
    public Action? CompleteCallback { get; set; }

    /// <summary>Called once, when the tween is killed.</summary>
    public Action? KillCallback { get; set; }

    /// <summary>Called after every evaluation (update or seek).</summary>
    public Action? UpdateCallback { get; set; }

    /// <summary>Plays a paused tween; calls the play callback. Nothing for a killed, complete or nested tween.</summary>
    public void Play()
    {
        if (!CanControl("Play") || completed || playing) return;
        playing = true;
        playReported = true;
        TweenLog.Invoke(PlayCallback);
    }

    /// <summary>Pauses a playing tween; calls the pause callback.</summary>
    public void Pause()
    {
        if (!CanControl("Pause") || !playing) return;
        playing = false;
        TweenLog.Invoke(PauseCallback);
    }

    /// <summary>Moves the tween to <paramref name="time"/> (clamped to 0..Duration), putting its target in its state at that time; the play state is kept.</summary>
    public void Seek(float time)
    {
        if (!CanControl("Seek")) return;
        if (float.IsNaN(time)) time = 0f;
        time = Math.Clamp(time, 0f, duration);
        if (time < duration) completed = false;
        GotoTime(time, isSeek: true);
    }

    /// <summary>Moves the tween to its end, calls the complete callback and, with <see cref="AutoKill"/>, kills it.</summary>
    public void Complete()
    {
        if (!CanControl("Complete") || completed) return;
        GotoTime(duration, isSeek: false);
        if (!killed) Finish();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first moves to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed && parent is null)
        {
            Complete();
            if (killed) return;
        }
        KillNow();
    }

    /// <summary>Advances a playing top-level tween by <paramref name="delta"/> seconds of its own time.</summary>
    internal void Advance(float delta)
    {
        if (!playReported)
        {
            playReported = true;
            TweenLog.Invoke(PlayCallback);
            if (killed || !playing) return;
        }
        if (completed) return;
        GotoTime(position + delta, isSeek: false);
        if (!killed && position >= duration) Finish();
    }

    /// <summary>Evaluates the tween at <paramref name="time"/>; the first evaluation starts it (captures its start values).</summary>
    internal void GotoTime(float time, bool isSeek)
    {
        if (killed) return;
        if (TargetLost())
        {
            LoseTarget();
            return;
        }
        time = Math.Clamp(time, 0f, duration);
        var first = !started;
        if (first)
        {
            started = true;
            Begin();
            if (killed) return;
        }
        var from = position;
        position = time;
        Apply(from, time, first, isSeek);
        if (!killed) TweenLog.Invoke(UpdateCallback);
    }

    /// <summary>Marks the tween complete, calls back and, with auto-kill, kills a top-level tween.</summary>
    internal void Finish()
    {
        completed = true;
        if (parent is null) playing = false;
        TweenLog.Invoke(CompleteCallback);
        if (!killed && parent is null && AutoKill) KillNow();
    }

    internal void KillNow()
    {
        if (killed) return;
        killed = true;
        playing = false;
        KillChildren();
        TweenLog.Invoke(KillCallback);
    }

    /// <summary>Whether the tween's target was destroyed.</summary>
    internal bool TargetLost() => Target is not null && !Core.Object.IsAlive(Target);

    private void LoseTarget()
    {
        // Safe mode: a tween outliving its target is normal (a fish removed mid-path), so it just ends.
        if (TweenSettings.UseSafeMode) TweenLog.Info("tween target was destroyed; the tween is killed");
        else TweenLog.Error("tween target was destroyed; the tween is killed");
        KillNow();
    }

    /// <summary>Captures start values at the first evaluation.</summary>
    internal virtual void Begin()
    {
    }

    /// <summary>Puts the target in its state at <paramref name="to"/>, coming from <paramref name="from"/>.</summary>
    internal abstract void Apply(float from, float to, bool first, bool isSeek);

    internal virtual void KillChildren()
    {
    }

    /// <summary>Kills this tween, or the nested tweens, whose target is <paramref name="target"/>; returns how many.</summary>
    internal virtual int KillWithTarget(Core.Object target, bool complete)
    {
        if (killed || !ReferenceEquals(Target, target)) return 0;
        Kill(complete);
        return 1;
    }

    /// <summary>Returns the object to its pool (after it was killed).</summary>
    internal abstract void Recycle();

    /// <summary>Puts the shared state back to that of a fresh tween.</summary>
    internal void ResetBase()
    {
        generation++;
        position = 0f;
        duration = 0f;
        playing = true;
        killed = false;
        completed = false;
        started = false;
        playReported = false;
        parent = null;
        timeScale = 1f;
        Target = null;
        Ease = TweenSettings.DefaultEasing;
        AutoKill = true;
        Recyclable = TweenSettings.RecycleAllByDefault;
        PlayCallback = null;
        PauseCallback = null;
        CompleteCallback = null;
        KillCallback = null;
        UpdateCallback = null;
    }

    private bool CanControl(string operation)
    {
        if (killed) return false;
        if (parent is not null)
        {
            TweenLog.Warning(operation + " on a tween inside a sequence is ignored; control the sequence");
            return false;
        }
        return true;
    }
}
