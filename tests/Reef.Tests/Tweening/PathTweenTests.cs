/*
 * Tests tweens that move a transform along a curve through given points. They check the position
 * over time, way point timing and callbacks, turning along the travel, and paths placed inside a
 * sequence. Tests either advance frames with Run, where 16 frames make one second, or pause the
 * tween and Seek to exact times. Expected values follow from the path moving at constant speed
 * along its measured length, so a way point's time is its share of that length times the duration.
 */
using Reef.Mathematics;
using Reef.Tweening;

namespace Reef.Tests.Tweening;

public sealed class PathTweenTests : TweenTest
{
    /// <summary>
    /// Six units long; with the usual duration of 3 seconds the target moves 2 units a second and
    /// meets a point every 16 frames.
    /// </summary>
    private static readonly Vector3[] Line = [new(0, 0, 0), new(2, 0, 0), new(4, 0, 0), new(6, 0, 0)];

    [Fact]
    public void Path_runs_at_constant_speed_through_every_point()
    {
        var t = NewTransform();
        var path = Tweens.LocalPath(t, Line, 3f);
        // Eight frames are half a second, so x = 1. The tolerance is wider here because the end
        // point is repeated as its own neighbour, which makes the curve parameter uneven in the
        // first segment; in the middle segment it is linear.
        Run(8);
        Near(new Vector3(1, 0, 0), t.localPosition, 0.02f);
        Run(16);
        Near(new Vector3(3, 0, 0), t.localPosition, 1e-3f);
        Run(8);
        Near(new Vector3(4, 0, 0), t.localPosition, 1e-3f);
        Run(16);
        Near(new Vector3(6, 0, 0), t.localPosition);
        Assert.False(path.IsActive);
    }

    // Curves of the kind fish swim: the sample wave (x scaled to a 16:9 screen), a zigzag, uneven spacing, a tight
    // corner, a closed loop, a 3D helix and a plain two-point run whose repeated end points slow the curve parameter.
    public static TheoryData<string, Vector3[]> FishCurves => new()
    {
        { "wave", [new(-12f * 0.8888889f, 0, 0), new(-4f * 0.8888889f, 3, 0), new(4f * 0.8888889f, -3, 0), new(12f * 0.8888889f, 0, 0)] },
        { "zigzag", [new(0, 0, 0), new(4, 3, 0), new(8, -3, 0), new(12, 3, 0), new(16, 0, 0)] },
        { "uneven", [new(0, 0, 0), new(2, 1, 0), new(8, 2, 0), new(10, 5, 0), new(16, 6, 0)] },
        { "corner", [new(0, 0, 0), new(10, 0, 0), new(10, 10, 0)] },
        { "loop", [new(5, 0, 0), new(0, 5, 0), new(-5, 0, 0), new(0, -5, 0), new(5, 0, 0), new(0, 5, 0)] },
        { "helix", [new(3, 0, 0), new(0, 3, 1), new(-3, 0, 2), new(0, -3, 3), new(3, 0, 4)] },
        { "run", [new(0, 0, 0), new(10, 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(FishCurves))]
    public void Equal_time_steps_cover_equal_distances_along_the_curve(string name, Vector3[] points)
    {
        var t = NewTransform(name);
        // A path starts from where its target stands, so the target is put on the first point to
        // keep the curve as listed.
        t.localPosition = points[0];
        var path = Tweens.LocalPath(t, points, 10f, PathMode.Plane, 10);
        // Paused so that position depends on the seeks alone.
        path.Pause();
        const int steps = 600;
        var distances = new float[steps];
        // Puts the target at time 0 before the first distance is taken.
        path.Seek(0f);
        var previous = t.localPosition;
        for (var k = 1; k <= steps; k++)
        {
            path.Seek(10f * k / steps);
            distances[k - 1] = Vector3.Distance(previous, t.localPosition);
            previous = t.localPosition;
        }

        var mean = distances.Average();
        // The largest deviation as a share of the mean, so one 1 % limit suits curves of different
        // lengths.
        var worst = distances.Max(d => MathF.Abs(d - mean)) / mean;
        Assert.True(worst < 0.01f, name + ": a step strays " + (worst * 100f).ToString("F2") + " % from the mean");
    }

    [Theory]
    [MemberData(nameof(FishCurves))]
    public void Each_way_point_is_reached_at_its_share_of_the_measured_length(string name, Vector3[] points)
    {
        var t = NewTransform(name);
        t.localPosition = points[0];
        var path = Tweens.LocalPath(t, points, 10f, PathMode.Plane, 10);
        path.Pause();

        // The table measures each segment with 10 straight pieces; its shares time the way points.
        var lengths = new float[points.Length];
        for (var seg = 0; seg < points.Length - 1; seg++)
        {
            // A segment needs a neighbour on both sides. At the ends the index is clamped, which
            // repeats the end point: for segment 0, a equals b.
            var a = points[Math.Max(seg - 1, 0)];
            var b = points[seg];
            var c = points[seg + 1];
            var d = points[Math.Min(seg + 2, points.Length - 1)];
            var last = b;
            // Starts at 1 because the point at u = 0 is b, already held in last.
            for (var k = 1; k <= 10; k++)
            {
                var u = k / 10f;
                // The uniform Catmull-Rom curve between b and c. At u = 0 only 2b remains, halved
                // to b; at u = 1 the terms sum to 2c, halved to c.
                var p = 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u) + (2f * a - 5f * b + 4f * c - d) * (u * u) + (c - a) * u + 2f * b);
                lengths[seg + 1] += Vector3.Distance(last, p);
                last = p;
            }
            // Turns the segment's own length into a running total from the start, so it must
            // follow the inner loop. The first entry stays 0.
            lengths[seg + 1] += lengths[seg];
        }
        for (var i = 0; i < points.Length; i++)
        {
            var fraction = lengths[i] / lengths[^1];
            Near(fraction, path.WayPointFraction(i), 1e-5f);
            // The tween lasts 10 seconds, so a share of 0.3 is reached at 3 seconds.
            path.Seek(10f * fraction);
            Near(points[i], t.localPosition, 1e-3f);
        }
    }

