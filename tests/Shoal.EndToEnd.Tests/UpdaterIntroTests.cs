/*
 * Starts the game with different app configs and follows the updater's intro clip through log
 * lines, scene objects and the count of media processes. The tests cover a clip that plays to its
 * end, one skipped by input, one that is never started and one whose tool is missing. FrameLog
 * ties each message to the frame it came in, so order is checked by comparing frame numbers.
 * Playback runs on the real clock, so a stopwatch tells a hand-over that waited from one that did
 * not.
 */
using System.Diagnostics;
using Reef.Core;
using Reef.Mathematics;
using Reef.Media;
using Reef.UI;

namespace Shoal.EndToEnd.Tests;

/// <summary>
/// The updater stage plays the intro clip from the shipped copy over its screen; the game stage starts once the clip
/// ended or was skipped, at once when it cannot play, and without it where it is turned off or nobody watches.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UpdaterIntroTests(BuiltContent content) : IDisposable
{
    private const string IntroBox = "/Canvas/UIRoot/ui/UpdaterIntro";
    private const string GameMain = "[brelk] main(from-updater)";
    /// <summary>
    /// Logged once the updater has nothing left to do but wait for the clip; a run without an intro
    /// must not contain it.
    /// </summary>
    private const string Waiting = "[updater] ready: the game starts after the intro";

    public void Dispose()
    {
        // The tool paths are static and one test points them at nothing, so they are put back for
        // the tests that follow.
        MediaTools.Ffmpeg = "ffmpeg";
        MediaTools.Ffprobe = "ffprobe";
        HostRun.Reset();
    }

    private void Start(string json) => HostRun.Start(content.Output, content.NewDataFolder(), HostRun.AppConfig(json));

    private void AssertGone(FrameLog log)
    {
        // Two more frames run before the checks, giving the clip's objects and processes time to
        // go.
        HostRun.Frames(2);
        Assert.Null(GameObject.Find(IntroBox));
        Assert.Equal(0, MediaProcesses.Count);
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_intro_plays_over_the_updater_and_the_game_starts_only_after_it_ended()
    {
        using var log = new FrameLog();
        var clock = Stopwatch.StartNew();
        Start("{\"server\":\"\",\"intro\":true}");
        HostRun.FramesUntil(log, "[updater] intro 320x240");

        var box = GameObject.Find(IntroBox);
        Assert.NotNull(box);
        var surface = (RectTransform)box!.transform.Find("videoImg")!;
        // 320x240 in the 480x360 box fills it.
        Assert.Equal(480f, surface.rect.width, 0.01f);
        // Both sides scale by the same 1.5 (320 to 480, 240 to 360), so no bars are left at the
        // edges.
        Assert.Equal(360f, surface.rect.height, 0.01f);
        // ...and covers it: the picture is not pushed off towards an edge of the box.
        var boxCorners = new Vector3[4];
        var surfaceCorners = new Vector3[4];
        ((RectTransform)box.transform).GetWorldCorners(boxCorners);
        surface.GetWorldCorners(surfaceCorners);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(boxCorners[i].x, surfaceCorners[i].x, 0.01f);
            Assert.Equal(boxCorners[i].y, surfaceCorners[i].y, 0.01f);
        }
        Assert.Equal("click to skip", GameObject.Find("/Canvas/UIRoot/ui/UpdaterIntroSkip")!.GetComponent<Text>()!.text);
        // The log line is compared with forward slashes, so a Windows path is converted first.
        var clip = Path.Combine(content.StreamingAssets, "src", "updater", "video", "intro.mp4").Replace('\\', '/');
        Assert.Equal(1, log.Count("[VideoPlayerLayer] mediaPlayer play video url:" + clip));

        HostRun.FramesUntil(log, GameMain);
        var ready = log.FrameOf(Waiting);
        var ended = log.FrameOf("[updater] intro ended");
        // The test for zero matters: a negative frame for a missing line would pass the comparison
        // with the end on its own.
        Assert.True(ready >= 0 && ready < ended, log.Dump());
        Assert.True(ended <= log.FrameOf("[updater] starting the game..."), log.Dump());
        Assert.True(ended < log.FrameOf(GameMain), log.Dump());
        // The 2 s clip runs on the real clock, so the hand-over waited for it.
        Assert.True(clock.Elapsed > TimeSpan.FromSeconds(1.5), "handed over after " + clock.Elapsed);
        Assert.Equal(0, log.Count("[updater] intro skipped"));
        AssertGone(log);
    }

    /// <summary>
    /// Names for the switch in the test below; "click" has no arm of its own and takes the default
    /// one, the mouse button.
    /// </summary>
    public static TheoryData<string> SkipInputs => ["space", "return", "escape", "click"];

    [Theory]
    [MemberData(nameof(SkipInputs))]
    public void A_click_Space_Enter_or_Escape_skips_the_intro_and_the_game_starts_at_once(string input)
    {
        using var log = new FrameLog();
        Start("{\"server\":\"\",\"intro\":true}");
        HostRun.FramesUntil(log, "[updater] intro 320x240");
        HostRun.FramesUntil(log, Waiting);
        // The updater is ready and the game has not started, so only the clip still holds it back
        // when the input comes.
        Assert.Equal(0, log.Count(GameMain));

        Action<bool> press = input switch
        {
            "space" => held => Input.SetKey(KeyCode.Space, held),
            "return" => held => Input.SetKey(KeyCode.Return, held),
            "escape" => held => Input.SetKey(KeyCode.Escape, held),
            _ => held => Input.SetMouseButton(0, held),
        };
        press(true);
        HostRun.Frames(1);
        press(false);
        HostRun.FramesUntil(log, GameMain);

        var skipped = log.FrameOf("[updater] intro skipped");
        Assert.True(skipped >= 0, log.Dump());
        // If the skip is logged in frame 50, the game must start in frame 51, 52 or 53: later than
        // the skip, but without waiting out the clip.
        Assert.InRange(log.FrameOf(GameMain) - skipped, 1, 3);
        Assert.Equal(0, log.Count("[updater] intro ended"));
        HostRun.FramesUntil(log, "[brelk] lobby with 3 fish");
        AssertGone(log);
    }

    [Theory]
    [InlineData("{\"server\":\"\"}", "[updater] intro skipped: no window")]
    [InlineData(null, "[updater] intro skipped: no window")]
    [InlineData("{\"server\":\"\",\"intro\":false}", "[updater] intro off")]
    public void Turned_off_or_without_a_window_the_intro_never_starts(string? json, string line)
    {
        using var log = new FrameLog();
        // Null stands for a start with no app config argument at all, which must end like a config
        // that does not mention the intro.
        if (json is null) HostRun.Start(content.Output, content.NewDataFolder());
        else Start(json);
        HostRun.FramesUntil(log, "[brelk] lobby with 3 fish");

        Assert.Equal(1, log.Count(line));
        Assert.True(log.FrameOf(line) < log.FrameOf(GameMain), log.Dump());
        Assert.Equal(0, log.Count("[VideoPlayerLayer] mediaPlayer play video url:"));
        Assert.Equal(0, log.Count(Waiting));
        // Stricter than the other tests, which let warnings pass: leaving the intro out here is a
        // normal course and must not be logged as a problem.
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("ffprobe")]
    [InlineData("ffmpeg")]
    public void When_the_clip_cannot_play_the_updater_logs_it_and_hands_over_at_once(string missing)
    {
        var nowhere = Path.Combine(content.Root, "no-such-tool", missing);
        // Only one tool is replaced per case, so each missing tool is shown to be enough to stop
        // the clip.
        if (missing == "ffprobe") MediaTools.Ffprobe = nowhere;
        else MediaTools.Ffmpeg = nowhere;
        using var log = new FrameLog();
        var clock = Stopwatch.StartNew();
        Start("{\"server\":\"\",\"intro\":true}");
        HostRun.FramesUntil(log, "[brelk] lobby with 3 fish");

        // Single also fails when the message comes twice, so the problem must be reported exactly
        // once.
        var problem = log.Lines.Single(l => l.Entry.Message.StartsWith("[updater] intro could not play: ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, problem.Entry.Level);
        Assert.Contains(nowhere, problem.Entry.Message, StringComparison.Ordinal);
        Assert.True(problem.Frame < log.FrameOf(GameMain), log.Dump());
        Assert.Equal(0, log.Count("[updater] intro ended"));
        // The limit covers the whole start up to the lobby and is shorter than the 2 s clip, so
        // the updater cannot have waited for its length.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5), "handed over after " + clock.Elapsed);
        HostRun.Frames(2);
        Assert.Null(GameObject.Find(IntroBox));
        Assert.Equal(0, MediaProcesses.Count);
    }
}
