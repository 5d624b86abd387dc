/*
 * Checks how a fish follows a curve from creation to kill or destruction: placement, mirroring,
 * turns, stays, speed, pause and events. A typical test registers a curve under a file name, puts
 * a fish root into the Lua global `root`, creates the runtime there, starts it with `SetDuration`,
 * steps frames and reads what the handlers recorded. `Create` alone leaves the fish paused, so a
 * test that wants movement must call `SetDuration`, with 0 for the start of the path. `Take` hands
 * over the events heard since the previous call, so its place between steps matters. Frame counts
 * fit 32 frames to the second, and the expected time scale is the way point's velocity times the
 * fish's own speed.
 */
using Reef.Core;
using Reef.Mathematics;
using Shoal.Tests.Resources;
using static Shoal.Tests.Gameplay.FishWorld;

namespace Shoal.Tests.Gameplay;

// The fish path runtime driven from real Lua, with the engine stepped at a fixed dt.
[Collection(EngineCollection.Name)]
public sealed class FishPathRuntimeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own world, which `Dispose`
    /// closes. The shared collection keeps these tests from running in parallel with others in it,
    /// which matters because the tween count and the curve dictionary are static.
    /// </summary>
    private readonly FishWorld world = new();

    public void Dispose() => world.Dispose();

    // Way points (Duration 4, StaySec 2, Velocity 2), (Duration 6, Velocity 1) and an end, on a straight line whose
    // arc length follows the durations, so way point 1 lies at 4 of the path's 10 seconds.
    private static void StayCurve() =>
        Curve("stay.json", false, Point.X(0f, 4f, 2f, 2f), Point.X(4f, 6f, 0f, 1f), Point.X(10f, 1f));

    private FishingRuntime Runtime() => world.Fish().GetComponent<FishingRuntime>()!;

    /// <summary>
    /// The view must be a direct child of the root: here a `FishView` exists, but one level too
    /// deep, under `Deep`, and is not accepted. Both refusals come back to Lua as nil with a log
    /// entry rather than as an error, and the refused root must not be left with a component.
    /// </summary>
    [Fact]
    public void A_root_without_a_view_child_is_refused_and_gets_no_runtime()
    {
        Curve("a.json", false, Point.X(0f), Point.X(1f));
        using var cap = new LogCapture();
        var root = new GameObject("bare");
        new GameObject("Deep").transform.SetParent(root.transform, false);
        var grandchild = new GameObject("FishView");
        grandchild.transform.SetParent(root.transform.GetChild(0), false);
        world.Vm.Global.Set("root", root);

        var result = world.Lua("return FishingRuntime.Create(root, 'a.json'), FishingRuntime.Create(nil, 'a.json')");

        Assert.Equal([null, null], result);
        Assert.True(cap.Contains("FishView isn't exists in root"));
        Assert.True(cap.Contains("root is null"));
        Assert.Null(root.GetComponent<FishingRuntime>());
    }

    /// <summary>
    /// Unlike a refused root, a root with a view keeps the component even when the curve is not
    /// found. Code that finds a runtime on a root therefore can't assume a timeline: `FishSeq` is
    /// null here and no tween is running.
    /// </summary>
    [Fact]
    public void A_missing_curve_returns_nil_and_leaves_an_idle_runtime_on_the_root()
    {
        var root = world.Fish();
        using var cap = new LogCapture();

        var result = world.Lua("return FishingRuntime.Create(root, 'none.json')");

        Assert.Null(result[0]);
        Assert.True(cap.Contains("none.json isn't exists"));
        var runtime = root.GetComponent<FishingRuntime>()!;
        Assert.Null(runtime.FishSeq);
        Assert.Equal(0, Reef.Tweening.Tweens.ActiveCount);
    }

    /// <summary>
    /// The offset is added first, then the sign is flipped and x is scaled by the aspect: 2 + 1 =
    /// 3, times 0.8888889, gives about 2.67, or -2.67 when reversed. The scale column shows that a
    /// mirrored x flips the scale only with locked rotation, while a mirrored y flips it only with
    /// free rotation and no fix.
    /// </summary>
    public static TheoryData<bool, bool, bool, string, Vector3, Vector3> Mirrors => new()
    {
        // xReverse, yReverse, isLockRotation, autoFix -> way point, scale of way point 1 (at (2, 3) scale (1, 1), offset (1, 1))
        { false, false, false, "", new Vector3(3f * Aspect, 4f, 0f), new Vector3(1f, 1f, 1f) },
        { true, false, false, "", new Vector3(-3f * Aspect, 4f, 0f), new Vector3(1f, 1f, 1f) },
        { true, false, true, "", new Vector3(-3f * Aspect, 4f, 0f), new Vector3(-1f, 1f, 1f) },
        { false, true, false, "", new Vector3(3f * Aspect, -4f, 0f), new Vector3(1f, -1f, 1f) },
        { false, true, true, "", new Vector3(3f * Aspect, -4f, 0f), new Vector3(1f, 1f, 1f) },
        { false, true, false, "0,180", new Vector3(3f * Aspect, -4f, 0f), new Vector3(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Mirrors))]
    public void Offset_mirroring_and_the_screen_aspect_change_the_fishs_own_copy(bool xReverse, bool yReverse, bool lockRotation, string autoFix, Vector3 wayPoint, Vector3 scale)
    {
        var cached = Curve("m.json", false, Point.X(0f), new Point(new Vector3(2f, 3f, 0f)));
        world.Fish();
        var runtime = (FishingRuntime)world.Lua(
            $"return FishingRuntime.Create(root, 'm.json', {Lua(lockRotation)}, Vector3(1, 1, 0), {Lua(xReverse)}, {Lua(yReverse)}, '{autoFix}')")[0]!;

        // `Datas` of the runtime is checked against the curve that was registered: the runtime
        // holds the changed point, while the registered one must still read 2. If they were
        // shared, each further fish on the same curve would be shifted and mirrored again.
        var p = runtime.Datas!.Datas[1];
        Assert.Equal(wayPoint, p.WayPoint.ToVector3());
        Assert.Equal(scale, p.Scale.ToVector3());
        Assert.Equal(0.8888889f, Aspect);
        Assert.Equal(2f, cached.Datas[1].WayPoint.x);
    }

    /// <summary>
    /// Lua literals are lower case, whereas a C# bool formats as `True` or `False`, which Lua would
    /// read as names of undefined globals, thus nil.
    /// </summary>
    private static string Lua(bool b) => b ? "true" : "false";

    /// <summary>
    /// The path runs from x 5 to x -5, so the fix applies from the first segment. With `endY` 0
    /// both rotations become 180, and equal rotations need no turn, which leaves one item. With 45
    /// they become 180 and 225, and the turn makes two.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(45f, 2)]
    public void A_half_turn_fix_on_a_left_moving_start_turns_the_view_and_shifts_both_rotations(float endY, int items)
    {
        Curve("left.json", false, Point.X(5f, 2f), Point.X(-5f, 2f) with { Rotation = new Vector3(0f, endY, 0f) });
        var root = world.Fish();

        var runtime = FishingRuntime.Create(root, "left.json", autoFix: "0,180")!;

        var view = root.transform.Find("FishView")!;
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 180f, 0f), view.localRotation) < 0.01f);
        Assert.Equal(new Vector3(0f, 180f, 0f), runtime.Datas!.Datas[0].Rotation.ToVector3());
        Assert.Equal(new Vector3(0f, 180f + endY, 0f), runtime.Datas.Datas[1].Rotation.ToVector3());
        // The path tween, plus a turn only when the shifted rotations differ.
        Assert.Equal(items, runtime.FishSeq!.ItemCount);
    }

    /// <summary>
    /// The segments run left, right, left. Each rotation is a turn added to what came before, not
    /// an absolute angle, which is why going right gives -180 instead of 0.
    /// </summary>
    [Fact]
    public void The_fix_turns_back_on_every_change_of_direction()
    {
        Curve("zig.json", false, Point.X(0f), Point.X(-4f), Point.X(4f), Point.X(-4f));
        var root = world.Fish();

        var runtime = FishingRuntime.Create(root, "zig.json", autoFix: "0,180")!;

        var ys = runtime.Datas!.Datas.Select(d => d.Rotation.y).ToArray();
        // The first, left-moving segment shifts its start too; then right takes the half turn away and left adds it.
        Assert.Equal([180f, 180f, -180f, 180f], ys);
    }

    /// <summary>
    /// The cases cover a bad value alone, in first place and in second place. `1e39` looks like a
    /// number but exceeds the float range of about 3.4e38, so it must be refused as infinite values
    /// are.
    /// </summary>
    [Theory]
    [InlineData("0,half")]
    [InlineData("NaN")]
    [InlineData("0,Infinity")]
    [InlineData("-Infinity,180")]
    [InlineData("0,1e39")]
    public void A_fix_that_is_not_a_finite_number_fails_the_call_in_lua_and_turns_nothing(string autoFix)
    {
        Curve("a.json", false, Point.X(0f), Point.X(-1f));
        var root = world.Fish();

        // `pcall` turns the failure into a false result and a message that the test can read. The
        // checks after it make sure that a failed call leaves neither a running tween nor a
        // half-turned view.
        var result = world.Lua($"local ok, err = pcall(FishingRuntime.Create, root, 'a.json', false, nil, false, false, '{autoFix}') return ok, tostring(err)");

        Assert.Equal(false, result[0]);
        Assert.Contains("is not a number", (string)result[1]!);
        Assert.Equal(0, Reef.Tweening.Tweens.ActiveCount);
        Assert.Equal(Quaternion.identity, root.transform.Find("FishView")!.localRotation);
    }

    /// <summary>
    /// One point gives no segment to travel, so the root keeps its own position (1, 2, 0) rather
    /// than jumping to (7, 7, 0), and the 90 degree rotation is not applied. A timeline still
    /// exists, with one item and length 0, so `FishSeq` is not null for such a fish.
    /// </summary>
    [Fact]
    public void A_curve_of_one_point_neither_places_nor_turns_the_fish()
    {
        Curve("one.json", false, new Point(new Vector3(7f, 7f, 0f)) { Rotation = new Vector3(0f, 0f, 90f) });
        var root = world.Fish();
        root.transform.localPosition = new Vector3(1f, 2f, 0f);

        var runtime = FishingRuntime.Create(root, "one.json")!;

        Assert.Equal(new Vector3(1f, 2f, 0f), root.transform.localPosition);
        Assert.Equal(Quaternion.identity, root.transform.Find("FishView")!.localRotation);
        Assert.Equal(1, runtime.FishSeq!.ItemCount);
        Assert.Equal(0f, runtime.FishSeq.Duration);
    }

    /// <summary>
    /// The pause event is queued, not raised inside `Create`, which gives Lua time to register a
    /// handler after the call returns. `queueId` is nonzero while the event waits and goes back to
    /// 0 once it has been raised. The animation `swim` isn't announced yet, because way point 0
    /// only takes effect at the start.
    /// </summary>
    [Fact]
    public void Create_leaves_the_fish_paused_on_its_first_point_and_reports_the_pause_a_frame_later()
    {
        Curve("a.json", false, Point.X(2f, 1f, anim: "swim"), Point.X(6f, 1f));
        var root = world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'a.json') listen(rt, 'OnPlay', 'OnTweenPause', 'OnAnim')");
        var runtime = root.GetComponent<FishingRuntime>()!;

        Assert.NotEqual(0ul, runtime.queueId);
        Assert.Equal("", world.Take());
        Frames(3);

        Assert.Equal("OnTweenPause()", world.Take());
        Assert.Equal(0ul, runtime.queueId);
        Assert.Equal(new Vector3(2f * Aspect, 0f, 0f), root.transform.localPosition);
        Assert.False(runtime.FishSeq!.IsPlaying);
    }

    [Fact]
    public void Starting_at_zero_applies_the_first_way_point_and_plays_to_the_end()
    {
        Curve("a.json", false, Point.X(0f, 1f, velocity: 2f, anim: "swim") with { Scale = new Vector3(-2f, 2f, 1f) },
            Point.X(4f, 1f, anim: "turn") with { Scale = new Vector3(3f, 3f, 3f) });
        var root = world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'a.json') listen(rt, 'OnPlay', 'OnAnim', 'OnComplete')");
        var runtime = root.GetComponent<FishingRuntime>()!;
        var view = root.transform.Find("FishView")!;

        world.Lua("rt:SetDuration(0)");

        // The order counts: the way point's animation comes before `OnPlay`, and both are raised
        // inside the `SetDuration` call, before a frame has passed.
        Assert.Equal("OnAnim(swim) OnPlay()", world.Take());
        Assert.Equal(new Vector3(-2f, 2f, 1f), view.localScale);
        Assert.Equal((2f, 2f), (runtime.FishSeq!.TimeScale, runtime.curSegVelocity));

        // The path lasts 1 s and runs at velocity 2, so it needs about 16 frames. The last way
        // point has no segment after it, yet its animation and scale are still applied, and its
        // animation comes before `OnComplete`.
        Frames(20);

        Assert.Equal("OnAnim(turn) OnComplete()", world.Take());
        Assert.Equal(new Vector3(3f, 3f, 3f), view.localScale);
        Assert.True((root.transform.localPosition - new Vector3(4f * Aspect, 0f, 0f)).magnitude < 1e-4f);
    }

    /// <summary>
    /// A 2D path straight up makes the root turn 90 degrees about Z, so a fish without rotation
    /// faces along positive X. The locked fish travels the same path and keeps its identity
    /// rotation.
    /// </summary>
    [Fact]
    public void The_root_faces_its_way_along_the_path_unless_rotation_is_locked()
    {
        Curve("up.json", false, new Point(new Vector3(0f, 0f, 0f), 2f), new Point(new Vector3(0f, 5f, 0f), 2f));
        var free = world.Fish("free");
        var locked = world.Fish("locked");
        FishingRuntime.Create(free, "up.json")!.SetDuration(0f);
        FishingRuntime.Create(locked, "up.json", isLockRotation: true)!.SetDuration(0f);

        Frames(10);

        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 0f, 90f), free.transform.localRotation) < 0.5f);
        Assert.Equal(Quaternion.identity, locked.transform.localRotation);
    }

    /// <summary>
    /// The second argument of `Curve` makes this a 3D curve. Here the facing is judged by the
    /// root's forward axis, positive Z, not by a turn about Z as on a 2D curve.
    /// </summary>
    [Fact]
    public void A_3d_curve_points_the_roots_forward_axis_along_the_path()
    {
        Curve("deep.json", true, new Point(new Vector3(0f, 0f, 0f), 2f), new Point(new Vector3(0f, 0f, 6f), 2f));
        var root = world.Fish();
        FishingRuntime.Create(root, "deep.json")!.SetDuration(0f);

        Frames(10);

        Assert.True(Vector3.Angle(Vector3.forward, root.transform.forward) < 0.5f);
    }

    /// <summary>
    /// The way points hold Z rotations 0, 30, 30, 60 and 60. Reaching 30 turns the view by 30, the
    /// equal pair adds nothing, and the step to 60 turns it by a further 60, so the view ends at 90
    /// and not at 60. The frame counts stop at 2 s and 4 s of the 4 s path.
    /// </summary>
    [Fact]
    public void Turns_start_with_their_segment_and_add_up_while_equal_rotations_add_none()
    {
        Curve("turns.json", false, Point.X(0f, 1f), Point.X(1f, 1f) with { Rotation = new Vector3(0f, 0f, 30f) },
            Point.X(2f, 1f) with { Rotation = new Vector3(0f, 0f, 30f) }, Point.X(3f, 1f) with { Rotation = new Vector3(0f, 0f, 60f) },
            Point.X(4f) with { Rotation = new Vector3(0f, 0f, 60f) });
        var root = world.Fish();
        var runtime = FishingRuntime.Create(root, "turns.json")!;
        var view = root.transform.Find("FishView")!;
        runtime.SetDuration(0f);

        // Path, the forced first turn, none for the equal rotations, one for the last segment.
        Assert.Equal(3, runtime.FishSeq!.ItemCount);
        Frames(64);
        Assert.Equal(30f, view.localEulerAngles.z, 2);
        Frames(64);

        Assert.Equal(90f, view.localEulerAngles.z, 2);
    }

    /// <summary>
    /// `Kill` ends the timeline but not the component, its handlers or its speed. The second
    /// `Create` finds the component again, so the handler registered for the first curve hears `b`,
    /// and the time scale starts at 3 without another `SetSpeed`.
    /// </summary>
    [Fact]
    public void A_second_create_on_the_same_root_reuses_the_runtime_with_its_speed_and_handlers()
    {
        Curve("a.json", false, Point.X(0f, 1f, anim: "a"), Point.X(1f));
        Curve("b.json", false, Point.X(5f, 1f, anim: "b"), Point.X(6f));
        var root = world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'a.json') rt:RegisterEvent('OnAnim', rec('anim')) rt:SetSpeed(3) rt:Kill()");

        var again = world.Lua("local r = FishingRuntime.Create(root, 'b.json') r:SetDuration(0) return r == rt")[0];

        Assert.Equal(true, again);
        var runtime = root.GetComponent<FishingRuntime>()!;
        Assert.Single(root.GetComponents<FishingRuntime>());
        Assert.Equal("anim(b)", world.Take());
        Assert.Equal(3f, runtime.FishSeq!.TimeScale);
    }

    /// <summary>
    /// Elapsed time counts real seconds, so stay and travel are both divided by the velocity. Way
    /// point 0 stays 2 / 2 = 1 s and travels 4 / 2 = 2 s. At 2 s the fish has travelled 1 s at
    /// velocity 2, which is position 2. At 4 s it is 1 s into the next segment at velocity 1, so 4
    /// + 1 = 5. The whole path takes 9 s, so 20 finds no segment and leaves position and time scale
    /// as they were.
    /// </summary>
    public static TheoryData<float, string, float, float> Starts => new()
    {
        // elapsed time -> events, sequence time after the call, time scale after the call (speed 1); inside way
        // point 0's stay the fish stands still
        { 0.5f, "OnStayEnter()", 0f, 0f },
        { 2f, "", 2f, 2f },
        { 4f, "", 5f, 1f },
        { 20f, "", 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Starting_at_an_elapsed_time_finds_the_segment_and_its_stay(float elapsed, string events, float position, float timeScale)
    {
        StayCurve();
        world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'stay.json') listen(rt, 'OnStayEnter', 'OnStayExit', 'OnPlay')");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;
        world.Take();
        // A time scale that neither branch would set, so "not changed" shows.
        runtime.FishSeq!.TimeScale = 1f;

        // The invariant culture keeps the decimal point. With a decimal comma, `0,5` would reach
        // Lua as two arguments.
        world.Lua($"rt:SetDuration({elapsed.ToString(System.Globalization.CultureInfo.InvariantCulture)})");

        // `OnPlay` comes last, after a stay has been entered. `Trim` removes the leading space
        // when a row expects no event before it.
        Assert.Equal((events + " OnPlay()").Trim(), world.Take());
        Assert.Equal(position, runtime.FishSeq.Position, 4);
        Assert.Equal(timeScale, runtime.FishSeq.TimeScale);
        Assert.True(runtime.FishSeq.IsPlaying);
    }

    /// <summary>
    /// The start uses up 0.5 s of the stay and leaves 0.5 s, or about 16 frames: nothing is heard
    /// after 15 and the exit has come by 18. The fish stands still until then and leaves at
    /// velocity 2 times speed 1.5, which is 3.
    /// </summary>
    [Fact]
    public void A_stay_found_by_the_start_ends_after_its_remaining_time_at_the_segments_speed()
    {
        StayCurve();
        var root = world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'stay.json') listen(rt, 'OnStayExit') rt:SetSpeed(1.5) rt:SetDuration(0.5)");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;
        world.Take();
        var at = root.transform.localPosition;

        Frames(15);
        Assert.Equal("", world.Take());
        Assert.NotNull(runtime.fishTimer);
        Assert.Equal((0f, at), (runtime.FishSeq!.TimeScale, root.transform.localPosition));

        Frames(3);
        Assert.Equal("OnStayExit()", world.Take());
        Assert.Null(runtime.fishTimer);
        Assert.Equal(3f, runtime.FishSeq.TimeScale);
    }

    // A curve whose way point 1 stays 1 s at velocity 2 (0.5 s of game time) and whose way point 2 has velocity 3.
    private FishingRuntime TravelToStay()
    {
        Curve("t.json", false, Point.X(0f, 1f), Point.X(1f, 1f, 1f, 2f), Point.X(2f, 1f, 0f, 3f), Point.X(3f));
        world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 't.json') listen(rt, 'OnStayEnter', 'OnStayExit') rt:SetDuration(0)");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;
        // The first segment takes 1 s, or 32 frames, so frame 33 is just past way point 1. Callers
        // start with the stay running, its enter event already taken and about 16 frames of it
        // left.
        Frames(33);
        Assert.Equal("OnStayEnter()", world.Take());
        Assert.Equal(0f, runtime.FishSeq!.TimeScale);
        return runtime;
    }

    /// <summary>
    /// The 40 paused frames are far more than the 16 that the stay needs, so a timer that ran on
    /// would raise its exit here. `Resume` must not set the fish moving either: the time scale
    /// stays 0 until the stay itself ends.
    /// </summary>
    [Fact]
    public void Pausing_during_a_stay_holds_its_timer_until_resumed()
    {
        var runtime = TravelToStay();

        world.Lua("rt:Pause()");
        Frames(40);
        Assert.Equal("", world.Take());
        world.Lua("rt:Resume()");
        Assert.Equal(0f, runtime.FishSeq!.TimeScale);
        Frames(20);

        Assert.Equal("OnStayExit()", world.Take());
        Assert.Equal(2f, runtime.FishSeq.TimeScale);
    }

    /// <summary>
    /// The speed set during the stay doesn't count when the stay ends: the fish leaves at velocity
    /// 2 times the old speed 1. Only way point 2 picks up the new one, 3 times 2, giving 6. At time
    /// scale 2 the 1 s segment takes 16 frames.
    /// </summary>
    [Fact]
    public void A_new_speed_during_a_stay_waits_for_the_next_way_point()
    {
        var runtime = TravelToStay();

        world.Lua("rt:SetSpeed(2)");
        Assert.Equal(0f, runtime.FishSeq!.TimeScale);
        Frames(18);
        Assert.Equal("OnStayExit()", world.Take());
        Assert.Equal(2f, runtime.FishSeq.TimeScale);
        Frames(16);

        Assert.Equal(6f, runtime.FishSeq.TimeScale);
    }

    /// <summary>
    /// The handlers are registered after the start, so `OnPlay` has already gone, but the pause
    /// event queued by `Create` still arrives a frame later, even though the fish is moving. Later
    /// calls to `Pause` and `Resume` raise nothing. The fish comes back at 2 times 1.5, which is 3.
    /// </summary>
    [Fact]
    public void Pause_and_resume_keep_the_speed_and_raise_no_events()
    {
        Curve("a.json", false, Point.X(0f, 4f, velocity: 2f), Point.X(4f));
        world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'a.json') rt:SetDuration(0) listen(rt, 'OnPlay', 'OnTweenPause')");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;
        Frames(1);
        Assert.Equal("OnTweenPause()", world.Take());

        world.Lua("rt:Resume() rt:SetSpeed(1.5) rt:Pause()");
        Assert.Equal(0f, runtime.FishSeq!.TimeScale);
        var at = runtime.FishSeq.Position;
        Frames(5);
        Assert.Equal(at, runtime.FishSeq.Position);
        world.Lua("rt:Resume()");
        Frames(5);

        Assert.Equal(3f, runtime.FishSeq.TimeScale);
        Assert.Equal("", world.Take());
    }

    /// <summary>
    /// A repeated `Pause` must not remember the 0 of the first one, or `Resume` would leave the
    /// fish standing. A speed set while paused waits for `Resume`: 2 times 3 is 6. The last case
    /// makes sure that a speed remembered by a pause before `Kill` does not come back in the next
    /// life.
    /// </summary>
    [Theory]
    [InlineData("rt:Pause() rt:Resume()", 2f)]
    [InlineData("rt:Resume()", 2f)]
    [InlineData("rt:Pause() rt:Pause() rt:Resume() rt:Resume()", 2f)]
    [InlineData("rt:Pause() rt:SetSpeed(3)", 0f)]
    [InlineData("rt:Pause() rt:SetSpeed(3) rt:Resume()", 6f)]
    [InlineData("rt:SetSpeed(3) rt:Pause() rt:Kill() rt = FishingRuntime.Create(root, 'a.json') rt:SetDuration(0) rt:SetSpeed(1) rt:Pause() rt:Resume()", 2f)]
    public void Resume_gives_back_the_speed_of_the_pause_and_a_paused_fish_keeps_a_new_speed_for_it(string calls, float timeScale)
    {
        Curve("a.json", false, Point.X(0f, 4f, velocity: 2f), Point.X(4f));
        var root = world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'a.json') rt:SetDuration(0)");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;

        world.Lua(calls);
        var at = root.transform.localPosition;
        Frames(4);

        Assert.Equal(timeScale, runtime.FishSeq!.TimeScale);
        // Tests both directions at once: the fish must stand still when the time scale is 0 and
        // must have moved when it isn't.
        Assert.Equal(timeScale == 0f, at == root.transform.localPosition);
    }

    /// <summary>
    /// The view's scale is (-2, -1), and a lock answers only the sign, so factors are 1 or -1 and
    /// the size 2 remains. In the first row the outer node cancels x, which leaves only y for the
    /// inner one. In the second, the half turn about Z already undoes the x mirroring, so only y is
    /// left. In the third, the outer node locks nothing and the inner one cancels both.
    /// </summary>
    public static TheoryData<float, bool, Vector3, Vector3> Locks => new()
    {
        // view's start turn about Z, outer node's lockX -> outer node's scale, inner node's scale (inner: lockX and lockY)
        { 0f, true, new Vector3(-1f, 1f, 1f), new Vector3(1f, -1f, 1f) },
        { 180f, true, new Vector3(1f, 1f, 1f), new Vector3(1f, -1f, 1f) },
        { 0f, false, new Vector3(1f, 1f, 1f), new Vector3(-1f, -1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Lock_nodes_cancel_the_views_mirroring_and_their_factors_run_on(float turn, bool outerLockX, Vector3 outer, Vector3 inner)
    {
        Curve("l.json", false, Point.X(0f) with { Scale = new Vector3(-2f, -1f, 1f), Rotation = new Vector3(0f, 0f, turn) }, Point.X(3f));
        var root = world.Fish();
        var view = root.transform.Find("FishView")!;
        var outerNode = new GameObject("body").AddComponent<FishLockNode>();
        outerNode.transform.SetParent(view, false);
        outerNode.lockX = outerLockX;
        var innerNode = new GameObject("eye").AddComponent<FishLockNode>();
        innerNode.transform.SetParent(outerNode.transform, false);
        innerNode.lockX = true;
        innerNode.lockY = true;
        var hidden = new GameObject("fin").AddComponent<FishLockNode>();
        hidden.transform.SetParent(view, false);
        hidden.lockX = true;
        // An inactive node isn't collected, so two nodes are expected and this one keeps its scale
        // of 1 despite its lock.
        hidden.gameObject.SetActive(false);

        var runtime = FishingRuntime.Create(root, "l.json", isLockRotation: true)!;
        runtime.SetDuration(0f);

        Assert.Equal(2, runtime.LockNodes!.Length);
        Assert.Equal(outer, outerNode.transform.localScale);
        Assert.Equal(inner, innerNode.transform.localScale);
        Assert.Equal(Vector3.one, hidden.transform.localScale);
    }

    /// <summary>
    /// An event name holds one handler: registering `second` replaces `first` instead of adding to
    /// it. `OnPlay` is raised by the start but has no handler any more, and that must not fail.
    /// </summary>
    [Fact]
    public void Handlers_are_replaced_and_removed_and_events_without_one_are_dropped()
    {
        Curve("a.json", false, Point.X(0f, 1f, anim: "a"), Point.X(1f));
        world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'a.json') rt:RegisterEvent('OnAnim', rec('first')) rt:RegisterEvent('OnAnim', rec('second')) rt:RegisterEvent('OnPlay', rec('play')) rt:UnRegisterEvent('OnPlay')");

        world.Lua("rt:SetDuration(0)");

        Assert.Equal("second(a)", world.Take());
    }

    /// <summary>
    /// `Kill` comes in the middle of a stay and before the queued pause event, so both are pending
    /// and both must be dropped. The 100 frames outlast the half second that is left of the stay.
    /// `Datas` survives the kill, and so does the component with its handlers, which is why
    /// destroying the root still raises `OnDestroy`.
    /// </summary>
    [Fact]
    public void Kill_stops_the_fish_the_stay_and_the_queued_pause_event_and_twice_is_harmless()
    {
        StayCurve();
        var root = world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'stay.json') listen(rt, 'OnTweenPause', 'OnStayExit', 'OnComplete', 'OnDestroy') rt:SetDuration(0.5)");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;
        var at = root.transform.localPosition;

        world.Lua("rt:Kill() rt:Kill()");
        Frames(100);

        Assert.Equal("", world.Take());
        Assert.Equal((0ul, (object?)null, (object?)null), (runtime.queueId, (object?)runtime.FishSeq, (object?)runtime.Fish));
        Assert.Null(runtime.fishTimer);
        Assert.Equal(at, root.transform.localPosition);
        Assert.Equal(0, Reef.Tweening.Tweens.ActiveCount);
        Assert.NotNull(runtime.Datas);

        Reef.Core.Object.Destroy(root);
        Frames(1);
        Assert.Equal("OnDestroy()", world.Take());
    }

    /// <summary>
    /// The runtime is still a valid object for Lua after `Kill`, so a script may go on calling it.
    /// The missing timeline must then become a Lua error that `pcall` can catch.
    /// </summary>
    [Fact]
    public void Controls_after_kill_fail_in_lua_instead_of_crashing()
    {
        Curve("a.json", false, Point.X(0f), Point.X(1f));
        world.Fish();

        var result = world.Lua("rt = FishingRuntime.Create(root, 'a.json') rt:Kill() local ok, err = pcall(rt.SetDuration, rt, 1) return ok, tostring(err)");

        Assert.Equal(false, result[0]);
        Assert.Contains("no timeline", (string)result[1]!);
    }

    /// <summary>
    /// Segment 0 takes 1 s, way point 1 stays 1 s and travels 1 s, and way point 2 takes (1 + 1) /
    /// 2 = 1 s, so segment 3 begins at 4 s. `SetSpeed` working at once shows that no passed stay is
    /// still holding the speed back.
    /// </summary>
    [Fact]
    public void A_start_past_two_stays_enters_neither_and_leaves_the_speed_free()
    {
        Curve("two.json", false, Point.X(0f, 1f), Point.X(1f, 1f, 1f), Point.X(2f, 1f, 1f, 2f), Point.X(3f, 1f), Point.X(4f, 1f), Point.X(8f));
        world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'two.json') listen(rt, 'OnStayEnter', 'OnStayExit')");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;

        // 4.5 s lies half way along segment 3; the seek passes way points 1 and 2, which both stay.
        world.Lua("rt:SetDuration(4.5)");
        Assert.Equal("", world.Take());
        Assert.Null(runtime.fishTimer);
        world.Lua("rt:SetSpeed(3)");
        Assert.Equal(3f, runtime.FishSeq!.TimeScale);
        Frames(24);

        Assert.Equal("", world.Take());
        Assert.Equal(3f, runtime.FishSeq.TimeScale);
    }

    /// <summary>
    /// Way point 1 is reached after 1 s. Starting at 1.5 leaves 1.5 s of the stay, or 48 frames;
    /// starting at 1 leaves all 2 s, or 64; starting at 2.5 leaves 0.5 s, or 16.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 48)]
    [InlineData(1f, 64)]
    [InlineData(2.5f, 16)]
    public void A_start_inside_a_later_stay_enters_it_once_and_holds_the_fish_for_the_rest(float elapsed, int frames)
    {
        // Way point 1 stays 2 s; the start lands 0.5 s into it (or at its start, or 1.5 s in).
        Curve("later.json", false, Point.X(0f, 1f), Point.X(1f, 1f, 2f), Point.X(2f, 1f), Point.X(3f));
        var root = world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'later.json') listen(rt, 'OnStayEnter', 'OnStayExit')");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;

        world.Lua($"rt:SetDuration({elapsed.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        Assert.Equal("OnStayEnter()", world.Take());
        var at = root.transform.localPosition;
        Assert.True((at - new Vector3(Aspect, 0f, 0f)).magnitude < 1e-4f);
        // One frame before the end the fish must still be held, and two frames later the exit must
        // have come. The further 40 frames would show a second enter if moving away from way point
        // 1 triggered its stay again.
        Frames(frames - 1);
        Assert.Equal(("", 0f, at), (world.Take(), runtime.FishSeq!.TimeScale, root.transform.localPosition));
        Frames(2);

        Assert.Equal("OnStayExit()", world.Take());
        Assert.Equal(1f, runtime.FishSeq.TimeScale);
        Frames(40);
        Assert.Equal("", world.Take());
    }

    /// <summary>
    /// The empty case tests the stay alone, the other one a pause on top of it. No segment lies at
    /// 20 s, so the fish keeps its place and goes on at way point 1's velocity of 2.
    /// </summary>
    [Theory]
    [InlineData("rt:Pause()")]
    [InlineData("")]
    public void A_start_past_the_end_of_a_held_fish_lets_it_swim_on(string hold)
    {
        // Way point 1 stays 1 s; the start past the end drops the stay (or the pause) and plays on from there.
        Curve("t.json", false, Point.X(0f, 1f), Point.X(1f, 1f, 1f, 2f), Point.X(2f, 1f, 0f, 3f), Point.X(3f));
        var root = world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 't.json') rt:SetDuration(0)");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;
        Frames(33);
        Assert.NotNull(runtime.fishTimer);
        world.Lua(hold);

        world.Lua("rt:SetDuration(20)");
        var at = root.transform.localPosition;
        Frames(2);

        Assert.Null(runtime.fishTimer);
        Assert.Equal(2f, runtime.FishSeq!.TimeScale);
        Assert.NotEqual(at, root.transform.localPosition);
    }

    /// <summary>
    /// The path takes 1 s, and 160 frames leave far more time than the 2 s stay would need. Since
    /// nothing follows the last way point, its stay raises neither enter nor exit and leaves no
    /// timer.
    /// </summary>
    [Fact]
    public void A_stay_on_the_last_way_point_is_not_held_after_the_path_is_done()
    {
        Curve("end.json", false, Point.X(0f, 1f), Point.X(1f, 1f, 2f));
        world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'end.json') listen(rt, 'OnStayEnter', 'OnStayExit', 'OnComplete') rt:SetDuration(0)");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;

        Frames(160);

        Assert.Equal("OnComplete()", world.Take());
        Assert.Null(runtime.fishTimer);
    }

    /// <summary>
    /// A script error in either handler must not upset the stay's bookkeeping. The fish is held
    /// although the enter handler failed, and released although the exit handler failed. Afterwards
    /// a new speed takes effect at once, 2 times 2, and a pause gives back the same 4, so no hold
    /// is left behind.
    /// </summary>
    [Theory]
    [InlineData("OnStayEnter")]
    [InlineData("OnStayExit")]
    public void A_failing_stay_handler_is_logged_and_the_stay_still_ends_on_time(string tag)
    {
        Curve("t.json", false, Point.X(0f, 1f), Point.X(1f, 1f, 1f, 2f), Point.X(2f, 1f, 0f, 3f), Point.X(3f));
        world.Fish();
        using var cap = new LogCapture();
        world.Lua($"rt = FishingRuntime.Create(root, 't.json') rt:RegisterEvent('{tag}', function() error('handler broke') end) rt:SetDuration(0)");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;
        Frames(33);
        Assert.Equal(0f, runtime.FishSeq!.TimeScale);

        Frames(18);

        Assert.True(cap.Contains("handler broke"));
        Assert.Null(runtime.fishTimer);
        Assert.Equal(2f, runtime.FishSeq.TimeScale);
        world.Lua("rt:SetSpeed(2)");
        Assert.Equal(4f, runtime.FishSeq.TimeScale);
        world.Lua("rt:Pause() rt:Resume()");
        Assert.Equal(4f, runtime.FishSeq.TimeScale);
    }

    /// <summary>
    /// Killing during a stay happens while the time scale is held at 0. The new life must not
    /// inherit that hold: its speed counts at once, 2 times 1.5 is 3, and the old stay's exit must
    /// not arrive in the following 40 frames.
    /// </summary>
    [Fact]
    public void After_a_kill_in_a_stay_the_new_life_takes_speed_and_pause_like_a_fresh_fish()
    {
        StayCurve();
        Curve("p.json", false, Point.X(0f, 4f, velocity: 2f), Point.X(4f));
        world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'stay.json') listen(rt, 'OnStayExit') rt:SetDuration(0.5) rt:Kill() " +
                  "rt = FishingRuntime.Create(root, 'p.json') rt:SetDuration(0) rt:SetSpeed(1.5)");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;
        Assert.Equal(3f, runtime.FishSeq!.TimeScale);

        world.Lua("rt:Pause() rt:Resume()");
        Frames(40);

        Assert.Equal(3f, runtime.FishSeq.TimeScale);
        Assert.Equal("", world.Take());
    }

    /// <summary>
    /// The kill runs inside the event that the runtime is just raising, so the timeline disappears
    /// while way point 1 is being handled. Its animation `bite` must then not be announced, and no
    /// timer may be set for the stay. The handler writes to `got`, the list that `Take` reads.
    /// </summary>
    [Fact]
    public void A_kill_from_the_stay_handler_ends_the_stay_without_its_exit()
    {
        Curve("t.json", false, Point.X(0f, 1f), Point.X(1f, 1f, 1f, 2f, "bite"), Point.X(2f, 1f), Point.X(3f));
        world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 't.json') listen(rt, 'OnStayExit', 'OnAnim', 'OnComplete') " +
                  "rt:RegisterEvent('OnStayEnter', function() got[#got + 1] = 'enter' rt:Kill() end) rt:SetDuration(0)");
        var runtime = (FishingRuntime)world.Lua("return rt")[0]!;

        Frames(100);

        Assert.Equal("enter", world.Take());
        Assert.Null(runtime.fishTimer);
        Assert.Equal(0, Reef.Tweening.Tweens.ActiveCount);
    }

    /// <summary>
    /// A finished timeline is kept and not discarded, so `SetDuration(0)` puts the fish back on the
    /// first point and plays again. 16 frames are about half of the 1 s path, well past the 0.3
    /// that is checked.
    /// </summary>
    [Fact]
    public void A_completed_fish_starts_again_when_asked_also_from_its_complete_handler()
    {
        Curve("lap.json", false, Point.X(0f, 1f), Point.X(1f));
        var root = world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'lap.json') listen(rt, 'OnComplete') rt:SetDuration(0)");
        Frames(40);
        Assert.Equal("OnComplete()", world.Take());

        world.Lua("rt:SetDuration(0)");
        Assert.Equal(Vector3.zero, root.transform.localPosition);
        Frames(16);
        Assert.True(root.transform.localPosition.x > 0.3f * Aspect);
        Frames(24);
        Assert.Equal("OnComplete()", world.Take());

        // Here the restart is requested while the completion is still being reported. The handler
        // asks for a new run after laps 1 and 2 but not after 3, so the count stops at three and
        // the fish rests on the end point.
        world.Lua("laps = 0 rt:RegisterEvent('OnComplete', function() laps = laps + 1 if laps < 3 then rt:SetDuration(0) end end) rt:SetDuration(0)");
        Frames(16);
        Assert.True(root.transform.localPosition.x > 0.3f * Aspect);
        Frames(120);

        Assert.Equal(3L, world.Lua("return laps")[0]);
        Assert.True((root.transform.localPosition - new Vector3(Aspect, 0f, 0f)).magnitude < 1e-4f);
    }

    /// <summary>
    /// With 0 frames the 1 s timeline is still running when the second `Create` comes; with 40 it
    /// has already finished. Either way it must be gone 40 frames later, leaving only the 8 s one,
    /// which must not be stopped when the earlier one ends.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_create_without_kill_lets_the_earlier_timeline_run_out_and_go(int framesBefore)
    {
        Curve("short.json", false, Point.X(0f, 1f), Point.X(1f));
        Curve("long.json", false, Point.X(0f, 8f), Point.X(8f));
        var root = world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'short.json') rt:SetDuration(0)");
        Frames(framesBefore);

        world.Lua("FishingRuntime.Create(root, 'long.json'):SetDuration(0)");
        Frames(40);

        Assert.Equal(1, Reef.Tweening.Tweens.ActiveCount);
        Assert.True(root.GetComponent<FishingRuntime>()!.FishSeq!.IsPlaying);
    }

    /// <summary>
    /// The fish is destroyed while moving and before its stay at way point 1. The 200 frames would
    /// be enough for the stay and the completion, so either would show up if the timeline outlived
    /// its object.
    /// </summary>
    [Fact]
    public void A_destroyed_fish_raises_nothing_after_its_destroy_event()
    {
        Curve("long.json", false, Point.X(0f, 1f), Point.X(1f, 1f, 1f), Point.X(4f));
        var root = world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'long.json') listen(rt, 'OnComplete', 'OnDestroy', 'OnStayEnter', 'OnStayExit', 'OnTweenPause') rt:SetDuration(0)");
        Frames(4);
        Assert.Equal("OnTweenPause()", world.Take());

        Reef.Core.Object.Destroy(root);
        Frames(200);

        Assert.Equal("OnDestroy()", world.Take());
        Assert.Equal(0, Reef.Tweening.Tweens.ActiveCount);
    }

    [Fact]
    public void The_sample_curve_runs_from_start_to_end_with_its_animations_and_stay()
    {
        var text = File.ReadAllText(Path.Combine(RepoPaths.Content, "brelk", "res", "fish_curve", "wave_left_right.json"));
        var curve = FishingDatas.ParseFrom(text);
        // Entering the parsed curve in the dictionary under its file name lets `Create` find it by
        // that name, as it does the curves built in the tests.
        FishingRuntime.DictFishingDatas["wave_left_right.json"] = curve;
        var root = world.Fish();
        world.Lua("rt = FishingRuntime.Create(root, 'wave_left_right.json') listen(rt, 'OnPlay', 'OnAnim', 'OnStayEnter', 'OnStayExit', 'OnComplete') rt:SetDuration(0)");

        // The curve's duration in frames, plus 64 frames, or 2 s, to make room for the stays.
        Frames((int)(curve.Duration * 32f) + 64);

        var heard = world.Take();
        var expectedAnims = curve.Datas.Where(d => d.AnimationName != "").Select(d => "OnAnim(" + d.AnimationName + ")");
        Assert.Equal(expectedAnims, heard.Split(' ').Where(e => e.StartsWith("OnAnim", StringComparison.Ordinal)));
        // Leaves out the first and last way points; a stay on the last one is not entered. Each
        // remaining stay must be entered and left once.
        var stays = curve.Datas.Skip(1).Take(curve.Datas.Count - 2).Count(d => d.StaySec > 0f);
        Assert.Equal(stays, heard.Split(' ').Count(e => e == "OnStayEnter()"));
        Assert.Equal(stays, heard.Split(' ').Count(e => e == "OnStayExit()"));
        Assert.EndsWith("OnComplete()", heard);
        var last = curve.Datas[^1].WayPoint;
        Assert.True((root.transform.localPosition - new Vector3(last.x * Aspect, last.y, last.z)).magnitude < 1e-3f);
    }
}
