/*
 * Steps coroutines and parks each unfinished one by the wait it yielded. Start runs the first step
 * at once; after that RunFrame, RunFixed and RunEndOfFrame resume what their lists hold. Step
 * drives the top enumerator of the routine's stack and records the outcome in wait, until and
 * target. Place turns wait into a list, and Ready reads these fields to decide whether a
 * frame-list entry may go on. A routine marked done is dropped when its list next runs.
 */
using System.Collections;

namespace Reef.Core;

// Holds every waiting routine in exactly one list by what it waits for: the frame list (resumed after the
// updates, before EngineStage.Tweens), the fixed-step list and the end-of-frame list. Each run swaps its list for an empty one first, so a routine
// that waits again joins the next run, and nothing allocates per frame.
internal static class RoutineScheduler
{
    static RoutineScheduler() => StaticState.Register(typeof(RoutineScheduler), Reset, ResetScope.Engine);

    private static List<Coroutine> frame = [];
    private static List<Coroutine> frameSpare = [];
    private static List<Coroutine> fixedStep = [];
    private static List<Coroutine> fixedSpare = [];
    private static List<Coroutine> endOfFrame = [];
    private static List<Coroutine> endOfFrameSpare = [];

    /// <summary>
    /// Routines already done still count until their list next runs.
    /// </summary>
    public static int WaitingCount => frame.Count + fixedStep.Count + endOfFrame.Count;

    public static void Start(Coroutine co)
    {
        // Set before the step, so a routine started in frame 10 that yields null resumes in frame
        // 11, even if the frame run of 10 is still to come.
        co.lastStepFrame = Time.frameCount;
        Step(co);
        if (!co.done) Place(co);
    }

    public static void RunFrame() => Run(ref frame, ref frameSpare, checkReady: true);

    public static void RunFixed() => Run(ref fixedStep, ref fixedSpare, checkReady: false);

    public static void RunEndOfFrame() => Run(ref endOfFrame, ref endOfFrameSpare, checkReady: false);

    public static void Reset()
    {
        // The spares are included because, during a run, the list being walked is the spare; a
        // Reset from inside a step thus marks its routines done and ends that loop.
        foreach (var list in new[] { frame, frameSpare, fixedStep, fixedSpare, endOfFrame, endOfFrameSpare })
        {
            foreach (var co in list) co.done = true;
            list.Clear();
        }
    }

    private static void Run(ref List<Coroutine> list, ref List<Coroutine> spare, bool checkReady)
    {
        var current = list;
        list = spare;
        spare = current;
        for (var i = 0; i < current.Count; i++)
        {
            var co = current[i];
            if (co.done) continue;
            if (checkReady && !Ready(co))
            {
                // A routine whose keepWaiting threw also passes here once; the done check drops it
                // in the next run.
                list.Add(co);
                continue;
            }
            co.lastStepFrame = Time.frameCount;
            Step(co);
            if (!co.done) Place(co);
        }
        current.Clear();
    }

    private static bool Ready(Coroutine co)
    {
        switch (co.wait)
        {
            case RoutineWait.NextFrame:
                return co.lastStepFrame < Time.frameCount;
            // No frame test here: a zero-second wait placed before the frame run can end in that
            // same frame.
            case RoutineWait.ScaledTime:
                return Time.timeExact + Time.TimeEpsilon >= co.until;
            case RoutineWait.RealTime:
                return Time.realtimeExact + Time.TimeEpsilon >= co.until;
            case RoutineWait.Routine:
                // If the other routine finishes earlier in this same run, the waiter resumes in it
                // too; if the waiter comes first in the list, it resumes a frame later.
                return ((Coroutine)co.target!).done;
            case RoutineWait.Operation:
                return ((AsyncOperation)co.target!).isDone;
            case RoutineWait.Custom:
                try
                {
                    return !((CustomYieldInstruction)co.target!).keepWaiting;
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    co.Finish();
                    return false;
                }
            default:
                return true;
        }
    }

    private static void Place(Coroutine co)
    {
        switch (co.wait)
        {
            case RoutineWait.FixedStep: fixedStep.Add(co); break;
            case RoutineWait.EndOfFrame: endOfFrame.Add(co); break;
            default: frame.Add(co); break;
        }
    }

    // Advances the routine to its next wait. A yielded enumerator is pushed and stepped at once; when the top
    // enumerator ends, the one below it goes on in the same step.
    private static void Step(Coroutine co)
    {
        co.target = null;
        while (!co.done)
        {
            var top = co.stack[^1];
            bool moved;
            // A stop from inside MoveNext shows up as done once it returns; the flag marks that
            // time, and the stack is disposed only afterwards.
            co.stepping = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                co.stepping = false;
                co.Finish();
                return;
            }
            co.stepping = false;
            if (co.done)
            {
                // Stopped from inside its own step.
                co.DisposeStack();
                return;
            }
            if (!moved)
            {
                co.stack.RemoveAt(co.stack.Count - 1);
                if (co.stack.Count == 0)
                {
                    co.Finish();
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.wait = RoutineWait.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.wait = RoutineWait.ScaledTime;
                    // Yielded at time 10 with 2 seconds, until becomes 12, an absolute time that
                    // later frames only compare against.
                    co.until = Time.timeExact + w.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.wait = RoutineWait.RealTime;
                    co.until = Time.realtimeExact + r.waitTime;
                    return;
                case WaitForFixedUpdate:
                    co.wait = RoutineWait.FixedStep;
                    return;
                case WaitForEndOfFrame:
                    co.wait = RoutineWait.EndOfFrame;
                    return;
                case Coroutine other:
                    // A finished routine needs no wait, and one waiting for itself would never
                    // end, so both go straight on to the next MoveNext.
                    if (other.done || other == co) continue;
                    co.wait = RoutineWait.Routine;
                    co.target = other;
                    return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    co.wait = RoutineWait.Operation;
                    co.target = op;
                    return;
                // Tested before IEnumerator, so an instruction that is also an enumerator is
                // polled through keepWaiting, not pushed.
                case CustomYieldInstruction custom:
                    co.wait = RoutineWait.Custom;
                    co.target = custom;
                    return;
                case IEnumerator nested:
                    co.stack.Add(nested);
                    continue;
                default:
                    // A value of another type, such as a number, waits one frame like null.
                    co.wait = RoutineWait.NextFrame;
                    return;
            }
        }
    }
}
