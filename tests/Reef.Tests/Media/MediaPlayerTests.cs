/*
 * Plays small generated clips through a MediaPlayer in real time and checks its events, clock,
 * decoded frames, pictures and child processes. A test builds a MediaRun, which journals the
 * events, calls Play, Pause or Stop, and lets StepUntil run engine frames until the journal shows
 * the awaited state. The waits have time limits, so a hang ends as a failed assertion. Disposing
 * the run also asserts that no decoder process is left, so this check comes after the test's own.
 * The sound track test works without a player and reads the decoder's output straight from a ring
 * buffer.
 */
using System.Diagnostics;
using Reef.Assets;
using Reef.Audio;
using Reef.Core;
using Reef.Mathematics;
using Reef.Media;
using Reef.Tests.Core;
using Object = Reef.Core.Object;

namespace Reef.Tests.Media;

public sealed class MediaPlayerTests : EngineTest
{
    // Row 100 from the top of the test pattern is a band of colour bars 40 pixels wide; these are their middles.
    private static readonly (int X, Color32 Colour)[] Bars =
    [
        (100, new Color32(255, 0, 254, 255)), (140, new Color32(0, 0, 255, 255)),
        (180, new Color32(255, 255, 0, 255)), (220, new Color32(0, 255, 1, 255)),
    ];

    /// <summary>
    /// Covers one undisturbed pass: the order of events first, then the clock, the frame counts and
    /// the pixels, which are read after the end because the last picture is kept.
    /// </summary>
    [Fact]
    public void A_clip_plays_to_its_end_with_its_events_in_order_and_its_frames_in_the_raw_image()
    {
        using var run = new MediaRun(TestClips.TwoSeconds);
        // The inner player does not exist until Play is called, so tests fetch it only afterwards.
        Assert.Null(run.Player.player);

        run.Player.Play();
        Assert.True(MediaRun.StepUntil(() => run.Saw("Stopped")), string.Join(" ", run.Milestones()));

        Assert.Equal(["PathPrepared(pattern-2s.mp4)", "Opening", "Prepared(320,240)", "Playing", "ImageReady(320x240)", "Stopped"], run.Milestones());
        // Buffering reports are left out of Milestones because their number may vary. What is
        // fixed is that they begin after Prepared, and that the last one is 100 and comes before
        // Playing.
        var buffering = run.Events.FindAll(e => e.StartsWith("Buffering", StringComparison.Ordinal));
        Assert.Equal("Buffering(100)", buffering[^1]);
        Assert.True(run.Events.LastIndexOf("Buffering(100)") < run.IndexOf("Playing"));
        Assert.True(run.IndexOf("Prepared") < run.IndexOf("Buffering"));
        // The clock's reports rise from the start to the clip's length, and the position follows them.
        Assert.True(run.Times.Count > 20);
        Assert.Equal(run.Times.OrderBy(t => t), run.Times);
        Assert.InRange(run.Times[0], 0, 100);
        Assert.InRange(run.Times[^1], 1900, 2000);
        Assert.InRange(run.Positions[^1], 0.95f, 1f);
        var player = run.Player.player!;
        Assert.False(player.IsPlaying);
        // Two seconds at 30 frames a second make 60 decoded frames. One of them may end up neither
        // presented nor dropped, and a slow machine may present as few as 45.
        Assert.Equal(60, player.FramesDecoded);
        Assert.InRange(player.FramesPresented + player.FramesDropped, 59, 60);
        Assert.InRange(player.FramesPresented, 45, 60);
        // The last picture stays after the end, right side up in the texture's bottom-up rows.
        var texture = (Texture2D)run.Image.texture!;
        Assert.Same(player.Texture, texture);
        // The picture has 240 rows and the texture counts them from the bottom, so row 100 from
        // the top is row 239 - 100 = 139.
        foreach (var (x, colour) in Bars) AssertNear(colour, texture.GetPixel32(x, 239 - 100));
        // A new render target shows the picture at once.
        var other = new GameObject("other", typeof(RectTransform));
        var otherImage = other.AddComponent<Reef.UI.RawImage>();
        // The new target must get its texture inside this call: no engine step runs before the
        // assertion.
        player.SetRenderTargets([other]);
        Assert.Same(texture, otherImage.texture);
        Assert.Equal([other], run.Player.renderTargets);
        Object.DestroyImmediate(other);
    }

