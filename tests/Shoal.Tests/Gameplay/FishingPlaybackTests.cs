/*
 * Checks FishingPlayback, the preview that moves a copy of a fish model along a curve with a tween
 * timeline. InitData only stores and adjusts its input; the timeline is built in the next frame,
 * so most tests call Start, step one frame and then look at fishEvent. From there they play it,
 * seek in it with CalPosition, or let the tick rebuild it. A frame is 1/32 second, and frame
 * counts are chosen around that. Stays hold the timeline at time scale 0 until a timer ends.
 */
using Reef.Animation;
using Reef.Core;
using Reef.Mathematics;
using Reef.Tweening;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Gameplay;

[Collection(EngineCollection.Name)]
public sealed class FishingPlaybackTests : IDisposable
{
    private readonly FishWorld world = new();
    /// <summary>
    /// Created after the world, so messages from setting up the engine are not captured.
    /// </summary>
    private readonly LogCapture cap = new();

    public void Dispose()
    {
        cap.Dispose();
        world.Dispose();
    }

    private static FishingData Way(float x, float y = 0f, float duration = 1f, float stay = 0f, float velocity = 1f, string anim = "") =>
        new()
        {
            WayPoint = new CustomVector3(x, y, 0f),
            Duration = duration,
            StaySec = stay,
            Velocity = velocity,
            AnimationName = anim,
        };

    /// <summary>
    /// A curve built by hand has no derived durations yet; UpdateDuration fills them in as the
    /// parser would.
    /// </summary>
    private static FishingDatas Curve(params FishingData[] ways)
    {
        var curve = new FishingDatas { ID = 5 };
        curve.Datas.AddRange(ways);
        curve.UpdateDuration();
        return curve;
    }

    private static Transform Model(bool withView = true)
    {
        var model = new GameObject("model");
        if (withView)
            new GameObject("FishView").transform.SetParent(model.transform, false);
        model.AddComponent<Animator>();
        return model.transform;
    }

    /// <summary>
    /// The is3D argument is deliberately the opposite of the curve's flag, so a test can tell which
    /// of the two the playback uses. The timeline does not exist until a frame has been stepped.
    /// </summary>
    private static FishingPlayback Start(FishingDatas? curve, bool xReverse = false, bool yReverse = false, bool isLockRotation = false,
        bool tick = false, string fix = "")
    {
        var playback = new GameObject("preview").AddComponent<FishingPlayback>();
        playback.InitData(curve, Model(), xReverse, yReverse, isLockRotation, tick, fix, is3D: !(curve?.Is3D ?? false));
        return playback;
    }

    [Theory]
    [InlineData(-1, "can't find tmpdata")]
    [InlineData(0, "fishingDatas is empty!!!")]
    [InlineData(2, "catmullData's cnt != fishingData's cnt")]
    public void A_curve_that_cannot_be_played_is_named_in_a_warning_and_builds_no_timeline(int count, string warning)
    {
        // A count of -1 stands for no curve at all, and 2 gives a path that is too short for the
        // curve sampler, which needs three points.
        var curve = count < 0 ? null : Curve([.. Enumerable.Range(0, count).Select(i => Way(i * 3f))]);

        var playback = Start(curve);
        FishWorld.Frames(2);

        Assert.Contains(warning, cap.Messages(LogLevel.Warning));
        Assert.Null(playback.fishEvent);
    }

    [Fact]
    public void The_set_up_adjusts_the_way_points_builds_a_panel_and_ends_paused_on_the_first_way_point()
    {
        // Kept in a variable because the set-up changes the curve's own way points in place, which
        // the scale check below reads.
        var a = Way(-6f, 2f);
        a.Scale = new CustomVector3(1f, 2f, 3f);
        var curve = Curve(a, Way(0f, 4f), Way(6f, 2f));
        curve.Is3D = true;

        var playback = Start(curve, xReverse: true, yReverse: true);
        FishWorld.Frames(1);

        var aspect = FishWorld.Aspect;
        // Only x is stretched by the screen's aspect, 1920 * 0.5 / 1080 = 0.889, so -6 mirrored
        // becomes about 5.33, while y is just negated.
        Assert.Equal([new Vector3(6f * aspect, -2f, 0f), new Vector3(0f, -4f, 0f), new Vector3(-6f * aspect, -2f, 0f)], playback.lstPath!);
        // Mirrored on x without the lock: the scale keeps its x; mirrored on y without the lock: the scale's y turns.
        Assert.Equal((1f, -2f, 3f), (a.Scale.x, a.Scale.y, a.Scale.z));
        // The argument was false and the curve's flag true, so the curve decides.
        Assert.True(playback.is3D);
        Assert.Equal("FishingPanel", playback.fishingPanel!.name);
        Assert.Same(playback.transform, playback.fishingPanel.transform.parent);
        Assert.Equal(3, playback.fishingPanel.Nodes.Count);

        var (fish, view, animator) = playback.GetFish();
        Assert.NotNull(view);
        Assert.NotNull(animator);
        Assert.Same(playback.transform, fish!.parent);
        Assert.True(fish.gameObject.activeSelf);
        Assert.Equal(playback.lstPath![0], fish.localPosition);
        Assert.NotNull(playback.fishEvent);
        Assert.False(playback.fishEvent!.IsPlaying);
        Assert.Equal(0f, playback.fishEvent.Position);
        Assert.Contains("OnWaypointChange:0", cap.Messages(LogLevel.Info));
        Assert.Equal(new Vector3(1f, -2f, 3f), view!.localScale);
    }

