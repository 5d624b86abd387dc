/*
 * Checks how WorkerDriver steps coroutines: what a routine may yield, when it resumes, in what
 * order routines run, and how they leave the driver. A test adds iterators and calls Update by
 * hand, so one call stands for one frame. The iterators write to a shared trace as they are
 * stepped, and the asserts compare that trace, and often the driver's Count, with the expected
 * interleaving. Steps builds the plain routine that several tests share.
 */
using System.Collections;
using AssetManager;
using Reef.Core;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Loading;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters for tests
/// that touch engine-wide state such as the log.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WorkerDriverTests
{
    private readonly WorkerDriver driver = new();
    /// <summary>
    /// Iterator bodies run lazily, so a routine that was added but not yet stepped leaves nothing
    /// here. xUnit builds a new instance per test, so the list starts empty.
    /// </summary>
    private readonly List<string> trace = [];

    [Fact]
    public void An_update_without_routines_does_nothing()
    {
        driver.Update();
        Assert.Equal(0, driver.Count);
    }

    [Fact]
    public void A_routine_yielding_null_three_times_is_advanced_in_four_updates_and_removed_in_the_fourth()
    {
        driver.Add(Steps("r", 3));

        var counts = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            driver.Update();
            counts.Add(driver.Count);
        }

        // Three yields need four advances: the fourth runs the code after the last yield, writes
        // "r-end" and ends the routine, so Count drops to 0 within that same update.
        Assert.Equal(["r0", "r1", "r2", "r-end"], trace);
        Assert.Equal([1, 1, 1, 0], counts);
    }

    [Fact]
    public void A_parent_waits_for_its_child_and_resumes_in_the_update_in_which_the_child_ended()
    {
        IEnumerator Parent()
        {
            trace.Add("parent-start");
            yield return Steps("child", 2);
            trace.Add("parent-resumed");
        }
        driver.Add(Parent());

        var perUpdate = new List<string>();
        // Clearing the trace before the update gives one entry per frame. The child is not stepped
        // in the update that yields it, so "child0" comes in the second one. The fourth runs the
        // child's end and the parent's next step together, with no idle frame between.
        for (var i = 0; i < 4; i++)
        {
            trace.Clear();
            driver.Update();
            perUpdate.Add(string.Join(",", trace));
        }

        Assert.Equal(["parent-start", "child0", "child1", "child-end,parent-resumed"], perUpdate);
        Assert.Equal(0, driver.Count);
    }

    [Fact]
    public void A_routine_yielding_an_unfinished_engine_operation_waits_until_it_is_done()
    {
        var op = new AsyncOperation();
        IEnumerator Waiter()
        {
            yield return op;
            trace.Add("after-op");
        }
        driver.Add(Waiter());

        for (var i = 0; i < 5; i++)
            driver.Update();
        // Five updates without progress show that the wait depends on the operation being done and
        // not on a number of frames.
        Assert.Empty(trace);

        op.Complete();
        driver.Update();
        Assert.Equal(["after-op"], trace);
        Assert.Equal(0, driver.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_yielding_an_async_handle_resumes_at_the_first_step_after_it_finished_or_was_cancelled(bool cancel)
    {
        var handle = new AsyncResult<Object>("x", null);
        IEnumerator Waiter()
        {
            yield return handle;
            trace.Add("resumed");
        }
        driver.Add(Waiter());
        driver.Update();
        driver.Update();
        Assert.Empty(trace);

        // Reset on an unfinished handle must end the wait just as a result does; otherwise a
        // routine waiting on a cancelled load would stay in the driver for good.
        if (cancel)
            handle.Reset();
        else
            handle.SetAsFinish(new TextAssetProbe());
        driver.Update();

        Assert.Equal(["resumed"], trace);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_dropped_and_the_routines_behind_it_still_step()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("worker broke");
        }
        driver.Add(Failing());
        driver.Add(Steps("next", 3));
        using var cap = new LogCapture();

        // The first update takes Failing to its yield, the second makes it throw. "next" is
        // stepped in both, so removing the broken routine does not skip the one behind it. Count
        // is 1 because "next" still has steps left.
        driver.Update();
        driver.Update();

        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Exception && e.Exception?.Message == "worker broke");
        Assert.Equal(["next0", "next1"], trace);
        Assert.Equal(1, driver.Count);
    }

    [Fact]
    public void A_routine_added_while_the_last_one_steps_waits_for_the_next_update_but_one_added_earlier_is_reached_now()
    {
        // Each adder appends the next one while it is being stepped.
        IEnumerator Adder(string name)
        {
            trace.Add(name);
            // The name length ends the chain: "a" adds "a+", "a+" adds "a++", and "a++" has three
            // characters and adds nothing.
            if (name.Length < 3)
                driver.Add(Adder(name + "+"));
            yield break;
        }
        driver.Add(Adder("a"));
        driver.Add(Steps("b", 1));

        driver.Update();
        // "a+" is appended behind "b" and reached now; "a++" is appended while "a+", the last one, steps.
        Assert.Equal(["a", "b0", "a+"], trace);

        trace.Clear();
        driver.Update();
        Assert.Equal(["b-end", "a++"], trace);
    }

    [Fact]
    public void Release_drops_every_routine_without_advancing_it()
    {
        driver.Add(Steps("a", 2));
        driver.Add(Steps("b", 2));
        // One update starts both routines, so each is suspended halfway with steps left when
        // Release is called. Any later trace entry would mean that one was still being advanced.
        driver.Update();
        trace.Clear();

        driver.Release();
        driver.Update();

        Assert.Empty(trace);
        Assert.Equal(0, driver.Count);
    }

    [Fact]
    public void DriverIT_of_a_null_routine_reports_it_ended()
    {
        Assert.False(driver.DriverIT(null));
    }

    /// <summary>
    /// A routine with n yields takes n + 1 advances: n write a numbered entry and the last writes
    /// "-end".
    /// </summary>
    private IEnumerator Steps(string name, int yields)
    {
        for (var i = 0; i < yields; i++)
        {
            trace.Add(name + i);
            yield return null;
        }
        trace.Add(name + "-end");
    }

    private sealed class TextAssetProbe : Object;
}