    [Fact]
    public void Constant_speed_follows_arc_length_not_the_point_spacing()
    {
        var t = NewTransform();
        // The first segment is three times as long as the second, so it takes three quarters of the time.
        var path = Tweens.LocalPath(t, [new(0, 0, 0), new(6, 0, 0), new(8, 0, 0)], 4f);
        path.Pause();
        Near(0.75f, path.WayPointFraction(1), 2e-3f);
        // 0.75 of the 4 seconds. Timing by point count would have put the middle point at 2
        // seconds.
        path.Seek(3f);
        Near(new Vector3(6, 0, 0), t.localPosition, 0.02f);
    }

    [Fact]
    public void Way_point_callback_reports_every_point_reached_or_passed_in_order_from_zero()
    {
        var t = NewTransform();
        var reported = new List<(int index, int frame)>();
        var frame = 0;
        var path = Tweens.LocalPath(t, Line, 3f);
        // The callback reads the captured loop variable when it is called, so each entry holds the
        // frame in which the report came.
        path.WayPointCallback = i => reported.Add((i, frame));
        for (frame = 1; frame <= 48; frame++) Run(1);
        // Point 0 is reported by the first update and not at creation, hence frame 1. The others
        // follow at 1, 2 and 3 seconds.
        Assert.Equal([(0, 1), (1, 16), (2, 32), (3, 48)], reported);
    }

    [Fact]
    public void Seeks_report_the_way_points_they_reach_and_a_seek_back_walks_again_from_the_start()
    {
        var t = NewTransform();
        var reported = new List<int>();
        var path = Tweens.LocalPath(t, Line, 3f);
        path.WayPointCallback = reported.Add;
        path.Pause();

        // At 2.5 seconds x is 5, past the points at 0, 2 and 4. Seeking reports them although the
        // tween is paused.
        path.Seek(2.5f);
        Assert.Equal([0, 1, 2], reported);
        reported.Clear();
        // Going back restarts the walk, so point 0 comes again, and point 1 counts because it lies
        // exactly at 1 second. The forward seek after it continues from there with 2 and 3.
        path.Seek(1f);
        Assert.Equal([0, 1], reported);
        reported.Clear();
        path.Seek(3f);
        Assert.Equal([2, 3], reported);
        reported.Clear();
        path.Seek(0f);
        Assert.Equal([0], reported);
    }

    [Fact]
    public void A_frame_that_passes_several_way_points_reports_each_once()
    {
        var t = NewTransform();
        var reported = new List<int>();
        var path = Tweens.LocalPath(t, Line, 0.125f);
        path.WayPointCallback = reported.Add;
        // The path lasts two frames of 3 units each: the first passes points 0 and 1, the second 2
        // and 3. The third frame must add nothing.
        Run(3);
        Assert.Equal([0, 1, 2, 3], reported);
    }

    [Fact]
    public void The_path_starts_where_its_target_is()
    {
        var t = NewTransform();
        t.localPosition = new Vector3(1, 1, 0);
        var path = Tweens.LocalPath(t, [new(0, 0, 0), new(5, 1, 0)], 1f);
        path.Pause();
        // The target stands at (1, 1, 0), and that wins over the first listed point, (0, 0, 0).
        path.Seek(0f);
        Near(new Vector3(1, 1, 0), t.localPosition);
        path.Seek(1f);
        Near(new Vector3(5, 1, 0), t.localPosition);
    }

    /// <summary>
    /// The angle is that of the travel direction (x, y). Down and to the right is -45 degrees,
    /// which reads back as 315.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 90f)]
    [InlineData(-5f, 0f, 180f)]
    [InlineData(5f, -5f, 315f)]
    public void Plane_look_ahead_turns_the_x_axis_along_the_travel(float x, float y, float expectedZ)
    {
        var t = NewTransform();
        var path = Tweens.LocalPath(t, [Vector3.zero, new(x, y, 0)], 1f);
        path.LookAhead = 0.0001f;
        // Half way along, so the target is still moving when its rotation is read.
        Run(8);
        var e = t.localEulerAngles;
        Near(expectedZ, e.z, 0.05f);
        Near(0f, e.x, 1e-3f);
        Near(0f, e.y, 1e-3f);
        Near(new Vector3(x, y, 0).normalized, t.right, 1e-3f);
    }

