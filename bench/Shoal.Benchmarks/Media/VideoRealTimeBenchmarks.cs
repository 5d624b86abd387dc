using BenchmarkDotNet.Attributes;
using Reef.Core;
using Reef.Graphics;
using Reef.Media;
using Reef.UI;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Shoal.Benchmarks.Media;

/// <summary>
/// The 1280x720 clip played through the media player at real time, the engine stepping at 60 frames a second
/// headless: one operation is the whole clip. Frames dropped and the main thread's time per shown frame go
/// to the log after each iteration ("// video: ...").
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class VideoRealTimeBenchmarks
{
    private string clip = "";
    private long presented;
    private long dropped;
    private double tickMs;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        clip = BenchClip.Make();
    }

    [Benchmark]
    public long PlayAtRealTime()
    {
        var target = new GameObject("videoImg", typeof(RectTransform));
        target.AddComponent<RawImage>();
        var holder = new GameObject("mediaPlayer");
        var player = holder.AddComponent<MediaPlayer>();
        player.autoPlay = false;
        player.path = clip;
        player.renderTargets = [target];
        var stopped = false;
        player.Stopped += () => stopped = true;
        player.Play();
        var clock = Stopwatch.StartNew();
        var inFrames = 0.0;
        var frames = 0;
        while (!stopped && clock.Elapsed.TotalSeconds < 10)
        {
            var start = clock.Elapsed;
            Engine.Step(1f / 60f);
            inFrames += (clock.Elapsed - start).TotalMilliseconds;
            frames++;
            var wait = TimeSpan.FromSeconds(1.0 / 60) - (clock.Elapsed - start);
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        var inner = player.player!;
        presented = inner.FramesPresented;
        dropped = inner.FramesDropped;
        tickMs = inFrames / Math.Max(1, presented);
        Reef.Core.Object.DestroyImmediate(holder);
        Reef.Core.Object.DestroyImmediate(target);
        return presented;
    }

    [IterationCleanup]
    public void Report() =>
        Console.WriteLine($"// video: presented {presented} of {BenchClip.Frames}, dropped {dropped}, main thread {tickMs:F3} ms per shown frame (whole engine step)");
}
