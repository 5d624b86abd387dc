/*
 * Checks in which engine frames Timer runs its callbacks, and how events, handles and ids behave
 * when paused, cancelled, cleared or destroyed. World steps the engine by a fixed time, runs a
 * scenario's actions before or after a chosen frame's timer pass, and records the frames in which
 * callbacks run. The numbers rest on two passes: one marks an event as due, a later one runs it.
 * Calls without an object share a global timer made on demand; the Safe forms use a Timer
 * component on the given object. Static engine and timer state is reset around each test.
 */
using Reef.Assets;
using Reef.Core;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Common;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because they step the same
/// static engine.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TimerTests : IDisposable
{
    // A power of two, so game time stays exact: frame k of a scenario runs at game time (k + 1) / 32.
    private const float Dt = 1f / 32f;
    /// <summary>
    /// Twelve frames end at 13/32 s, about 0.41 s, so an event due after 1 s stays pending for a
    /// whole run.
    /// </summary>
    private const int Frames = 12;

    public TimerTests()
    {
        Engine.Reset();
        Timer.ResetForTests();
    }

    public void Dispose()
    {
        Engine.Reset();
        Timer.ResetForTests();
    }

    // Steps the engine frame by frame, numbering frames from 1 across calls of Run. Actions given with At run
    // between frames, before frame k's timer pass; actions given with AfterPass run in frame k's late update,
    // after every pass. One warm-up frame runs first, so game time is 1/32 s when frame 1 begins.
    public sealed class World
    {
        /// <summary>
        /// Keyed by frame number. An action added for a frame that has already gone by is not run.
        /// </summary>
        private readonly Dictionary<int, List<Action>> before = [];
        private readonly Dictionary<int, List<Action>> after = [];

        public World()
        {
            // The probe's late update falls between the pass that marks an event and the next
            // frame's pass that runs it, so a scenario can act in that gap.
            var probe = new GameObject("probe").AddComponent<LateProbe>();
            probe.Late = () =>
            {
                // Run raises Frame before the step, so it names the frame in progress. During the
                // warm-up step it is 0 and the table is still empty.
                if (after.TryGetValue(Frame, out var list))
                    foreach (var a in list) a();
            };
            Engine.Step(Dt);
        }

        public int Frame { get; private set; }

        public List<int> Runs { get; } = [];

        /// <summary>
        /// Lets the separate actions of a scenario share a handle: one stores it, later ones look
        /// it up by the same key.
        /// </summary>
        public Dictionary<string, TimerHandle?> Handles { get; } = [];

        /// <summary>
        /// Frame is read when the callback runs, not when Record is fetched, so the list holds the
        /// frames of the runs. Two runs in one frame give two entries.
        /// </summary>
        public Timer.Callback Record => _ => Runs.Add(Frame);

        public void At(int frame, Action action) => Add(before, frame, action);

        public void AfterPass(int frame, Action action) => Add(after, frame, action);

        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // The number goes up first, so that the before-actions, callbacks and late actions
                // of this step agree on it. Before-actions still see the previous game time: in
                // frame 1 they see 1/32 s, the pass sees 2/32 s.
                Frame++;
                if (before.TryGetValue(Frame, out var list))
                    foreach (var a in list) a();
                Engine.Step(Dt);
            }
        }

        private static void Add(Dictionary<int, List<Action>> table, int frame, Action action)
        {
            // Actions for the same frame run in the order they were added. An action must not add
            // to the list that is being run, because changing a List during foreach throws.
            if (!table.TryGetValue(frame, out var list))
                table[frame] = list = [];
            list.Add(action);
        }
    }

    public sealed class LateProbe : Behaviour
    {
        public Action? Late;

        protected override void OnLateUpdate() => Late?.Invoke();
    }

    public sealed class FixedProbe : Behaviour
    {
        public Action? Fixed;

        protected override void OnFixedUpdate() => Fixed?.Invoke();
    }

    /// <summary>
    /// Usable once something has been scheduled on the global timer; after a reset mainObject is
    /// null until then.
    /// </summary>
    private static Timer GlobalTimer => Timer.mainObject!.GetComponent<Timer>()!;

    /// <summary>
    /// A row gives a label, a set-up and the frames in which Record must run. Rows hold closures,
    /// so their game objects are made inside the test, after the reset. Delay 0.1 asked before
    /// frame 1 is due at 1/32 + 0.1 = 0.131 s: frame 3, at 0.125 s, is too early, frame 4 marks it
    /// and frame 5 runs it. A repeat needs a marking pass between runs, hence 2, 4, 6 for interval
    /// 0. With interval 2/32, the run at 3/32 s is due again at 5/32 s: marked in frame 4, run in
    /// frame 5.
    /// </summary>
    public static TheoryData<string, Action<World>, int[]> FrameCases => new()
    {
        { "delay 0 asked before the pass runs in the next frame", w => w.At(1, () => Timer.DelayDo(0f, w.Record)), [2] },
        { "delay 0 asked after the pass runs a frame later", w => w.AfterPass(1, () => Timer.DelayDo(0f, w.Record)), [3] },
        { "delay 0.001 runs at the pass after the one that finds it due", w => w.At(1, () => Timer.DelayDo(0.001f, w.Record)), [2] },
        { "delay 0.1 is found due at 5/32 s and runs one frame later", w => w.At(1, () => Timer.DelayDo(0.1f, w.Record)), [5] },
        { "a negative delay behaves as 0", w => w.At(1, () => Timer.DelayDo(-5f, w.Record)), [2] },
        { "the argument form runs the same way", w => w.At(1, () => Timer.DelayDoWithArg(0f, "x", w.Record)), [2] },
        { "repeat 3 times with interval 0 runs every second frame", w => w.At(1, () => Timer.RepeatDo(0f, 0f, 3, w.Record)), [2, 4, 6] },
        { "a negative interval behaves as 0", w => w.At(1, () => Timer.RepeatDo(-1f, -1f, 3, w.Record)), [2, 4, 6] },
        { "repeat 0 times never runs", w => w.At(1, () => Timer.RepeatDo(0f, 0f, 0, w.Record)), [] },
        { "repeat with a delay waits for it once", w => w.At(1, () => Timer.RepeatDoWithArg(0.1f, 0f, 2, null, w.Record)), [5, 7] },
        { "an unlimited repeat counts its interval from each run", w => w.At(1, () => Timer.RepeatDo(0f, 2 * Dt, -1, w.Record)), [2, 5, 8, 11] },
        {
            "pause then resume moves the due time by the pause",
            w =>
            {
                w.At(1, () => w.Handles["h"] = Timer.DelayDo(0.1f, w.Record));
                // Paused at 2/32 s and resumed at 6/32 s, the due time moves from 0.131 to 0.256
                // s. Frame 8, at 0.281 s, is the first past it and marks the event; frame 9 runs
                // it.
                w.At(2, () => w.Handles["h"]!.Pause());
                w.At(6, () => w.Handles["h"]!.Resume());
            },
            [9]
        },
        {
            "a second pause restarts the pause time",
            w =>
            {
                w.At(1, () => w.Handles["h"] = Timer.DelayDo(0.1f, w.Record));
                w.At(2, () => w.Handles["h"]!.Pause());
                // The second pause, at 4/32 s, replaces the first, so Resume adds 2/32 s: 0.131 +
                // 0.0625 = 0.194 s, marked in frame 6 and run in frame 7.
                w.At(4, () => w.Handles["h"]!.Pause());
                w.At(6, () => w.Handles["h"]!.Resume());
            },
            [7]
        },
        {
            "a marked event paused and resumed is due after the pause's length, marked again and run",
            w =>
            {
                w.At(1, () => w.Handles["h"] = Timer.DelayDo(0f, w.Record));
                // Frame 1 has marked the event, yet the pause keeps it from running in frame 2.
                // After Resume it does not run straight away: frame 5 marks it afresh and frame 6
                // runs it.
                w.AfterPass(1, () => w.Handles["h"]!.Pause());
                w.At(5, () => w.Handles["h"]!.Resume());
            },
            [6]
        },
        {
            "a paused repeat skips its runs until resumed",
            w =>
            {
                w.At(1, () => w.Handles["h"] = Timer.RepeatDo(0f, 0f, 2, w.Record));
                // Id 0 reaches the event although its own id is not 0. The pause lasts from 3/32
                // to 8/32 s, so the next run is marked in frame 8 and made in frame 9.
                w.AfterPass(2, () => GlobalTimer.Pause(0));
                w.At(8, () => GlobalTimer.Resume(0));
            },
            [2, 9]
        },
        {
            "cancel after the mark drops the event",
            w =>
            {
                w.At(1, () => w.Handles["h"] = Timer.DelayDo(0f, w.Record));
                // The cancel falls between the mark in frame 1 and the run that would follow in
                // frame 2.
                w.AfterPass(1, () => w.Handles["h"]!.Cancel());
            },
            []
        },
        {
            "setting the handle's id to 0 kills the event",
            w =>
            {
                w.At(1, () => w.Handles["h"] = Timer.RepeatDo(0f, 0f, -1, w.Record));
                // The second run was marked in frame 3 and would come in frame 4; writing 0 to the
                // handle stops it, as Cancel would.
                w.At(4, () => w.Handles["h"]!.Id = 0);
            },
            [2]
        },
        {
            "setting the handle's id to another value leaves the event running",
            w =>
            {
                w.At(1, () => w.Handles["h"] = Timer.DelayDo(0f, w.Record));
                // A value other than 0 does not reach the event, which keeps its mark from frame 1
                // and runs.
                w.At(2, () => w.Handles["h"]!.Id = 99);
            },
            [2]
        },
        {
            "time scale 0 holds a timed delay until time runs again",
            w =>
            {
                w.At(1, () =>
                {
                    // Game time now stands at 1/32 s, so the due time of 0.041 s is out of reach.
                    // Frame 6 moves time to 2/32 s and marks the event; frame 7 runs it.
                    Time.timeScale = 0f;
                    Timer.DelayDo(0.01f, w.Record);
                });
                w.At(6, () => Time.timeScale = 1f);
            },
            [7]
        },
        {
            "time scale 0 still runs zero delays every second frame",
            w => w.At(1, () =>
            {
                // While time stands still, the due time equals the current time. That counts as
                // due, so the passes go on marking and running by turns.
                Time.timeScale = 0f;
                Timer.RepeatDo(0f, 0f, 3, w.Record);
            }),
            [2, 4, 6]
        },
        {
            "an event scheduled by the last entry's callback is first seen in the next pass",
            w => w.At(1, () => Timer.DelayDo(0f, a =>
            {
                w.Record(a);
                // Scheduled while the last entry runs in frame 2, this event is not reached by
                // that pass, so frame 3 marks it and frame 4 runs it.
                Timer.DelayDo(0f, w.Record);
            })),
            [2, 4]
        },
        {
            "an event scheduled by a callback with entries after it is marked in the same pass",
            w => w.At(1, () =>
            {
                Timer.DelayDo(0f, a =>
                {
                    w.Record(a);
                    Timer.DelayDo(0f, w.Record);
                });
                // This distant event keeps the pass going after the callback returns, so the new
                // event is reached in frame 2 itself, marked there and run in frame 3.
                Timer.DelayDo(100f, _ => { });
            }),
            [2, 3]
        },
        {
            "events of an object destroyed before their run never run",
            w =>
            {
                var go = new GameObject("fish");
                w.At(1, () => Timer.RepeatDoSafe(go, 0f, 0f, -1, w.Record));
                // Frame 3 has marked the second run; destroying the object before frame 4 takes
                // the timer and its events along.
                w.AfterPass(3, () => Object.Destroy(go));
            },
            [2]
        },
        {
            "a Safe call with a destroyed object runs on the global timer",
            w =>
            {
                var go = new GameObject("gone");
                Object.DestroyImmediate(go);
                // A destroyed object cannot hold the event, so the Safe form falls back to the
                // global timer instead of dropping the call.
                w.At(1, () => Timer.DelayDoSafeWithArg(go, 0f, null, w.Record));
            },
            [2]
        },
        {
            "a callback that clears its own timer drops the rest of the pass",
            w => w.At(1, () =>
            {
                Timer.DelayDo(0f, a =>
                {
                    w.Record(a);
                    // The second event was marked in frame 1 as well and would run later in this
                    // pass. Clearing must stop the pass from going on to it.
                    GlobalTimer.Clear();
                });
                Timer.DelayDo(0f, w.Record);
            }),
            [2]
        },
        {
            "a callback that destroys its timer's object drops the rest of the pass",
            w =>
            {
                var go = new GameObject("fish");
                w.At(1, () =>
                {
                    Timer.DelayDoSafe(go, 0f, a =>
                    {
                        w.Record(a);
                        // Destroy takes effect later, so the component still exists when the
                        // callback returns; the marked repeat must be dropped all the same.
                        Object.Destroy(go);
                    });
                    Timer.RepeatDoSafe(go, 0f, 0f, -1, w.Record);
                });
            },
            [2]
        },
        {
            "a callback that destroys its timer at once drops the rest of the pass",
            w =>
            {
                var go = new GameObject("fish");
                w.At(1, () =>
                {
                    Timer.DelayDoSafe(go, 0f, a =>
                    {
                        w.Record(a);
                        // DestroyImmediate removes the component while its own pass is still
                        // running, so the pass has to notice this when the callback returns.
                        Object.DestroyImmediate(go.GetComponent<Timer>());
                    });
                    Timer.RepeatDoSafe(go, 0f, 0f, -1, w.Record);
                });
            },
            [2]
        },
        {
            "a callback that clears its timer and schedules again gets its new event run later",
            w => w.At(1, () =>
            {
                Timer.DelayDo(0f, a =>
                {
                    w.Record(a);
                    GlobalTimer.Clear();
                    // The abandoned pass does not mark the new event, so frame 3 marks it and
                    // frame 4 runs it. The event scheduled beside the callback is gone with the
                    // clear.
                    Timer.DelayDo(0f, w.Record);
                });
                Timer.DelayDo(0f, w.Record);
            }),
            [2, 4]
        },
    };

    [Theory]
    [MemberData(nameof(FrameCases))]
    public void Timer_runs_events_in_these_frames(string scenario, Action<World> setup, int[] expectedFrames)
    {
        // The label tells the rows apart in the test output and has no effect on the run.
        Assert.NotEmpty(scenario);
        var world = new World();
        setup(world);

        world.Run(Frames);

        Assert.Equal(expectedFrames, world.Runs);
    }

    [Fact]
    public void A_finished_repeat_is_retired_dropped_and_its_handle_dead()
    {
        var world = new World();
        TimerHandle? handle = null;
        world.At(1, () => handle = Timer.RepeatDo(0f, 0f, 3, world.Record));

        // The runs fall in frames 2, 4 and 6, so after five frames one is left and the handle must
        // still be alive.
        world.Run(5);
        Assert.True(handle!.Alive());
        Assert.Single(GlobalTimer.eventList);

        // Frame 6 makes the last run and also takes the event off the list; no further pass is
        // needed.
        world.Run(1);
        Assert.False(handle.Alive());
        Assert.Empty(GlobalTimer.eventList);
    }

    [Fact]
    public void A_callback_error_is_logged_as_a_warning_each_run_and_the_repeat_goes_on()
    {
        var world = new World();
        var calls = 0;
        using var cap = new LogCapture();
        world.At(1, () => Timer.RepeatDo(0f, 0f, 3, _ =>
        {
            calls++;
            // The number in the message ties each warning to its own run.
            throw new InvalidOperationException("boom " + calls);
        }));

        world.Run(Frames);

        Assert.Equal(3, calls);
        var warnings = cap.Messages(LogLevel.Warning);
        Assert.Equal(3, warnings.Count);
        for (var i = 0; i < 3; i++)
        {
            // The prefix and the message, then what a C# failure needs to be found: its type and its stack.
            Assert.StartsWith("Error: (Quorrel.Event) Timer Error:boom " + (i + 1) + "\n", warnings[i], StringComparison.Ordinal);
            Assert.Contains("System.InvalidOperationException: boom " + (i + 1), warnings[i], StringComparison.Ordinal);
            Assert.Contains(nameof(A_callback_error_is_logged_as_a_warning_each_run_and_the_repeat_goes_on), warnings[i], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_Lua_callback_error_is_logged_with_its_traceback_and_no_CSharp_stack()
    {
        var world = new World();
        using var cap = new LogCapture();
        // The machine must stay open until Run returns, since the Lua function is called in frame
        // 2, long after DoString has ended.
        using var vm = LuaMachines.Create();
        world.At(1, () => vm.DoString("Timer.DelayDo(0, function() error('lua boom') end)", "timerchunk"));

        world.Run(Frames);

        var warning = Assert.Single(cap.Messages(LogLevel.Warning));
        Assert.StartsWith("Error: (Quorrel.Event) Timer Error:", warning, StringComparison.Ordinal);
        Assert.Contains("[string \"timerchunk\"]:1: lua boom", warning, StringComparison.Ordinal);
        Assert.Contains("stack traceback:", warning, StringComparison.Ordinal);
        // For a Lua failure the message already holds the script position and the traceback, so
        // the C# exception's type must not be added.
        Assert.DoesNotContain("Reef.Lua.LuaException", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_argument_reaches_the_callback()
    {
        var world = new World();
        var seen = new List<object?>();
        var arg = new object();
        var go = new GameObject("holder");
        world.At(1, () =>
        {
            Timer.DelayDoWithArg(0f, arg, seen.Add);
            Timer.RepeatDoSafeWithArg(go, 0f, 0f, 2, 7, seen.Add);
        });

        world.Run(Frames);

        // The first two entries come from frame 2, where the global timer, created first, makes
        // its pass before the holder's. The second 7 is the repeat's run in frame 4.
        Assert.Equal(new object?[] { arg, 7, 7 }, seen);
    }

    [Fact]
    public void A_null_callback_logs_a_warning_schedules_nothing_and_returns_null()
    {
        using var cap = new LogCapture();

        var handle = Timer.DelayDo(1f, null);

        Assert.Null(handle);
        // The callback is checked before a timer is fetched, so not even the global object gets
        // created.
        Assert.Null(Timer.mainObject);
        Assert.Equal(new[] { "Error: (Quorrel) Aborted event because function is null." }, cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_event_whose_function_is_gone_at_its_run_is_retired_with_a_warning()
    {
        var world = new World();
        TimerHandle? handle = null;
        world.At(1, () =>
        {
            handle = Timer.DelayDo(0f, world.Record);
            // newEvent is the event scheduled last. Emptying its Function leaves its id and due
            // time alone, so it still comes up for its run in frame 2.
            GlobalTimer.newEvent!.Function = null;
        });
        using var cap = new LogCapture();

        world.Run(3);

        Assert.Empty(world.Runs);
        Assert.False(handle!.Alive());
        Assert.Contains("Error: (Quorrel.Event) Aborted event because function is null.", cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Execute_on_an_event_with_no_runs_left_retires_it_without_calling()
    {
        var calls = 0;
        // Asking for 0 runs still gives an event and a handle; the event is retired when its turn
        // comes. Calling Execute directly skips the wait of 5 s.
        var handle = Timer.RepeatDo(5f, 1f, 0, _ => calls++)!;
        var e = GlobalTimer.newEvent!;

        e.Execute();

        Assert.Equal(0, calls);
        Assert.Equal(0u, e.Id);
        Assert.Null(e.Function);
        Assert.False(handle.Alive());
    }

    [Fact]
    public void Scheduling_fills_the_event_from_its_arguments()
    {
        // The warm-up frame puts Time.time at 1/32 s, so the due time check can tell "now plus
        // delay" from the delay alone.
        var world = new World();
        Timer.Callback f = _ => { };
        var arg = new object();

        var handle = Timer.RepeatDoWithArg(2f, 0.5f, 4, arg, f)!;

        var e = GlobalTimer.newEvent!;
        Assert.Equal(1u, handle.Id);
        Assert.Equal(1u, e.Id);
        Assert.Same(GlobalTimer, e.Timer);
        Assert.Same(f, e.Function);
        Assert.Same(arg, e.Argument);
        Assert.Equal(4, e.Times);
        Assert.Equal(0.5f, e.Interval);
        Assert.Equal(Time.time + 2f, e.ExecuteTime);
        Assert.False(e.Paused);
        Assert.Equal(0f, e.PausedTime);
        Assert.Equal(1u, GlobalTimer.eventIndex);
    }

    [Fact]
    public void Scheduling_from_a_fixed_step_counts_from_the_frame_time_not_the_fixed_clock()
    {
        var world = new World();
        var probe = new GameObject("physics").AddComponent<FixedProbe>();
        var scheduled = new List<(int Frame, float FixedTime, float Due)>();
        probe.Fixed = () =>
        {
            Timer.DelayDo(0.5f, world.Record);
            scheduled.Add((world.Frame, Time.fixedTime, GlobalTimer.newEvent!.ExecuteTime));
            // Several fixed steps may run; clearing the delegate after the first leaves one entry
            // for Assert.Single.
            probe.Fixed = null;
        };

        world.Run(3);

        var (frame, fixedTime, due) = Assert.Single(scheduled);
        // For a fixed step in frame 1 this is 2/32 s, which makes the due time 0.5625 s. The last
        // check guards the test itself: if both clocks were equal, the due time could not show
        // which one was used.
        var frameTime = (frame + 1) * Dt;
        Assert.Equal(frameTime + 0.5f, due);
        Assert.NotEqual(frameTime, fixedTime);
    }

    [Fact]
    public void Handle_pause_and_resume_log_on_every_call_and_do_nothing_when_dead()
    {
        var world = new World();
        var handle = Timer.DelayDo(0.5f, world.Record)!;
        var e = GlobalTimer.newEvent!;
        handle.Cancel();
        // Cancelling a dead handle again must do no harm. The capture starts after both cancels,
        // so the log check covers Pause and Resume alone.
        handle.Cancel();
        using var cap = new LogCapture();

        handle.Pause();
        handle.Resume();

        Assert.Equal(new[] { "TimerHandle::::Pause", "TimerHandle::::Resume" }, cap.Messages(LogLevel.Warning));
        Assert.False(e.Paused);
        Assert.Equal(0u, handle.Id);
        Assert.Equal(0f, e.ExecuteTime);
    }

    [Fact]
    public void Resume_0_moves_only_the_paused_events()
    {
        var world = new World();
        Timer.DelayDo(1f, world.Record);
        var paused = GlobalTimer.newEvent!;
        // Paused by its own id at 1/32 s, so the event scheduled next stays running.
        GlobalTimer.Pause(paused.Id);
        Timer.DelayDo(1f, world.Record);
        var running = GlobalTimer.newEvent!;
        var pausedDue = paused.ExecuteTime;
        var runningDue = running.ExecuteTime;

        world.Run(4);
        GlobalTimer.Resume(0);

        // The pause lasted four frames, which moves the due time from 1.03125 to 1.15625 s.
        // Multiples of 1/32 are exact in a float, so plain equality holds.
        Assert.Equal(pausedDue + 4 * Dt, paused.ExecuteTime);
        Assert.Equal(runningDue, running.ExecuteTime);
        Assert.False(paused.Paused);
        Assert.Equal(0f, paused.PausedTime);
    }

    [Fact]
    public void Clear_kills_every_handle_and_restarts_ids_at_1()
    {
        var world = new World();
        var a = Timer.DelayDo(1f, world.Record)!;
        var b = Timer.RepeatDo(0f, 0f, -1, world.Record)!;
        // Copied first, because Clear empties the list and the ids are checked on the event
        // objects afterwards.
        var events = GlobalTimer.eventList.ToArray();

        GlobalTimer.Clear();

        Assert.False(a.Alive());
        Assert.False(b.Alive());
        Assert.All(events, e => Assert.Equal(0u, e.Id));
        Assert.Empty(GlobalTimer.eventList);
        Assert.Null(GlobalTimer.newEvent);
        Assert.Equal(0u, GlobalTimer.eventIndex);
        Assert.Equal(1u, Timer.DelayDo(1f, world.Record)!.Id);
        // The old repeat would run from frame 2 on if it had survived. The event just scheduled is
        // due at 1.03 s, past the last frame, so the list of runs stays empty.
        world.Run(Frames);
        Assert.Empty(world.Runs);
    }

    [Fact]
    public void Ids_are_counted_per_timer()
    {
        var world = new World();
        var go = new GameObject("fish");

        var onGlobal = Timer.DelayDo(1f, world.Record)!;
        var onObject = Timer.DelayDoSafe(go, 1f, world.Record)!;
        // This call reuses the Timer that the first Safe call added, so the count on the object
        // goes on to 2, apart from the global one.
        var second = Timer.RepeatDoSafe(go, 1f, 1f, 2, world.Record)!;

        Assert.Equal(1u, onGlobal.Id);
        Assert.Equal(1u, onObject.Id);
        Assert.Equal(2u, second.Id);
        Assert.Single(go.GetComponents<Timer>());
        Assert.NotSame(GlobalTimer, go.GetComponent<Timer>());
    }

    [Fact]
    public void Ids_wrap_from_the_largest_to_1_skipping_0_and_ids_still_in_use()
    {
        var world = new World();
        var kept = Timer.RepeatDo(100f, 1f, -1, world.Record)!;
        // Id 2 is taken, cancelled and given one frame to leave the list, so it is free when the
        // counter wraps, while id 1 stays in use.
        Timer.DelayDo(100f, world.Record)!.Cancel();
        world.Run(1);
        // The next id is the largest uint. After it comes 0, which marks a dead event and so is
        // skipped, then 1, which belongs to the kept event; that leaves 2 and then 3.
        GlobalTimer.eventIndex = uint.MaxValue - 1;

        var last = Timer.DelayDo(100f, world.Record)!;
        var wrapped = Timer.DelayDo(100f, world.Record)!;
        var next = Timer.DelayDo(100f, world.Record)!;

        Assert.Equal(uint.MaxValue, last.Id);
        Assert.Equal(1u, kept.Id);
        Assert.Equal(2u, wrapped.Id);
        Assert.Equal(3u, next.Id);
        Assert.True(kept.Alive() && last.Alive() && wrapped.Alive() && next.Alive());
        // Id 1 must still name a single event, so pausing it touches the kept one, first in the
        // list, and nothing else.
        GlobalTimer.Pause(1);
        Assert.True(GlobalTimer.eventList.First().Paused);
        Assert.Equal(1, GlobalTimer.eventList.Count(e => e.Paused));
    }

    [Fact]
    public void The_global_timer_lives_on_global_timer_object_across_scene_loads()
    {
        var world = new World();
        SceneManager.BuiltInScenes.Add("Tests/Blank", new SceneDocument());
        var handle = Timer.DelayDo(0.1f, world.Record)!;
        var go = Timer.mainObject!;

        SceneManager.LoadScene("Tests/Blank");
        // The event is due at 0.131 s, just as without a scene load, hence frame 5. A timer lost
        // with its scene would give no run.
        world.Run(Frames);

        Assert.Equal("global_timer_object", go.name);
        Assert.Equal(SceneManager.KeepAliveSceneName, go.scene.name);
        Assert.True(Object.IsAlive(go));
        Assert.Same(go, Timer.mainObject);
        Assert.Equal(new[] { 5 }, world.Runs);
        Assert.False(handle.Alive());
    }

    [Fact]
    public void Destroying_the_global_object_loses_its_events_and_the_next_call_makes_a_new_one()
    {
        var world = new World();
        var lost = Timer.DelayDo(0f, world.Record)!;
        var first = Timer.mainObject!;

        Object.Destroy(first);
        // Two frames would have been enough to run the lost event. The later one is asked for at
        // 3/32 s, marked in frame 3 and run in frame 4, on a new object.
        world.Run(2);
        var later = Timer.DelayDo(0f, world.Record)!;
        world.Run(2);

        Assert.False(lost.Alive());
        Assert.False(Object.IsAlive(first));
        Assert.NotSame(first, Timer.mainObject);
        Assert.Equal("global_timer_object", Timer.mainObject!.name);
        Assert.Equal(new[] { 4 }, world.Runs);
        Assert.False(later.Alive());
    }

    [Fact]
    public void Destroying_only_the_global_timer_gives_its_object_a_new_timer_at_the_next_call()
    {
        var world = new World();
        var lost = Timer.DelayDo(0f, world.Record)!;
        var go = Timer.mainObject!;

        // The game object and mainObject stay, so the next call must notice that the component is
        // gone and add another, whose ids start at 1 again.
        Object.DestroyImmediate(go.GetComponent<Timer>());
        var kept = Timer.DelayDo(0f, world.Record)!;
        world.Run(3);

        Assert.False(lost.Alive());
        Assert.Same(go, Timer.mainObject);
        Assert.Single(go.GetComponents<Timer>());
        Assert.Equal(1u, kept.Id);
        Assert.Equal(new[] { 2 }, world.Runs);
    }

    [Fact]
    public void Events_scheduled_after_an_objects_timer_was_marked_for_destruction_go_to_a_timer_that_stays()
    {
        var world = new World();
        var go = new GameObject("fish");
        Timer.DelayDoSafe(go, 0f, world.Record);
        var doomed = go.GetComponent<Timer>()!;

        // Destroy does not remove the component at once, so the next call must pass over it
        // although it has not yet been destroyed.
        Object.Destroy(doomed);
        var later = Timer.DelayDoSafe(go, 0f, world.Record)!;
        world.Run(3);

        Assert.True(doomed.IsDestroyed);
        // The first event died with its timer; the later one ran on the new timer, marked in frame 1 and run in 2.
        Assert.Equal(new[] { 2 }, world.Runs);
        Assert.False(later.Alive());
        Assert.Single(go.GetComponents<Timer>());
    }

    [Fact]
    public void Destroying_an_object_kills_the_handles_of_its_events()
    {
        var world = new World();
        var go = new GameObject("fish");
        var handle = Timer.RepeatDoSafe(go, 0f, 0f, -1, world.Record)!;

        Object.Destroy(go);
        // The destruction takes effect within this frame, before the first run that would come in
        // frame 2.
        world.Run(1);

        Assert.False(handle.Alive());
        Assert.Empty(world.Runs);
    }

    [Fact]
    public void Outside_play_mode_a_new_timer_destroys_itself_at_once()
    {
        Application.isPlaying = false;
        var go = new GameObject("edit time");

        // AddComponent still returns the component, so its state can be read although the object
        // no longer lists it.
        var timer = go.AddComponent<Timer>();

        Assert.True(timer.IsDestroyed);
        Assert.Null(go.GetComponent<Timer>());
    }
}