    [Fact]
    public void Full_3d_look_ahead_points_forward_at_the_point_ahead_and_keeps_facing_at_the_end()
    {
        var t = NewTransform();
        var path = Tweens.LocalPath(t, [Vector3.zero, new(0, 0, -3), new(0, 4, -3)], 2f, PathMode.Full3D);
        path.LookAhead = 0.0001f;
        path.Pause();
        // A quarter of the time, still on the first leg, which runs towards negative z.
        path.Seek(0.5f);
        var facing = t.forward;
        var here = t.localPosition;
        // A tiny step further gives the real direction of travel to compare with. Facing and
        // position must be read before this seek, as it overwrites both.
        path.Seek(0.502f);
        Near((t.localPosition - here).normalized, facing, 1e-2f);
        Assert.True(facing.z < -0.9f);
        path.Seek(2f);
        // Past the end there is nothing ahead: the target keeps facing along its last stretch, straight up.
        Near(new Vector3(0, 1, 0), t.forward, 1e-2f);
    }

    [Fact]
    public void Without_look_ahead_the_rotation_is_untouched()
    {
        var t = NewTransform();
        t.localRotation = Quaternion.Euler(0, 0, 30);
        Tweens.LocalPath(t, Line, 1f);
        // The path is under way here; with no look ahead set it moves the target but leaves the 30
        // degrees alone.
        Run(8);
        Near(30f, t.localEulerAngles.z, 1e-3f);
    }

    [Fact]
    public void A_single_point_path_reports_way_point_zero_and_completes()
    {
        var t = NewTransform();
        t.localPosition = new Vector3(2, 2, 2);
        var reported = new List<int>();
        // One point means no segment and no length to divide by, and the duration is 0 as well. A
        // single frame must still report the point and finish the tween.
        var path = Tweens.LocalPath(t, [new Vector3(2, 2, 2)], 0f);
        path.WayPointCallback = reported.Add;
        Run(1);
        Assert.Equal([0], reported);
        Assert.False(path.IsActive);
        Near(new Vector3(2, 2, 2), t.localPosition);
    }

    [Fact]
    public void A_paused_sequence_seeked_then_played_reports_way_points_before_it_plays()
    {
        // The fish timeline: a path appended at 0, turns inserted, paused after building, then seeked and played.
        var root = NewTransform("root");
        var view = NewTransform("view");
        var log = new List<string>();
        var seq = Tweens.Sequence();
        var path = Tweens.LocalPath(root, Line, 3f);
        path.WayPointCallback = i => log.Add("wp" + i);
        seq.Append(path);
        var turn = Tweens.LocalRotateBy(view, new Vector3(0, 0, 90), 1f);
        // Linear, so that half of the turn's time gives half of its angle.
        turn.Ease = Easing.Linear;
        seq.Insert(1f, turn);
        seq.PlayCallback = () => log.Add("play");
        seq.PauseCallback = () => log.Add("pause");
        seq.CompleteCallback = () => log.Add("complete");
        seq.Pause();

        // The path has run 1.5 seconds, which is x = 3 and past points 0 and 1. The turn started
        // at 1, so it is half done at 45 degrees. The reports come during the seek, ahead of
        // "play".
        seq.Seek(1.5f);
        seq.Play();
        Assert.Equal(["pause", "wp0", "wp1", "play"], log);
        Near(new Vector3(3, 0, 0), root.localPosition, 1e-3f);
        Near(45f, view.localEulerAngles.z, 1e-2f);

        // The remaining 1.5 seconds: points 2 and 3 at 2 and 3 seconds, then completion after the
        // last point. The turn ended at 2 seconds and holds its 90 degrees.
        Run(24);
        Assert.Equal(["pause", "wp0", "wp1", "play", "wp2", "wp3", "complete"], log);
        Near(90f, view.localEulerAngles.z, 1e-2f);
    }

    [Fact]
    public void Changing_the_sequence_time_scale_inside_a_way_point_callback_takes_effect_at_once()
    {
        var t = NewTransform();
        var seq = Tweens.Sequence();
        var path = Tweens.LocalPath(t, Line, 3f);
        path.WayPointCallback = i =>
        {
            if (i == 1) seq.TimeScale = 0f;
        };
        seq.Append(path);
        Run(40);
        // Point 1 is reached in frame 16 and the scale of 0 holds the target there. At normal
        // speed, 40 frames would have carried it to x = 5. A scale of 0 is not a pause, so the
        // sequence still counts as playing.
        Near(new Vector3(2, 0, 0), t.localPosition, 1e-3f);
        Assert.True(seq.IsPlaying);
    }
}
