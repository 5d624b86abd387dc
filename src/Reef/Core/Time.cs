namespace Reef.Core;

/// <summary>
/// Frame time. All clocks advance only in <see cref="Engine.Step"/>, from the dt it is given, so a stepped test
/// controls every clock (real time included) and never sleeps. Clocks are kept in double precision inside.
/// </summary>
public static class Time
{
    static Time() => StaticState.Register(typeof(Time), Reset, ResetScope.Engine);

    /// <summary>The longest real dt a frame takes into account.</summary>
    public const float MaximumDeltaTime = 0.1f;

    // Clocks are sums of float frame times, so waits due "at" a time compare with this slack.
    internal const double TimeEpsilon = 1e-6;

    private static float timeScaleValue = 1f;
    private static float fixedDeltaTimeValue = 0.02f;

    internal static double timeExact;
    internal static double unscaledTimeExact;
    internal static double realtimeExact;
    internal static double fixedTimeExact;
    internal static float frameDeltaTime;
    internal static float frameUnscaledDeltaTime;
    internal static bool inFixedStep;

    /// <summary>Scaled seconds of this frame (clamped real dt times <see cref="timeScale"/>); the fixed step inside fixed updates.</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTimeValue : frameDeltaTime;

    /// <summary>Clamped real seconds of this frame, not scaled.</summary>
    public static float unscaledDeltaTime => frameUnscaledDeltaTime;

    /// <summary>How fast scaled time runs; 0 freezes it.</summary>
    public static float timeScale
    {
        get => timeScaleValue;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                Debug.LogWarning("Time scale must be zero or more; " + value + " ignored.");
                return;
            }
            timeScaleValue = value;
        }
    }

    /// <summary>Scaled seconds since start-up, at the start of this frame; the fixed time inside fixed updates.</summary>
    public static float time => (float)(inFixedStep ? fixedTimeExact : timeExact);

    /// <summary>Unscaled (clamped) seconds since start-up.</summary>
    public static float unscaledTime => (float)unscaledTimeExact;

    /// <summary>Real seconds since start-up, from the dt values the engine was stepped with (not clamped).</summary>
    public static float realtimeSinceStartup => (float)realtimeExact;

    /// <summary>Real seconds since start-up in double precision.</summary>
    public static double realtimeSinceStartupAsDouble => realtimeExact;

    /// <summary>Scaled seconds since start-up in double precision.</summary>
    public static double timeAsDouble => timeExact;

    /// <summary>Frames begun since start-up (1 during the first frame).</summary>
    public static int frameCount { get; internal set; }

    /// <summary>The length of a fixed step in scaled seconds.</summary>
    public static float fixedDeltaTime
    {
        get => fixedDeltaTimeValue;
        set
        {
            if (value < 0.0001f || float.IsNaN(value))
            {
                Debug.LogWarning("Fixed delta time must be at least 0.0001; " + value + " ignored.");
                return;
            }
            fixedDeltaTimeValue = value;
        }
    }

    /// <summary>Scaled time at the last fixed step.</summary>
    public static float fixedTime => (float)fixedTimeExact;

    /// <summary>Whether the caller runs inside a fixed step.</summary>
    public static bool inFixedTimeStep => inFixedStep;

    internal static void BeginFrame(float dt)
    {
        if (float.IsNaN(dt) || dt < 0f) dt = 0f;
        frameCount++;
        realtimeExact += dt;
        var clamped = MathF.Min(dt, MaximumDeltaTime);
        frameUnscaledDeltaTime = clamped;
        frameDeltaTime = clamped * timeScaleValue;
        unscaledTimeExact += clamped;
        timeExact += frameDeltaTime;
    }

    internal static void Reset()
    {
        timeScaleValue = 1f;
        fixedDeltaTimeValue = 0.02f;
        timeExact = 0;
        unscaledTimeExact = 0;
        realtimeExact = 0;
        fixedTimeExact = 0;
        frameDeltaTime = 0f;
        frameUnscaledDeltaTime = 0f;
        inFixedStep = false;
        frameCount = 0;
    }
}