    /// <summary>
    /// With 4:2:0 colour, a 161x121 picture has colour planes of 81x61 samples, rounded up. Halving
    /// with plain integer division would shift rows or colours, which the bar check would show.
    /// </summary>
    [Fact]
    public void A_clip_of_odd_width_and_height_keeps_its_rows_and_colours()
    {
        using var run = new MediaRun(TestClips.OddSize);
        run.Player.Play();
        Assert.True(MediaRun.StepUntil(() => run.Saw("Stopped")));

        Assert.Contains("Prepared(161,121)", run.Events);
        var texture = (Texture2D)run.Image.texture!;
        Assert.Equal((161, 121), (texture.width, texture.height));
        // The same bars as the large pattern, at 161 / 8 pixels each, on row 50 from the top.
        (int X, Color32 Colour)[] bars = [(50, Bars[0].Colour), (70, Bars[1].Colour), (90, Bars[2].Colour), (110, Bars[3].Colour)];
        // Bars are 20.125 pixels wide here, so x = 50 falls in the third bar just as x = 100 does
        // at 40 pixels each. Row 50 from the top is row 120 - 50 = 70 from the bottom.
        foreach (var (x, colour) in bars) AssertNear(colour, texture.GetPixel32(x, 120 - 50));
        // 0.2 seconds at 30 frames a second.
        Assert.Equal(6, run.Player.player!.FramesDecoded);
    }

    [Fact]
    public void A_paused_clip_holds_its_clock_and_picture_and_resumes_where_it_stood()
    {
        using var run = new MediaRun(TestClips.HalfSecond);
        run.Player.Play();
        // Pausing at 150 ms or later puts the pause well inside the 500 ms clip, after some time
        // has been reported.
        Assert.True(MediaRun.StepUntil(() => run.Times.Count > 0 && run.Times[^1] >= 150));

        run.Player.Pause();
        var player = run.Player.player!;
        var heldAt = player.Time;
        var shown = player.FramesPresented;
        Assert.Equal(MediaState.Paused, player.State);
        Assert.False(player.IsPlaying);
        // At most 350 ms of the clip remain, so a clock that kept running would reach the end
        // within these 0.4 seconds.
        MediaRun.StepFor(0.4);
        Assert.Equal(heldAt, player.Time);
        Assert.Equal(shown, player.FramesPresented);
        Assert.Equal("Paused", run.Milestones()[^1]);

        run.Player.Play();
        Assert.True(MediaRun.StepUntil(() => run.Saw("Stopped")));
        // Resuming adds only a second Playing. Another Opening or ImageReady would mean that the
        // clip had been started afresh.
        Assert.Equal(["PathPrepared(pattern-0.5s.mp4)", "Opening", "Prepared(320,240)", "Playing", "ImageReady(320x240)", "Paused", "Playing", "Stopped"],
            run.Milestones());
        Assert.Equal(run.Times.OrderBy(t => t), run.Times);
        Assert.InRange(run.Times[^1], 400, 500);
        // 0.5 seconds at 30 frames a second gives 15, so the pause neither lost a frame nor had
        // one decoded twice.
        Assert.Equal(15, player.FramesDecoded);
    }

    [Fact]
    public void A_clip_paused_while_it_opens_stands_ready_until_played_and_a_relative_path_comes_from_the_streaming_assets()
    {
        // The folder has to be set before Play, as the run below gets only a bare file name.
        Application.Initialize(new ApplicationSettings { StreamingAssetsPath = Path.GetDirectoryName(TestClips.HalfSecond) });
        using var run = new MediaRun("pattern-0.5s.mp4");
        run.Player.Play();
        // No engine step runs between Play and Pause, so the pause arrives before the clip is
        // prepared.
        run.Player.Pause();

        Assert.True(MediaRun.StepUntil(() => run.Saw("Paused")));
        // The extra steps give a wrongly started clip time to report Playing or a clock value.
        MediaRun.StepFor(0.1);
        Assert.Equal(["PathPrepared(pattern-0.5s.mp4)", "Opening", "Prepared(320,240)", "Paused"], run.Milestones());
        Assert.Empty(run.Times);
        Assert.Equal(MediaState.Paused, run.Player.player!.State);

        run.Player.Play();
        Assert.True(MediaRun.StepUntil(() => run.Saw("Stopped")));
        Assert.Equal(["PathPrepared(pattern-0.5s.mp4)", "Opening", "Prepared(320,240)", "Paused", "Playing", "ImageReady(320x240)", "Stopped"],
            run.Milestones());
    }

