/*
 * Checks which wait objects Yielders shares, which it creates anew, and how long they hold a
 * coroutine. The caching tests compare references, two tests advance a fixed wait by hand with
 * MoveNext, and the timing tests start local iterators on a RoutineHost and move the clocks with
 * Run. The engine's clocks are static, so they are reset before and after each test.
 */
using System.Collections;
using Reef.Core;

namespace Shoal.Tests.Common;

[Collection(EngineCollection.Name)]
public sealed class YieldersTests : IDisposable
{
    // Frames and fixed steps of 1/32 s keep every clock exact.
    private const float Dt = 1f / 32f;

    public YieldersTests()
    {
        Engine.Reset();
        // Set after the reset, so the test runs on this step whatever the reset does to the time
        // settings.
        Time.fixedDeltaTime = Dt;
    }

    public void Dispose() => Engine.Reset();

    public sealed class RoutineHost : Behaviour
    {
    }

    private static RoutineHost NewHost() => new GameObject("routines").AddComponent<RoutineHost>();

    private static void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Dt);
    }

    [Fact]
    public void WaitForSeconds_is_cached_by_its_exact_value()
    {
        var one = Yielders.WaitForSeconds(1f);
        // This literal becomes the next float above 1, about 1.00000012, so a cache that compared
        // with a tolerance would merge the two.
        var almostOne = Yielders.WaitForSeconds(1.0000001f);

        Assert.Same(one, Yielders.WaitForSeconds(1f));
        Assert.NotSame(one, almostOne);
        Assert.Same(almostOne, Yielders.WaitForSeconds(1.0000001f));
        Assert.Equal(1f, one.seconds);
        Assert.Equal(1.0000001f, almostOne.seconds);
    }

    [Fact]
    public void WaitForSeconds_keeps_every_value_it_has_seen_beyond_its_first_size()
    {
        // ToArray makes the 300 calls happen here, once. Left lazy, the query would call Yielders
        // again on each enumeration, and the later comparison would prove nothing about the first
        // objects.
        var first = Enumerable.Range(0, 300).Select(i => Yielders.WaitForSeconds(1000f + i)).ToArray();

        var again = Enumerable.Range(0, 300).Select(i => Yielders.WaitForSeconds(1000f + i)).ToArray();

        Assert.Equal(first, again);
        Assert.Equal(300, first.Distinct().Count());
        // A lower bound, because the cache is static and may already hold values from other tests.
        Assert.True(Yielders.CachedCount >= 300);
    }

    [Fact]
    public void WaitForSecondsRealtime_makes_a_new_object_each_call()
    {
        var a = Yielders.WaitForSecondsRealtime(1f);
        var b = Yielders.WaitForSecondsRealtime(1f);

        Assert.NotSame(a, b);
        Assert.Equal(1f, a.waitTime);
    }

    [Fact]
    public void EndOfFrame_and_FixedUpdate_are_shared_instances()
    {
        Assert.Same(Yielders.EndOfFrame, Yielders.EndOfFrame);
        Assert.Same(Yielders.FixedUpdate, Yielders.FixedUpdate);
        Assert.IsType<WaitForEndOfFrame>(Yielders.EndOfFrame);
        Assert.IsType<WaitForFixedUpdate>(Yielders.FixedUpdate);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WaitForFixedSeconds_of_zero_or_less_finishes_at_its_first_step(float seconds)
    {
        // The first advance already reports the end, so a wait of 0 or -1 seconds yields no fixed
        // step.
        var wait = Yielders.WaitForFixedSeconds(seconds);

        Assert.False(wait.MoveNext());
    }

    [Fact]
    public void WaitForFixedSeconds_yields_the_shared_fixed_step_wait_until_its_time()
    {
        var wait = Yielders.WaitForFixedSeconds(0.5f);

        Assert.True(wait.MoveNext());
        Assert.Same(Yielders.FixedUpdate, wait.Current);
    }

    [Fact]
    public void WaitForFixedSeconds_cannot_be_reset()
    {
        var wait = Yielders.WaitForFixedSeconds(1f);
        wait.MoveNext();

        Assert.Throws<NotSupportedException>(wait.Reset);
    }

    [Fact]
    public void WaitForFixedSeconds_counts_from_its_first_advance_not_from_its_creation()
    {
        var host = NewHost();
        var wait = Yielders.WaitForFixedSeconds(0.5f);
        float? startedAt = null;
        float? endedAt = null;
        // 64 frames of 1/32 s bring the clock to 2 s with the wait created but not advanced. Its
        // 0.5 s then ends at 2.5; counted from creation it would have been over before the routine
        // began.
        Run(64);

        host.StartCoroutine(Waiter());
        Run(32);

        Assert.Equal(2f, startedAt);
        Assert.Equal(2.5f, endedAt);

        IEnumerator Waiter()
        {
            startedAt = Time.fixedTime;
            yield return wait;
            endedAt = Time.fixedTime;
        }
    }

    [Fact]
    public void One_cached_wait_yielded_by_two_routines_pauses_each_for_its_full_length()
    {
        var host = NewHost();
        var wait = Yielders.WaitForSeconds(0.25f);
        var waited = new List<(string Name, float Yielded, float Resumed)>();
        Run(1);

        host.StartCoroutine(Waiter("first"));
        // The wait lasts 0.25 / (1/32) = 8 frames, so the second routine joins when the first is
        // halfway through. A countdown kept in the shared object would make one of them resume at
        // the wrong time.
        Run(4);
        host.StartCoroutine(Waiter("second"));
        Run(16);

        Assert.Equal(["first", "second"], waited.Select(w => w.Name));
        Assert.All(waited, w => Assert.Equal(0.25f, w.Resumed - w.Yielded));
        Assert.Equal(4 * Dt, waited[1].Yielded - waited[0].Yielded);

        IEnumerator Waiter(string name)
        {
            var yielded = Time.time;
            yield return wait;
            // Added only on resuming, so the list order is the order of finishing, and a routine
            // that never resumed would be missing from it.
            waited.Add((name, yielded, Time.time));
        }
    }
}
