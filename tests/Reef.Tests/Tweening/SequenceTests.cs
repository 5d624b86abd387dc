/*
 * Checks how a sequence lays out tweens, intervals and callbacks on one time line, and how it
 * plays, seeks, completes and kills them. The tests build sequences mostly from the linear moves
 * that Move makes, then step frames with Run or jump with Seek, and compare transforms and
 * recorded callbacks with values worked out by hand. A frame is 1/16 s, so four frames are exactly
 * 0.25 s. The inherited constructor installs the tween stage before each test, and Run needs it to
 * advance anything.
 */
using Reef.Mathematics;
using Reef.Tweening;

namespace Reef.Tests.Tweening;

public sealed class SequenceTests : TweenTest
{
    /// <summary>
    /// Linear easing makes x proportional to the elapsed time, so a test can expect the end value
    /// times the fraction played; another ease would break those numbers.
    /// </summary>
    private static Tween Move(Reef.Core.Transform t, float x, float duration)
    {
        var tween = Tweens.LocalMove(t, new Vector3(x, 0, 0), duration);
        tween.Ease = Easing.Linear;
        return tween;
    }

    [Fact]
    public void Appended_joined_inserted_tweens_intervals_and_callbacks_run_at_their_times()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var c = NewTransform("c");
        var calls = new List<float>();
        var seq = Tweens.Sequence();
        // Resulting times: a runs from 0.25 to 0.75, b joins at a's start and ends at 0.5, the
        // appended callback sits at 0.75, and c runs from 0.5 to 1.5, which sets the total
        // duration.
        seq.AppendInterval(0.25f)
            .Append(Move(a, 4, 0.5f))
            .Join(Move(b, 2, 0.25f))
            .AppendCallback(() => calls.Add(seq.Position))
            .Insert(0.5f, Move(c, 1, 1f))
            .InsertCallback(0.125f, () => calls.Add(seq.Position));
        Assert.Equal(1.5f, seq.Duration);