    /// <summary>
    /// Runs once with the picture cleared and once with it kept. Both cases must end the decoder,
    /// fall silent and allow another Play.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stopping_kills_the_decoder_and_clears_the_picture_only_when_asked(bool clearPicture)
    {
        using var run = new MediaRun(TestClips.TwoSeconds);
        run.Player.Play();
        // Waits for a picture and several clock reports, so that Stop interrupts a clip that is
        // really playing.
        Assert.True(MediaRun.StepUntil(() => run.Saw("ImageReady") && run.Times.Count > 3));
        Assert.True(MediaProcesses.Count > 0);

        run.Player.Stop(clearPicture);

        Assert.Equal("Stopped", run.Milestones()[^1]);
        // No step follows Stop, so the decoder must already be gone when the call returns.
        Assert.Equal(0, MediaProcesses.Count);
        Assert.Empty(ChildProcessTable.DecoderChildren());
        var texture = (Texture2D)run.Image.texture!;
        var bar = texture.GetPixel32(Bars[0].X, 239 - 100);
        // A cleared picture is transparent black in the same texture. A kept one still shows the
        // first bar.
        AssertNear(clearPicture ? new Color32(0, 0, 0, 0) : Bars[0].Colour, bar);
        var events = run.Events.Count;
        MediaRun.StepFor(0.2);
        // Reports that were still under way when Stop was called must not come through in later
        // frames.
        Assert.Equal(events, run.Events.Count);
        Assert.False(run.Player.player!.IsPlaying);

        // Playing again opens the same path afresh.
        run.Player.Play();
        Assert.True(MediaRun.StepUntil(() => run.Events.Count(e => e == "Playing") == 2));
        Assert.Equal(2, run.Events.Count(e => e == "Opening"));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the clips are given by property name and looked up
    /// by reflection. The address is recognised by its "://" and used as it stands.
    /// </summary>
    [Theory]
    [InlineData(nameof(TestClips.Missing), "no such file")]
    [InlineData(nameof(TestClips.NotAVideo), "Invalid data found when processing input")]
    [InlineData("udp://127.0.0.1:9", "only files and http(s) addresses can be played")]
    public void A_file_that_cannot_be_played_logs_why_and_stops(string clip, string reason)
    {
        var path = clip.Contains("://") ? clip : (string)typeof(TestClips).GetProperty(clip)!.GetValue(null)!;
        using var run = new MediaRun(path);
        run.Player.Play();

        Assert.True(MediaRun.StepUntil(() => run.Saw("Stopped"), 5));

        // MediaRun journals the path through the same GetFileName call, so the expected text
        // matches for the address too. Prepared and Playing must be missing.
        Assert.Equal(["PathPrepared(" + Path.GetFileName(path) + ")", "Opening", "Stopped"], run.Milestones());
        var error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.StartsWith("[MediaPlayer] cannot open " + path + ": ", error);
        Assert.Contains(reason, error);
        Assert.Equal(0, run.Player.player!.VideoWidth);
        Assert.Null(run.Image.texture);
    }

    /// <summary>
    /// Looping must stay invisible in the state events: new passes show only as a falling clock and
    /// a growing frame count.
    /// </summary>
    [Fact]
    public void A_looping_clip_starts_again_at_its_end_without_stopping()
    {
        using var run = new MediaRun(TestClips.HalfSecond, loop: true);
        run.Player.Play();

        // Two passes and a bit: the clock's report falls back once per new pass.
        Assert.True(MediaRun.StepUntil(() => Wraps(run.Times) >= 2, 4));

        Assert.DoesNotContain("Stopped", run.Events);
        Assert.Equal(1, run.Events.Count(e => e == "Playing"));
        // Two falls of the clock mean two finished passes of 15 frames each, and the count runs on
        // across passes.
        Assert.True(run.Player.player!.FramesDecoded >= 30);
        Assert.True(run.Player.player.IsPlaying);

        // Looping switched off: the pass that runs is the last.
        run.Player.loop = false;
        Assert.True(MediaRun.StepUntil(() => run.Saw("Stopped"), 3));
    }

    [Fact]
    public void A_decoder_that_dies_mid_play_is_reported_and_the_player_stops()
    {
        using var run = new MediaRun(TestClips.TwoSeconds);
        run.Player.Play();
        Assert.True(MediaRun.StepUntil(() => run.Saw("ImageReady")));

        // Killing the processes from outside leaves the player to find out by itself that its
        // decoder is gone.
        foreach (var id in MediaProcesses.Ids()) Process.GetProcessById(id).Kill();

        Assert.True(MediaRun.StepUntil(() => run.Saw("Stopped"), 3));
        var error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.StartsWith("[MediaPlayer] decoding " + TestClips.TwoSeconds + " failed: ", error);
        Assert.Contains("exit code", error);
        Assert.NotNull(run.Player.player!.LastError);
    }

    [Fact]
    public void Destroying_the_player_mid_play_kills_its_decoder_without_events()
    {
        using var run = new MediaRun(TestClips.TwoSeconds);
        run.Player.Play();
        Assert.True(MediaRun.StepUntil(() => run.Saw("ImageReady")));
        // Counted before Destroy, so whatever the destroying frame still reports falls within the
        // allowance below.
        var events = run.Events.Count;

        Object.Destroy(run.Holder);
        // Destroy is followed by one frame, and the decoder must be gone by the end of it.
        Engine.Step(1f / 60f);

        Assert.Equal(0, MediaProcesses.Count);
        Assert.Empty(ChildProcessTable.DecoderChildren());
        MediaRun.StepFor(0.1);
        // The frame that destroyed it may still have reported the time; nothing after that.
        Assert.InRange(run.Events.Count, events, events + 2);
        Assert.DoesNotContain("Stopped", run.Events);
        Assert.DoesNotContain("Paused", run.Events);
    }

    [Fact]
    public void A_clip_with_sound_plays_through_the_sound_device_or_silently_with_one_log_line()
    {
        // Starts from a reset audio device, so that the count of warnings below does not depend on
        // tests that ran earlier.
        AudioDevice.ResetForTests();
        using var run = new MediaRun(TestClips.WithTone);
        run.Player.Play();
        Assert.True(MediaRun.StepUntil(() => run.Saw("Stopped")));
        // The second play shows that the missing device is logged once and not once per clip.
        run.Player.Play();
        Assert.True(MediaRun.StepUntil(() => run.Events.Count(e => e == "Stopped") == 2));

        Assert.Equal(2, run.Events.Count(e => e == "Prepared(320,240)"));
        Assert.Empty(Log.Messages(LogLevel.Error));
        var noDevice = Log.Messages(LogLevel.Warning).Count(m => m == "[Audio] no audio device: videos play without sound");
        Assert.Equal(AudioDevice.IsReady ? 0 : 1, noDevice);
    }

    [Fact]
    public void The_sound_track_decodes_to_the_tone_it_was_made_from()
    {
        // Nothing reads the ring while the decoder runs, so it must hold the whole half second of
        // sound. It has room for two seconds.
        var ring = new PcmRing(AudioDecoder.SampleRate * AudioDecoder.FrameBytes * 2);
        var decoder = new AudioDecoder(TestClips.WithTone, ring);
        decoder.Start();
        var clock = Stopwatch.StartNew();
        while (decoder.State == DecoderState.Running && clock.Elapsed.TotalSeconds < 5) Thread.Sleep(10);
        decoder.Stop();

        Assert.Equal(DecoderState.Ended, decoder.State);
        var pcm = new byte[ring.Count];
        ring.Read(pcm);
        var frames = pcm.Length / AudioDecoder.FrameBytes;
        // Half a second of sound, with a tenth either way for what the encoder adds or trims.
        Assert.InRange(frames, AudioDecoder.SampleRate * 0.45, AudioDecoder.SampleRate * 0.55);
        // A 440 Hz sine crosses zero 880 times a second; both channels carry it.
        var crossings = 0;
        var peak = 0;
        short previous = 0;
        for (var i = 0; i < frames; i++)
        {
            // A frame is four bytes: a 16-bit left sample, then a 16-bit right one.
            var left = BitConverter.ToInt16(pcm, i * 4);
            var right = BitConverter.ToInt16(pcm, i * 4 + 2);
            Assert.Equal(left, right);
            // The first sample has no predecessor, so it cannot count as a crossing. Zero counts
            // as positive, so passing through it is counted once.
            if (i > 0 && (previous < 0) != (left < 0)) crossings++;
            // The cast to int matters: Math.Abs on a short throws for -32768.
            peak = Math.Max(peak, Math.Abs((int)left));
            previous = left;
        }
        // Scales the count to one second: about 440 crossings in half a second give 880. The lower
        // bound on the peak then rules out near silence.
        Assert.InRange(crossings * AudioDecoder.SampleRate / (double)frames, 870, 890);
        Assert.InRange(peak, 2000, 32767);
        Assert.Equal(0, MediaProcesses.Count);
    }

    /// <summary>Decoded colours wander by a step or two between frames (the clip is stored as YUV).</summary>
    private static void AssertNear(Color32 expected, Color32 actual)
    {
        // Alpha has no tolerance, so a transparent pixel cannot pass for an opaque black one.
        var close = Math.Abs(expected.r - actual.r) <= 4 && Math.Abs(expected.g - actual.g) <= 4
            && Math.Abs(expected.b - actual.b) <= 4 && expected.a == actual.a;
        Assert.True(close, "expected about " + expected + ", got " + actual);
    }

    /// <summary>
    /// Counts the places where the clock falls: 0, 300, 480, 10, 490, 5 gives 2. Equal neighbours
    /// do not count, and a list of fewer than two gives 0.
    /// </summary>
    private static int Wraps(List<long> times)
    {
        var wraps = 0;
        for (var i = 1; i < times.Count; i++)
        {
            if (times[i] < times[i - 1]) wraps++;
        }
        return wraps;
    }
}