    [Fact]
    public void Played_to_the_end_the_fish_passes_every_way_point_and_the_end_is_logged()
    {
        var playback = Start(Curve(Way(-3f, duration: 1f), Way(0f, 3f, duration: 1f, anim: "swim"), Way(3f)));
        FishWorld.Frames(1);
        var fish = playback.GetFish().Fish!;

        playback.Play();
        // The two segments take 2 seconds, or 64 frames; 96 frames leave a second to spare for the
        // end to be handled.
        FishWorld.Frames(96);

        var info = cap.Messages(LogLevel.Info);
        // Distinct is needed because a way point may be reported more than once, for example while
        // the timeline is built and again when it plays.
        Assert.Equal(["OnWaypointChange:0", "OnWaypointChange:1", "OnWaypointChange:2"], info.Where(m => m.StartsWith("OnWaypointChange:", StringComparison.Ordinal)).Distinct());
        Assert.Contains("播放状态:swim", info);
        Assert.Single(info, m => m.StartsWith("结束:", StringComparison.Ordinal) && m.EndsWith("ms!!", StringComparison.Ordinal));
        Assert.Null(playback.fishEvent);
        Assert.True(Vector3.Distance(playback.lstPath![2], fish.localPosition) < 1e-3f);
    }

    [Fact]
    public void A_stay_at_way_point_zero_holds_the_fish_which_the_runtime_never_does()
    {
        var playback = Start(Curve(Way(-3f, stay: 2f, velocity: 2f), Way(0f, 3f), Way(3f)));
        FishWorld.Frames(1);

        // One frame after the start the stay already holds the timeline, with its timer running
        // and the time scale at 0.
        Assert.NotNull(playback.fishTimer);
        Assert.Equal(0f, playback.fishEvent!.TimeScale);
        // The segment's speed callback at time 0 came after the stay began, so the stay's end gives that speed.
        Assert.Equal(2f, playback.staySpeed);

        playback.Play();
        // The stay of 2 is divided by the speed of 2 and so lasts 1 second, or 32 frames. Play
        // does not break the hold: after 31 frames the position is still 0, and 4 more are enough
        // to end it.
        FishWorld.Frames(31);
        Assert.Equal(0f, playback.fishEvent.Position);
        FishWorld.Frames(4);

        Assert.Null(playback.fishTimer);
        // The lowest float value marks that no speed is waiting to be restored.
        Assert.Equal(float.MinValue, playback.staySpeed);
        Assert.True(playback.fishEvent.Position > 0f);
        Assert.Equal(2f, playback.fishEvent.TimeScale);
    }

    /// <summary>
    /// With speed 2, the first stay lasts 1 second and the first 4 units of travel last 2. At 0.5
    /// the fish still stays; at 2 it has travelled 1 second at double speed, to position 2; at 4 it
    /// has finished the segment after 3 seconds and moved 1 more at speed 1, to position 5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, true, 1f)]
    [InlineData(2f, 2f, false, 2f)]
    [InlineData(4f, 5f, false, 1f)]
    public void The_seek_lands_on_the_elapsed_time_by_the_stays_and_speeds(float t, float position, bool inStay, float timeScale)
    {
        var playback = Start(Curve(Way(-5f, duration: 4f, stay: 2f, velocity: 2f), Way(0f, 3f, duration: 6f), Way(5f)));
        FishWorld.Frames(1);
        var seq = playback.fishEvent!;
        // The build's stay at way point 0 ends first, so the seek starts from an ordinary timeline.
        FishWorld.Frames(40);
        Assert.Null(playback.fishTimer);

        playback.CalPosition(t, seq, playback.fishingDatas!);

        Assert.Equal(position, seq.Position, 1e-4f);
        Assert.True(seq.IsPlaying);
        Assert.Equal(inStay, playback.fishTimer is not null);
        if (inStay)
        {
            Assert.Equal(0f, seq.TimeScale);
            // Half of the 1 second stay is left, which is 16 frames: 15 are too few, and 2 more
            // pass the end.
            FishWorld.Frames(15);
            Assert.NotNull(playback.fishTimer);
            FishWorld.Frames(2);
            Assert.Null(playback.fishTimer);
            Assert.Equal(2f, seq.TimeScale);
            // The whole stay that the seek's way point began was replaced, so nothing restores a speed later.
            FishWorld.Frames(40);
            Assert.Equal(2f, seq.TimeScale);
        }
        else
        {
            Assert.Equal(timeScale, seq.TimeScale);
        }
    }