        Run(2);
        Assert.Equal([0.125f], calls);
        Assert.Equal(Vector3.zero, a.localPosition);
        Run(2);
        Near(Vector3.zero, a.localPosition);
        // This reaches 0.5 s: a is halfway to 4, b is at its end and c is only about to start.
        Run(4);
        Near(new Vector3(2, 0, 0), a.localPosition);
        Near(new Vector3(2, 0, 0), b.localPosition);
        Near(Vector3.zero, c.localPosition);
        Run(4);
        Near(new Vector3(4, 0, 0), a.localPosition);
        Near(new Vector3(0.25f, 0, 0), c.localPosition);
        Assert.Equal([0.125f, 0.75f], calls);
        Run(12);
        Near(new Vector3(1, 0, 0), c.localPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_plays_when_made_and_reports_play_pause_complete_and_kill()
    {
        var events = new List<string>();
        var seq = Tweens.Sequence();
        seq.AppendInterval(0.25f);
        seq.PlayCallback = () => events.Add("play");
        seq.PauseCallback = () => events.Add("pause");
        seq.CompleteCallback = () => events.Add("complete");
        seq.KillCallback = () => events.Add("kill");
        Assert.True(seq.IsPlaying);
        // No frame has run yet, so pause is the first event recorded; the four frames below then
        // cover the whole 0.25 s interval.
        seq.Pause();
        seq.Play();
        Run(4);
        Assert.Equal(["pause", "play", "complete", "kill"], events);
    }

    [Fact]
    public void Seek_puts_every_tween_in_its_state_at_that_time_both_ways()
    {
        var a = NewTransform("a");
        var r = NewTransform("r");
        var seq = Tweens.Sequence();
        seq.Append(Move(a, 10, 1f));
        var turn = Tweens.LocalRotateBy(r, new Vector3(0, 0, 90), 1f);
        turn.Ease = Easing.Linear;
        seq.Insert(1f, turn);
        seq.Pause();

        // Half a second into the turn that starts at 1 s gives 45 degrees, while the move before
        // it must already be at its end.
        seq.Seek(1.5f);
        Near(new Vector3(10, 0, 0), a.localPosition);
        Near(45f, r.localEulerAngles.z, 1e-2f);
        // Going back to before the turn's start must undo the turn completely, not just stop it.
        seq.Seek(0.5f);
        Near(new Vector3(5, 0, 0), a.localPosition);
        Near(0f, Quaternion.Angle(Quaternion.identity, r.localRotation), 1e-2f);
        // Seeking a paused sequence to its very end applies the end state but neither completes
        // nor kills it.
        seq.Seek(2f);
        Near(90f, r.localEulerAngles.z, 1e-2f);
        Assert.True(seq.IsActive);
        Assert.False(seq.IsComplete);
    }

    [Fact]
    public void Callbacks_do_not_run_again_on_a_seek_back_but_do_when_passed_again()
    {
        var calls = 0;
        var seq = Tweens.Sequence();
        seq.AppendInterval(1f).InsertCallback(0.5f, () => calls++);
        seq.Pause();
        // Passing 0.5 forwards counts once, going back to 0.25 adds nothing, and passing 0.5 again
        // on the way to 1 makes two.
        seq.Seek(0.75f);
        seq.Seek(0.25f);
        Assert.Equal(1, calls);
        seq.Seek(1f);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Sequence_time_scale_scales_its_tweens()
    {
        var a = NewTransform();
        var seq = Tweens.Sequence().Append(Move(a, 8, 1f));
        seq.TimeScale = 2f;
        // Two frames are 0.125 s, doubled to 0.25 s of the one-second move, so x is a quarter of
        // 8.
        Run(2);
        Near(new Vector3(2, 0, 0), a.localPosition);
        seq.TimeScale = 0f;
        Run(4);
        Near(new Vector3(2, 0, 0), a.localPosition);
    }

    [Fact]
    public void Killing_a_sequence_without_completing_stops_its_tweens_where_they_are()
    {
        var a = NewTransform();
        var completed = false;
        var inner = Move(a, 8, 1f);
        inner.CompleteCallback = () => completed = true;
        var seq = Tweens.Sequence().Append(inner);
        Run(4);
        seq.Kill();
        // Twenty frames are 1.25 s, more than the 0.75 s the move had left, so a tween still
        // running would have reached 8.
        Run(20);
        Near(new Vector3(2, 0, 0), a.localPosition);
        Assert.False(inner.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Kill_target_stops_a_nested_tween_and_the_sequence_keeps_its_timing()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var seq = Tweens.Sequence().Append(Move(a, 8, 1f)).Join(Move(b, 8, 1f));
        Run(4);
        // The count of 1 shows that the search reaches tweens inside a sequence and leaves b's
        // tween alone.
        Assert.Equal(1, Tweens.KillTarget(a));
        Run(4);
        Near(new Vector3(2, 0, 0), a.localPosition);
        Near(new Vector3(4, 0, 0), b.localPosition);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void A_tween_cannot_join_two_sequences_and_nested_tweens_are_not_controlled_alone()
    {
        var a = NewTransform();
        var move = Move(a, 1, 1f);
        var first = Tweens.Sequence().Append(move);
        // The tween stays with the first sequence; the second append is refused with a warning and
        // adds no length.
        var second = Tweens.Sequence().Append(move);
        Assert.Equal(1f, first.Duration);
        Assert.Equal(0f, second.Duration);
        move.Pause();
        Assert.True(first.IsPlaying);
        // One warning comes from the second append and one from pausing the nested tween directly.
        Assert.Equal(2, Log.Messages(Reef.Core.LogLevel.Warning).Count(m => m.Contains("sequence")));
    }

    [Fact]
    public void Complete_moves_every_tween_to_its_end_and_runs_remaining_callbacks()
    {
        var a = NewTransform();
        var called = false;
        var seq = Tweens.Sequence().Append(Move(a, 3, 1f)).AppendCallback(() => called = true);
        // No frame has run, so both the end position and the callback must come from Complete
        // itself.
        seq.Complete();
        Near(new Vector3(3, 0, 0), a.localPosition);
        Assert.True(called);
        Assert.False(seq.IsActive);
    }
}
