using System.Diagnostics;

namespace Reef.Media;

/// <summary>The playback clock: real time from the process clock, held while paused or buffering.</summary>
internal sealed class MediaClock
{
    private long startedAt;
    private double banked;
    private bool running;

    public bool Running => running;

    /// <summary>Seconds of media time since the last reset.</summary>
    public double Seconds => running ? banked + Stopwatch.GetElapsedTime(startedAt).TotalSeconds : banked;

    public void Run()
    {
        if (running) return;
        startedAt = Stopwatch.GetTimestamp();
        running = true;
    }

    public void Hold()
    {
        if (!running) return;
        banked += Stopwatch.GetElapsedTime(startedAt).TotalSeconds;
        running = false;
    }

    public void Reset()
    {
        running = false;
        banked = 0;
    }
}
