namespace Reef.Core;

/// <summary>Steps the engine frame after frame at a fixed dt, without a window (tests, headless player runs).</summary>
public sealed class HeadlessRunner
{
    /// <summary>A runner stepping <paramref name="dt"/> seconds a frame (60 frames a second by default).</summary>
    public HeadlessRunner(float dt = 1f / 60f)
    {
        if (dt < 0f || float.IsNaN(dt)) throw new ArgumentOutOfRangeException(nameof(dt), "A frame cannot last " + dt + " seconds.");
        Dt = dt;
    }

    /// <summary>The seconds each frame lasts.</summary>
    public float Dt { get; }

    /// <summary>Frames stepped so far by this runner.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Engine.Step(Dt);
        FramesRun++;
    }

    /// <summary>Runs up to <paramref name="frames"/> frames, stopping early once the application asked to quit; returns the frames run.</summary>
    public int Run(int frames)
    {
        var run = 0;
        while (run < frames && !Application.isQuitRequested)
        {
            Step();
            run++;
        }
        return run;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame) or <paramref name="maxFrames"/> ran; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames && !Application.isQuitRequested; i++)
        {
            Step();
            if (condition()) return true;
        }
        return condition();
    }
}
