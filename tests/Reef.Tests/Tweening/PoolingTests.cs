/*
 * Checks that finished and killed tweens go back to pools and are handed out again without
 * leftovers. The tests watch the library's counters of created and pooled objects and compare
 * references. Killed tweens reach the pool when a frame runs, not at the Kill call, so each test
 * runs a frame before it looks for reuse.
 */
using Reef.Mathematics;
using Reef.Tweening;

namespace Reef.Tests.Tweening;

public sealed class PoolingTests : TweenTest
{
    private static readonly Vector3[] Points = [Vector3.zero, new(1, 1, 0), new(2, 0, 0)];

    /// <summary>
    /// Runs before each test: clears the settings, turns recycling on and then installs the tween
    /// system with them.
    /// </summary>
    public PoolingTests()
    {
        TweenSettings.Reset();
        TweenSettings.Init(recycleAllByDefault: true);
        Tweens.Install();
    }

    [Fact]
    public void Steady_use_reuses_pooled_objects_and_makes_no_new_ones()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        void StartSome()
        {
            var seq = Tweens.Sequence();
            seq.Append(Tweens.LocalPath(a, Points, 0.25f));
            seq.Join(Tweens.LocalRotateBy(b, new Vector3(0, 0, 10), 0.125f));
            seq.AppendInterval(0.0625f);
            Tweens.ShakeScale(b, 0.125f, 0.1f);
            Tweens.LocalMove(b, Vector3.one, 0.0625f);
        }

        // Warm-up. The longest item, the sequence, lasts 0.3125 seconds or five frames, so after
        // 20 frames as many objects end per frame as start, and the count read next should stay
        // put.
        for (var i = 0; i < 20; i++)
        {
            StartSome();
            Run(1);
        }
        var made = Tweens.CreatedCount;
        for (var i = 0; i < 200; i++)
        {
            StartSome();
            Run(1);
        }
        Assert.Equal(made, Tweens.CreatedCount);
        Assert.True(Tweens.PooledCount > 0);
    }

    [Fact]
    public void Pools_hold_no_more_than_the_capacity()
    {
        TweenSettings.SetCapacity(3, 1);
        var t = NewTransform();
        for (var i = 0; i < 10; i++)
        {
            Tweens.LocalMove(t, Vector3.one, 1f).Kill();
            Tweens.Sequence().Kill();
        }
        // No frame ran during the loop, so nothing could be reused and 20 objects were made. This
        // frame returns them, and the pools keep 3 tweens and 1 sequence, 4 in total.
        Run(1);
        Assert.Equal(4, Tweens.PooledCount);
        Assert.Equal(20, Tweens.CreatedCount);
    }

    [Fact]
    public void A_recycled_tween_starts_clean()
    {
        var t = NewTransform();
        var first = Tweens.LocalMove(t, Vector3.one, 1f);
        first.TimeScale = 5f;
        first.CompleteCallback = () => throw new InvalidOperationException("old callback");
        first.Kill();
        Run(1);
        var second = Tweens.LocalScale(t, new Vector3(3, 3, 3), 0.25f);
        // The same object serves a move first and a scale next, so its target property, time scale
        // and callback must all have been reset.
        Assert.Same(first, second);
        Assert.Equal(1f, second.TimeScale);
        // Four frames are the full 0.25 seconds at scale 1. The position staying at zero shows
        // that the old move no longer acts.
        Run(4);
        Assert.Equal(new Vector3(3, 3, 3), t.localScale);
        Assert.Equal(Vector3.zero, t.localPosition);
        Assert.False(Log.Contains("old callback"));
    }

    [Fact]
    public void Without_recycling_killed_tweens_are_not_reused()
    {
        // Undoes the constructor's choice of recycling before any tween is made here.
        TweenSettings.Reset();
        TweenSettings.Init(recycleAllByDefault: false);
        var t = NewTransform();
        var first = Tweens.LocalMove(t, Vector3.one, 1f);
        first.Kill();
        Run(1);
        var second = Tweens.LocalMove(t, Vector3.one, 1f);
        Assert.NotSame(first, second);
        Assert.False(first.IsActive);
    }
}
