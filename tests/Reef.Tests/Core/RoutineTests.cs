/*
 * Covers coroutines, the instructions they can wait on, asynchronous operations and delayed
 * invokes. A test starts local iterator methods on a host behaviour, steps frames of 0.02 seconds,
 * and checks a counter or journal that the iterators write to through captured variables. The step
 * up to the first yield runs inside StartCoroutine, so some entries exist before any frame. Later
 * steps depend on frames, on scaled or real time, or on the test completing an operation or
 * raising a flag.
 */
using System.Collections;
using Reef.Core;
using Object = Reef.Core.Object;

namespace Reef.Tests.Core;

public sealed class RoutineTests : EngineTest
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Makes the protected progress and completion calls public, so a test decides when the
    /// operation moves and ends.
    /// </summary>
    private sealed class Operation : AsyncOperation
    {
        public void Advance(float p) => ReportProgress(p);

        public void Finish() => Complete();
    }

    private sealed class Flag : CustomYieldInstruction
    {
        public bool Raised;

        /// <summary>
        /// The routine goes on in the first frame that finds this false, so raising the flag
        /// between frames is enough.
        /// </summary>
        public override bool keepWaiting => !Raised;
    }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void First_step_runs_inside_the_call_and_null_waits_one_frame()
    {
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(Time.frameCount);
            yield return null;
            steps.Add(Time.frameCount);
            yield return null;
            steps.Add(Time.frameCount);
        }

        Frames(1);
        var co = NewHost().StartCoroutine(Body());
        // One frame has passed, so the first entry is 1, written before StartCoroutine returns.
        // The two nulls then give 2 and 3.
        Assert.Equal([1], steps);
        Frames(2);
        Assert.Equal([1, 2, 3], steps);
        Assert.True(co.isDone);
    }

    public enum Ending
    {
        StopCoroutine,
        StopAll,
        ObjectDestroyed,
        StopsItself,
    }

    [Theory]
    [InlineData(Ending.StopCoroutine)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.ObjectDestroyed)]
    [InlineData(Ending.StopsItself)]
    public void A_routine_that_ends_early_runs_its_finally_blocks_innermost_first(Ending ending)
    {
        var released = new List<string>();
        var host = NewHost();
        // Captured by Inner, which reads it in the second frame, long after StartCoroutine has
        // returned and set it.
        Coroutine? co = null;
        IEnumerator Inner()
        {
            try
            {
                yield return null;
                yield return null;
                // The iterator is still running here and cannot be disposed, so it goes on to its
                // next yield; only there can the finally blocks run.
                if (ending == Ending.StopsItself) host.StopCoroutine(co);
                yield return null;
                // Reached only if the stop failed: the third null would end in the third frame,
                // which the test does step.
                released.Add("never");
            }
            finally
            {
                released.Add("inner");
            }
        }
        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                released.Add("outer");
            }
        }

        co = host.StartCoroutine(Outer());
        // The start reaches the first null and this frame moves on to the second, so both try
        // blocks are open when the routine is ended.
        Frames(1);
        Assert.Empty(released);
        // StopsItself has no case, because Inner makes that call in the next frame.
        switch (ending)
        {
            case Ending.StopCoroutine: host.StopCoroutine(co); break;
            case Ending.StopAll: host.StopAllCoroutines(); break;
            case Ending.ObjectDestroyed: Object.DestroyImmediate(host.gameObject); break;
        }
        Frames(2);

        Assert.Equal(["inner", "outer"], released);
        Assert.True(co.isDone);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_real_time_waits()
    {
        var scaledDone = false;
        var realDone = false;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.1f);
            scaledDone = true;
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.1f);
            realDone = true;
        }

        var host = NewHost();
        host.StartCoroutine(Scaled());
        host.StartCoroutine(Real());
        Time.timeScale = 0f;
        // Ten steps of 0.02 cover 0.2 unscaled seconds, enough for the real-time wait of 0.1,
        // while scaled time stands at zero.
        Frames(10);
        Assert.True(realDone);
        Assert.False(scaledDone);
        Assert.Equal(0f, Time.time);

        Time.timeScale = 1f;
        // The scaled wait begins to count only now: four steps give 0.08 and the fifth reaches
        // 0.1.
        Frames(4);
        Assert.False(scaledDone);
        Frames(1);
        Assert.True(scaledDone);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent()
    {
        var journal = new List<string>();
        var host = NewHost();
        IEnumerator Inner(string name)
        {
            journal.Add(name + "1");
            yield return null;
            journal.Add(name + "2");
        }
        IEnumerator Outer()
        {
            journal.Add("outer-begin");
            // Yielding a bare iterator runs it as part of this routine. Its first step comes
            // without a frame between, which is why nested1 is already there when StartCoroutine
            // returns.
            yield return Inner("nested");
            journal.Add("outer-middle");
            // Here the inner routine is started on its own and the outer waits for its handle; the
            // journal must read the same way as for the bare iterator.
            yield return host.StartCoroutine(Inner("started"));
            journal.Add("outer-end");
        }

        host.StartCoroutine(Outer());
        Assert.Equal("outer-begin nested1", string.Join(" ", journal));
        Frames(3);
        Assert.Equal("outer-begin nested1 nested2 outer-middle started1 started2 outer-end", string.Join(" ", journal));
    }

    [Fact]
    public void A_routine_ends_with_its_behaviour()
    {
        var count = 0;
        IEnumerator Counting()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }

        var destroyed = NewHost();
        var routine = destroyed.StartCoroutine(Counting());
        var deactivated = NewHost();
        deactivated.StartCoroutine(Counting());
        Frames(2);
        // Two routines count once at the start and once in each of two frames: 2 x 3 = 6.
        Assert.Equal(6, count);

        Object.Destroy(destroyed.gameObject);
        deactivated.gameObject.SetActive(false);
        Frames(1);
        // Taken after the frame rather than fixed at 6, since an object marked for destruction
        // still gets that frame and may count once more.
        var after = count;
        Frames(3);
        Assert.Equal(after, count);
        Assert.True(routine.isDone);
        // Checks that the engine also dropped the ended routines from its waiting set, not just
        // that they stopped counting.
        Assert.Equal(0, Engine.WaitingRoutineCount);
    }

    [Fact]
    public void Waits_for_fixed_step_end_of_frame_operations_and_conditions()
    {
        var journal = new List<string>();
        var op = new Operation();
        var flag = new Flag();
        // These hooks mark fixed points of a frame, so the journal shows between which stages each
        // kind of wait resumes.
        Engine.AddHook(EngineStage.Physics, () => journal.Add("physics"));
        Engine.AddHook(EngineStage.Render, () => journal.Add("render"));
        Engine.AddHook(EngineStage.FrameEnd, () => journal.Add("|"));
        IEnumerator Body()
        {
            yield return new WaitForFixedUpdate();
            journal.Add("after-fixed");
            yield return new WaitForEndOfFrame();
            journal.Add("end-of-frame");
            yield return op;
            journal.Add("op-done");
            yield return flag;
            journal.Add("flag");
        }

        NewHost().StartCoroutine(Body());
        Frames(1);
        // Progress alone does not wake the routine; the second frame holds only "physics render".
        op.Advance(0.5f);
        Frames(1);
        Assert.Equal(0.5f, op.progress);
        op.Finish();
        Frames(1);
        flag.Raised = true;
        Frames(1);
        // The fixed wait resumes right after physics and the end-of-frame wait after render but
        // before the frame closes. The operation and the flag resume between physics and render,
        // in the first frame after each is set.
        Assert.Equal("physics after-fixed render end-of-frame | physics render | physics op-done render | physics flag render |", string.Join(" ", journal));
    }

    [Fact]
    public void Stopping_and_faulting_routines()
    {
        var host = NewHost();
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("routine fault");
        }

        var a = host.StartCoroutine(Forever());
        var b = Forever();
        // Started from a kept iterator, so that it can be stopped through that iterator, while a
        // is stopped through its returned handle.
        host.StartCoroutine(b);
        host.StartCoroutine(Faulty());
        Frames(1);
        host.StopCoroutine(a);
        host.StopCoroutine(b);
        var stopped = steps;
        Frames(2);
        Assert.Equal(stopped, steps);
        Assert.Contains(Log.Messages(LogLevel.Exception), m => m.Contains("routine fault"));
        // The faulted routine must leave the waiting set too, like the two that were stopped.
        Assert.Equal(0, Engine.WaitingRoutineCount);
    }

    [Fact]
    public void Completion_handlers_run_once_and_late_handlers_at_once()
    {
        var op = new Operation();
        var calls = 0;
        op.completed += _ => calls++;
        op.Advance(0.3f);
        op.Advance(0.1f);
        // The later report of 0.1 is ignored, as progress does not go backwards.
        Assert.Equal(0.3f, op.progress);
        op.Finish();
        op.Finish();
        Assert.Equal(1, calls);
        // The operation is already done, so the handler runs during the subscription itself, and
        // the earlier one is not called again.
        op.completed += _ => calls++;
        Assert.Equal(2, calls);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
    }

    private sealed class Ticker : Behaviour
    {
        public readonly List<float> Times = [];

        private void Tick() => Times.Add(Time.time);
    }

    [Fact]
    public void Invoke_repeating_follows_scaled_time_until_cancelled()
    {
        var ticker = new GameObject("t").AddComponent<Ticker>();
        ticker.InvokeRepeating("Tick", 0.1f, 0.2f);
        ticker.Invoke("Missing", 0f);
        // 25 steps make 0.5 seconds of scaled time, which holds ticks at 0.1, 0.3 and 0.5.
        Frames(25);
        Assert.Equal(3, ticker.Times.Count);
        // Compared to three decimals, because the time is a sum of float steps.
        Assert.Equal(0.1f, ticker.Times[0], 3);
        Assert.Equal(0.3f, ticker.Times[1], 3);
        Assert.True(ticker.IsInvoking("Tick"));
        ticker.CancelInvoke("Tick");
        // Another half second would have brought further ticks had the cancel failed.
        Frames(25);
        Assert.Equal(3, ticker.Times.Count);
        Assert.False(ticker.IsInvoking());
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("'Missing'"));
    }
}
