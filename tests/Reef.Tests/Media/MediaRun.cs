using System.Diagnostics;
using System.Globalization;
using Reef.Core;
using Reef.Media;
using Reef.UI;
using Object = Reef.Core.Object;

namespace Reef.Tests.Media;

/// <summary>
/// A media player on a scene object with a raw image as its render target, every event written to a journal
/// as "Name(args)", and a loop that steps the engine in real time until something holds. Disposing destroys
/// the objects and checks that no decoder child is left.
/// </summary>
internal sealed class MediaRun : IDisposable
{
    public MediaRun(string path, bool loop = false)
    {
        Target = new GameObject("videoImg", typeof(RectTransform));
        Image = Target.AddComponent<RawImage>();
        Holder = new GameObject("mediaPlayer");
        Player = Holder.AddComponent<MediaPlayer>();
        Player.autoPlay = false;
        Player.loop = loop;
        Player.path = path;
        Player.renderTargets = [Target];
        Player.PathPrepared += p => Note("PathPrepared(" + Path.GetFileName(p) + ")");
        Player.Opening += () => Note("Opening");
        Player.Buffering += v => Note("Buffering(" + v.ToString(CultureInfo.InvariantCulture) + ")");
        Player.ImageReady += t => Note("ImageReady(" + t.width + "x" + t.height + ")");
        Player.Prepared += (w, h) => Note("Prepared(" + w + "," + h + ")");
        Player.Playing += () => Note("Playing");
        Player.Paused += () => Note("Paused");
        Player.Stopped += () => Note("Stopped");
        Player.TimeChanged += ms =>
        {
            Times.Add(ms);
            Note("TimeChanged");
        };
        Player.PositionChanged += p =>
        {
            Positions.Add(p);
            Note("PositionChanged");
        };
    }

    public GameObject Target { get; }

    public RawImage Image { get; }

    public GameObject Holder { get; }

    public MediaPlayer Player { get; }

    public List<string> Events { get; } = [];

    public List<long> Times { get; } = [];

    public List<float> Positions { get; } = [];

    /// <summary>The events that mark a change of state: all but the buffering, time and position reports.</summary>
    public List<string> Milestones() =>
        Events.FindAll(e => !e.StartsWith("Buffering", StringComparison.Ordinal) && e is not "TimeChanged" and not "PositionChanged");

    /// <summary>The index of the first event starting with <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => Events.FindIndex(e => e.StartsWith(name, StringComparison.Ordinal));

    /// <summary>Steps frames of 1/60 s in real time until <paramref name="done"/> holds; false when time ran out.</summary>
    public static bool StepUntil(Func<bool> done, double seconds = 6)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Engine.Step(1f / 60f);
            if (done()) return true;
            Thread.Sleep(4);
        }
        return false;
    }

    /// <summary>Steps in real time for <paramref name="seconds"/>.</summary>
    public static void StepFor(double seconds) => StepUntil(() => false, seconds);

    public bool Saw(string name) => Events.Exists(e => e.StartsWith(name, StringComparison.Ordinal));

    private void Note(string e) => Events.Add(e);

    public void Dispose()
    {
        if (Object.IsAlive(Holder)) Object.DestroyImmediate(Holder);
        if (Object.IsAlive(Target)) Object.DestroyImmediate(Target);
        Assert.Equal(0, MediaProcesses.Count);
        Assert.Empty(ChildProcessTable.DecoderChildren());
    }
}
