using Reef.Core;

namespace Reef.Tweening;

/// <summary>
/// Process-wide entry point of the tweening package: initialisation and capacity. The capacity is the number of
/// tweens and sequences kept ready so that starting one does not allocate; going past it grows the pools.
/// </summary>
public static class TweenSettings
{
    static TweenSettings() => StaticState.Register(typeof(TweenSettings), Reset);

    /// <summary>Tweens kept ready when nothing else was asked.</summary>
    public const int DefaultTweenCapacity = 200;

    /// <summary>Sequences kept ready when nothing else was asked.</summary>
    public const int DefaultSequenceCapacity = 50;

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public static bool Initialized { get; private set; }

    /// <summary>Whether finished tweens return to the pool by default.</summary>
    public static bool RecycleAllByDefault { get; private set; }

    /// <summary>Whether a tween whose target was destroyed is killed quietly instead of failing.</summary>
    public static bool UseSafeMode { get; private set; } = true;

    /// <summary>The package's own log level.</summary>
    public static TweenLogLevel LogLevel { get; set; } = TweenLogLevel.Default;

    /// <summary>The easing a new tween gets.</summary>
    public static Easing DefaultEasing { get; set; } = Easing.OutQuad;

    /// <summary>Tweens kept ready.</summary>
    public static int TweenCapacity { get; private set; } = DefaultTweenCapacity;

    /// <summary>Sequences kept ready.</summary>
    public static int SequenceCapacity { get; private set; } = DefaultSequenceCapacity;

    /// <summary>Initialises the package once; later calls only log that it is already running.</summary>
    public static void Init(bool? recycleAllByDefault = null, bool? useSafeMode = null, TweenLogLevel? logLevel = null)
    {
        if (Initialized)
        {
            if (LogLevel == TweenLogLevel.Verbose) Debug.Log("tweening already initialised");
            return;
        }

        Initialized = true;
        if (recycleAllByDefault is { } recycle) RecycleAllByDefault = recycle;
        if (useSafeMode is { } safe) UseSafeMode = safe;
        if (logLevel is { } level) LogLevel = level;
    }

    /// <summary>Sets how many tweens and sequences are kept ready; negative values are refused.</summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        TweenCapacity = tweens;
        SequenceCapacity = sequences;
    }

    /// <summary>Returns the package to its state before <see cref="Init"/> (tests).</summary>
    internal static void Reset()
    {
        Initialized = false;
        RecycleAllByDefault = false;
        UseSafeMode = true;
        LogLevel = TweenLogLevel.Default;
        TweenCapacity = DefaultTweenCapacity;
        SequenceCapacity = DefaultSequenceCapacity;
        DefaultEasing = Easing.OutQuad;
        Tweens.Reset();
    }
}
