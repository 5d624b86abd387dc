/*
 * Covers single tweens: exact values at known times, callback order, killing, time scales,
 * seeking, lost targets, failing callbacks, installation and additive rotation. A test creates a
 * tween through Tweens, usually sets linear easing, advances it with Run and compares the value
 * with the elapsed fraction of the duration. Creating a tween changes nothing at once; the value
 * moves when a later frame runs the tween stage. Frames last 1/16 s, so sixteen of them finish a
 * one-second tween exactly.
 */
using Reef.Core;
using Reef.Mathematics;
using Reef.Tweening;

namespace Reef.Tests.Tweening;

public sealed class TweenBasicsTests : TweenTest
{
    [Fact]
    public void Linear_move_is_at_exact_positions_at_known_times_and_starts_in_the_next_tween_stage()
    {
        var t = NewTransform();
        var tween = Tweens.LocalMove(t, new Vector3(8, 0, 0), 1f);
        tween.Ease = Easing.Linear;
        Assert.Equal(Vector3.zero, t.localPosition);

        // After 4, 12 and 16 frames the elapsed times are 0.25, 0.75 and 1 s, which give x of 2, 6
        // and 8.
        Run(4);
        Near(new Vector3(2, 0, 0), t.localPosition);
        Run(8);
        Near(new Vector3(6, 0, 0), t.localPosition);
        Run(4);
        Near(new Vector3(8, 0, 0), t.localPosition);
        // A finished tween still reports itself complete although it is no longer active or
        // counted.
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Play_pause_complete_and_kill_callbacks_come_in_order()
    {
        var events = new List<string>();
        var value = 0f;
        var tween = Tweens.Float(() => value, v => value = v, 10f, 0.5f);
        tween.Ease = Easing.Linear;
        tween.PlayCallback = () => events.Add("play");
        tween.PauseCallback = () => events.Add("pause");
        tween.CompleteCallback = () => events.Add("complete");
        tween.KillCallback = () => events.Add("kill");

        Run(2);
        // The repeated Pause, like the repeated Play below, must add no event because the state
        // does not change.
        tween.Pause();
        tween.Pause();
        Run(4);
        // Only the two frames before the pause count: 0.125 of 0.5 s is a quarter of 10.
        Near(2.5f, value);
        tween.Play();
        tween.Play();
        // Six frames add 0.375 s to the 0.125 s already played and so reach the end exactly.
        Run(6);

        Assert.Equal(["play", "pause", "play", "complete", "kill"], events);
        Near(10f, value);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_kill_with_complete_moves_to_the_end()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var completed = new List<string>();
        var ta = Tweens.LocalMove(a, new Vector3(4, 0, 0), 1f);
        var tb = Tweens.LocalMove(b, new Vector3(4, 0, 0), 1f);
        ta.Ease = tb.Ease = Easing.Linear;
        ta.CompleteCallback = () => completed.Add("a");
        tb.CompleteCallback = () => completed.Add("b");
        Run(4);

        // Both tweens stand at x 1 here; a must stay there without a completion event, while b
        // jumps to 4 and reports one.
        ta.Kill();
        tb.Kill(complete: true);
        Run(4);

        Near(new Vector3(1, 0, 0), a.localPosition);
        Near(new Vector3(4, 0, 0), b.localPosition);
        Assert.Equal(["b"], completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Time_scale_multiplies_the_frame_time_and_zero_freezes()
    {
        var value = 0f;
        var tween = Tweens.Float(() => value, v => value = v, 1f, 1f);
        tween.Ease = Easing.Linear;
        tween.TimeScale = 2f;
        // Progress adds up over the three scales: 0.125 s times 2 gives 0.25, ten frames at 0 add
        // nothing, and 0.25 s times 0.5 brings it to 0.375.
        Run(2);
        Near(0.25f, value);
        tween.TimeScale = 0f;
        Run(10);
        Near(0.25f, value);
        // A zero scale holds the value but is not a pause, so the tween still counts as playing.
        Assert.True(tween.IsPlaying);
        tween.TimeScale = 0.5f;
        Run(4);
        Near(0.375f, value);
    }

    [Fact]
    public void Engine_time_scale_also_scales_tweens()
    {
        var value = 0f;
        var tween = Tweens.Float(() => value, v => value = v, 1f, 1f);
        tween.Ease = Easing.Linear;
        Time.timeScale = 0.5f;
        // Four frames of 0.25 s at half engine speed give 0.125 without touching the tween's own
        // scale.
        Run(4);
        Near(0.125f, value);
    }

    [Fact]
    public void Negative_time_scale_is_refused_with_a_warning()
    {
        var tween = Tweens.Float(() => 0f, _ => { }, 1f, 1f);
        tween.TimeScale = -3f;
        // The refused value becomes 0 instead of leaving the earlier scale in place.
        Assert.Equal(0f, tween.TimeScale);
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("time scale"));
    }

    [Fact]
    public void Seek_moves_to_any_time_without_changing_the_play_state()
    {
        var t = NewTransform();
        var tween = Tweens.LocalMove(t, new Vector3(10, 0, 0), 2f);
        tween.Ease = Easing.Linear;
        tween.Pause();
        // At 1.5 of 2 s the move is three quarters done; the frames that follow must not carry it
        // on, because it is still paused.
        tween.Seek(1.5f);
        Near(new Vector3(7.5f, 0, 0), t.localPosition);
        Run(3);
        Near(new Vector3(7.5f, 0, 0), t.localPosition);
        tween.Seek(0.5f);
        Near(new Vector3(2.5f, 0, 0), t.localPosition);
        // A time past the end is limited to the duration of 2.
        tween.Seek(99f);
        Assert.Equal(2f, tween.Position);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Tween_of_a_destroyed_target_is_killed_quietly()
    {
        var go = new GameObject("gone");
        var tween = Tweens.LocalMove(go.transform, new Vector3(1, 1, 1), 1f);
        var killed = false;
        tween.KillCallback = () => killed = true;
        Run(2);
        // Immediate destruction means the target is already gone when the next frame updates the
        // tween, which must end with its kill callback and no warning.
        Reef.Core.Object.DestroyImmediate(go);
        Run(2);
        Assert.False(tween.IsActive);
        Assert.True(killed);
        Assert.Empty(Log.Messages(LogLevel.Warning));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        var value = 0f;
        var tween = Tweens.Float(() => value, v => value = v, 1f, 0.25f);
        tween.PlayCallback = () => throw new InvalidOperationException("boom");
        // The tween lasts four frames; reaching 1 shows that the exception thrown by the play
        // callback did not stop the update.
        Run(5);
        Near(1f, value);
        Assert.True(Log.Contains("boom"));
    }

    [Fact]
    public void Kill_target_kills_every_tween_of_that_transform_and_no_other()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        Tweens.LocalMove(a, Vector3.one, 1f);
        Tweens.LocalScale(a, Vector3.zero, 1f);
        var other = Tweens.LocalMove(b, Vector3.one, 1f);
        // The target is matched whatever property is tweened, so both the move and the scale of a
        // are counted.
        Assert.Equal(2, Tweens.KillTarget(a));
        Run(2);
        Assert.Equal(Vector3.zero, a.localPosition);
        Assert.Equal(Vector3.one, a.localScale);
        Assert.True(other.IsActive);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Installing_twice_advances_once_per_frame()
    {
        // The base constructor has already installed the stage. A second registration would
        // advance the tween twice per frame and give 0.5 instead of 0.25.
        Tweens.Install();
        var value = 0f;
        var tween = Tweens.Float(() => value, v => value = v, 1f, 1f);
        tween.Ease = Easing.Linear;
        Run(4);
        Near(0.25f, value);
        // One Uninstall must be enough even after two installs; the value then stands still.
        Tweens.Uninstall();
        Run(4);
        Near(0.25f, value);
    }

    [Fact]
    public void Additive_rotations_add_up_when_they_overlap_and_follow()
    {
        var t = NewTransform();
        // Each tween has to add only its own change since the last frame; if either wrote an
        // absolute rotation, the overlapping one would be lost.
        Tweens.LocalRotateBy(t, new Vector3(0, 0, 90), 0.5f).Ease = Easing.Linear;
        Tweens.LocalRotateBy(t, new Vector3(0, 0, 45), 0.25f).Ease = Easing.OutQuad;
        Run(2);
        // An eighth of a second: a quarter of the first, and three quarters of the second by its easing.
        Near(22.5f + 33.75f, t.localEulerAngles.z, 1e-2f);
        Run(2);
        // Half of the first and all of the second.
        Near(90f, t.localEulerAngles.z, 1e-2f);
        Run(4);
        Near(135f, t.localEulerAngles.z, 1e-2f);
        // Started at 135, this one adds its 90 to the current rotation. Its easing does not matter
        // because only the end is checked.
        Tweens.LocalRotateBy(t, new Vector3(0, 0, 90), 0.25f);
        Run(4);
        Near(225f, t.localEulerAngles.z, 1e-2f);
    }

    [Fact]
    public void Rotate_by_adds_about_the_parent_axes()
    {
        var t = NewTransform();
        t.localRotation = Quaternion.Euler(0, 90, 0);
        Tweens.LocalRotateBy(t, new Vector3(90, 0, 0), 0.25f);
        Run(4);
        // The added turn stands on the left, which applies it about the parent's axes; the reverse
        // order would turn about the object's own axes and end in a different rotation.
        var expected = Quaternion.Euler(90, 0, 0) * Quaternion.Euler(0, 90, 0);
        Assert.True(Quaternion.Angle(expected, t.localRotation) < 0.05f, t.localRotation.ToString());
    }
}