    [Fact]
    public void The_view_is_turned_once_at_the_first_segment_and_the_direction_fix_turns_a_left_swimmer_about()
    {
        var first = Way(0f);
        first.Rotation = new CustomVector3(0f, 0f, 30f);
        var plain = Start(Curve(first, Way(5f, 3f), Way(10f)));
        // The path's x falls, so the fix applies its second number, 180, as a turn about y.
        var left = Start(Curve(Way(0f), Way(-5f, 3f), Way(-10f)), fix: "0,180");
        FishWorld.Frames(1);

        var view = plain.GetFish().View!;
        Assert.Equal(Vector3.zero, plain.GetFish().Fish!.localPosition);
        // The angle between the rotations is compared with a small tolerance, since quaternion
        // components carry rounding errors.
        Assert.InRange(Quaternion.Angle(Quaternion.Euler(0f, 0f, 30f), view.localRotation), 0f, 0.01f);
        Assert.InRange(Quaternion.Angle(Quaternion.Euler(0f, 180f, 0f), left.GetFish().View!.localRotation), 0f, 0.01f);
        // The fix is written into the way point's rotation, not only applied to the view.
        Assert.Equal(180f, left.fishingDatas!.Datas[0].Rotation.y);
    }

    [Fact]
    public void A_direction_fix_that_is_not_a_number_fails_at_once()
    {
        var playback = new GameObject("preview").AddComponent<FishingPlayback>();

        // The fix text is parsed inside InitData, so the exception reaches the caller directly and
        // no frame is needed.
        Assert.Throws<FormatException>(() => playback.InitData(Curve(Way(0f), Way(1f), Way(2f)), Model(), false, false, false, false, "0,x", false));
    }

    [Fact]
    public void A_seek_past_the_end_plays_without_moving()
    {
        var playback = Start(Curve(Way(-5f, duration: 4f), Way(0f, 3f, duration: 6f), Way(5f)));
        FishWorld.Frames(1);
        var seq = playback.fishEvent!;

        // The path lasts 4 + 6 = 10 seconds, so 20 matches no segment; the position is left at 0
        // and the timeline is still set playing.
        playback.CalPosition(20f, seq, playback.fishingDatas!);

        Assert.Equal(0f, seq.Position);
        Assert.True(seq.IsPlaying);
    }

    [Fact]
    public void With_tick_the_timeline_is_rebuilt_every_second_at_the_elapsed_time()
    {
        var playback = Start(Curve(Way(-5f, duration: 5f), Way(0f, 3f, duration: 5f), Way(5f)), tick: true);
        FishWorld.Frames(1);
        var first = playback.fishEvent;

        playback.Play();
        // With the first frame this makes 98 frames, just over 3 seconds, so exactly three ticks
        // have passed.
        FishWorld.Frames(97);

        Assert.Equal(3f, playback.dur);
        Assert.NotSame(first, playback.fishEvent);
        Assert.False(first!.IsActive);
        var ticks = cap.Messages(LogLevel.Info).Where(m => m.StartsWith("TICK:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, ticks.Length);
        Assert.StartsWith("TICK:第1秒,鱼线位置", ticks[0]);
        // Without stays and at speed 1, the position equals the elapsed time, so the third tick
        // must log 3. Only the start of the text is compared, as more may follow the number.
        Assert.StartsWith("TICK:第3秒,鱼线位置3", ticks[2]);
    }

    [Fact]
    public void A_tick_during_a_stay_changes_nothing()
    {
        var playback = Start(Curve(Way(-5f, stay: 3f), Way(0f, 3f), Way(5f)), tick: true);
        FishWorld.Frames(1);
        var seq = playback.fishEvent;

        // Called directly during the 3 second stay: it must neither rebuild the timeline nor
        // advance dur, or the time spent staying would be counted as travel.
        playback.Tick();

        Assert.Same(seq, playback.fishEvent);
        Assert.Equal(0f, playback.dur);
    }

    [Fact]
    public void A_destroyed_preview_stops_its_timeline_and_the_fish_tweens()
    {
        var playback = Start(Curve(Way(-5f), Way(0f, 3f), Way(5f)));
        FishWorld.Frames(1);
        // Held separately, because the timeline has to be inspected after its owner is destroyed.
        var seq = playback.fishEvent!;
        playback.Play();

        Object.Destroy(playback.gameObject);
        FishWorld.Frames(1);

        Assert.False(seq.IsActive);
    }

    [Fact]
    public void The_copy_leaves_the_model_where_it_was_and_a_model_without_a_view_builds_nothing()
    {
        var model = Model(withView: false);
        model.position = new Vector3(50f, 0f, 0f);
        var playback = new GameObject("preview").AddComponent<FishingPlayback>();

        // Calls InitData directly because Start supplies a model that has a view. The curve itself
        // is playable, so the missing view is what stops the build.
        playback.InitData(Curve(Way(-5f), Way(0f, 3f), Way(5f)), model, false, false, false, false, "", false);
        FishWorld.Frames(1);

        Assert.NotSame(model, playback.Fish);
        // The playback moves its own copy, so the caller's model must keep its position.
        Assert.Equal(new Vector3(50f, 0f, 0f), model.position);
        Assert.Null(playback.fishEvent);
        Assert.Contains("FishView isn't exists in root", cap.Messages(LogLevel.Warning));
    }
}
