/*
 * Checks that shake tweens move a transform within their strength and leave it at its starting
 * value when they end, alone and inside a sequence. Each test steps frames of 1/16 s and measures
 * the distance from the starting scale or rotation. The shake pattern itself is not compared; only
 * bounds, decay, timing and the final value are.
 */
using Reef.Mathematics;
using Reef.Tweening;

namespace Reef.Tests.Tweening;

public sealed class ShakeTests : TweenTest
{
    [Fact]
    public void Scale_shake_with_fade_out_decays_and_returns_to_the_start_value()
    {
        var t = NewTransform();
        t.localScale = new Vector3(2, 2, 2);
        var shake = Tweens.ShakeScale(t, 2f, 0.5f, vibrato: 8, randomness: 35f);
        shake.Ease = Easing.Linear;
        var early = 0f;
        var late = 0f;
        // The 32 frames are exactly the 2 s of the shake, so the last one must land on the start
        // value.
        for (var frame = 1; frame <= 32; frame++)
        {
            Run(1);
            var offset = t.localScale - new Vector3(2, 2, 2);
            Assert.True(MathF.Abs(offset.x) <= 0.5f + 1e-5f && MathF.Abs(offset.y) <= 0.5f + 1e-5f && MathF.Abs(offset.z) <= 0.5f + 1e-5f);
            // Peaks are kept for frames 1 to 10 and 24 to 32, since a single frame may happen to
            // pass near zero; the frames between are only checked against the strength.
            if (frame <= 10) early = MathF.Max(early, offset.magnitude);
            else if (frame >= 24) late = MathF.Max(late, offset.magnitude);
        }
        Assert.True(early > 0.2f, "early " + early);
        Assert.True(late < early / 2f, "late " + late + " early " + early);
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
        Assert.False(shake.IsActive);
    }

    [Fact]
    public void Rotation_shake_eased_out_bounce_turns_and_returns_to_the_start_rotation()
    {
        var t = NewTransform();
        t.localRotation = Quaternion.Euler(0, 0, 10);
        var shake = Tweens.ShakeRotation(t, 0.5f, 35f, vibrato: 4, randomness: 35f);
        shake.Ease = Easing.OutBounce;
        var largest = 0f;
        // Eight frames are the full 0.5 s, so the loop's largest angle shows that it turned and
        // the last frame that it came back.
        for (var i = 0; i < 8; i++)
        {
            Run(1);
            largest = MathF.Max(largest, Quaternion.Angle(Quaternion.Euler(0, 0, 10), t.localRotation));
        }
        Assert.True(largest > 5f, "largest " + largest);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 0, 10), t.localRotation) < 1e-2f);
    }

    [Fact]
    public void Screen_shake_steps_run_one_after_another_each_after_its_pause()
    {
        var bg = NewTransform("bg_root");
        var seq = Tweens.Sequence();
        foreach (var (delay, duration) in new[] { (0f, 0.4f), (0.2f, 0.4f) })
        {
            // The interval comes first and the turn is joined to the scale shake, so both start
            // together: at 0 and then at 0.6.
            seq.AppendInterval(delay);
            var scale = Tweens.ShakeScale(bg, duration, 0.01f, 4, 35f, true);
            scale.Ease = Easing.OutBounce;
            seq.Append(scale);
            var turn = Tweens.ShakeRotation(bg, duration, 35f, 4, 35f, true);
            turn.Ease = Easing.OutBounce;
            seq.Join(turn);
        }
        Near(1f, seq.Duration, 1e-5f);

        var moving = new List<int>();
        // The seventeenth frame goes just past the 1 s total, which is a sum of inexact floats and
        // is therefore compared with a tolerance.
        for (var frame = 1; frame <= 17; frame++)
        {
            Run(1);
            if (Quaternion.Angle(Quaternion.identity, bg.localRotation) > 1e-3f || bg.localScale != Vector3.one) moving.Add(frame);
        }
        // Frames end at multiples of 1/16 s: shaking inside (0, 0.4) and (0.6, 1.0) only.
        Assert.All(moving, f => Assert.True(f <= 6 || (f >= 10 && f <= 15), "frame " + f));
        // The check above also passes on an empty list, so these two demand movement in each step.
        Assert.Contains(moving, f => f <= 6);
        Assert.Contains(moving, f => f >= 10);
        Assert.False(seq.IsActive);
        Assert.Equal(Vector3.one, bg.localScale);
    }
}
