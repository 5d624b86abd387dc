using System.Diagnostics;
using Reef.Threading;

namespace Reef.Core;

/// <summary>
/// The frame loop. <see cref="Step"/> runs one frame in a fixed order: time; main-thread queue; input and
/// pointer events; fixed steps (fixed updates, physics, fixed-step routines); start steps; updates; routines
/// and invokes; tweens and animation; late updates; render, GUI and present; end-of-frame routines, deferred
/// destruction and scene activation. Other areas plug in through <see cref="AddHook"/>. An exception from any
/// call-in, routine, hook or queued action is logged and the frame goes on.
/// </summary>
public static class Engine
{
    private static readonly Action[][] Hooks = NewHooks();
    private static bool inFrame;

    /// <summary>Whether a frame is running (inside <see cref="Step"/>).</summary>
    public static bool IsInFrame => inFrame;

    /// <summary>How long the last frame took to run, in real milliseconds measured by the process clock.</summary>
    public static double LastFrameMilliseconds { get; private set; }

    /// <summary>The number of behaviours that get an update call-in each frame.</summary>
    public static int UpdatingBehaviourCount => BehaviourSets.Update.Count;

    /// <summary>The number of routines waiting to resume.</summary>
    public static int WaitingRoutineCount => RoutineScheduler.WaitingCount;

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public static void Step(float dt)
    {
        if (inFrame)
        {
            Debug.LogError("Engine.Step was called from inside a frame; the call is ignored.");
            return;
        }
        inFrame = true;
        var started = Stopwatch.GetTimestamp();
        try
        {
            Time.BeginFrame(dt);
            RunHooks(EngineStage.FrameStart);

            MainThreadQueue.Drain();

            RunHooks(EngineStage.Input);
            Input.Latch();
            RunHooks(EngineStage.PointerEvents);

            RunFixedSteps();

            BehaviourSets.RunStarts();
            BehaviourSets.Update.Run();

            RoutineScheduler.RunFrame();
            InvokeScheduler.Run();

            RunHooks(EngineStage.Tweens);
            RunHooks(EngineStage.Animation);

            BehaviourSets.Late.Run();

            RunHooks(EngineStage.Render);
            RunHooks(EngineStage.GuiBegin);
            BehaviourSets.Gui.Run();
            RunHooks(EngineStage.GuiEnd);
            RunHooks(EngineStage.Present);

            RoutineScheduler.RunEndOfFrame();
            DestroyQueue.Run();
            SceneManager.RunEndOfFrame();
            RunHooks(EngineStage.FrameEnd);
        }
        catch (Exception e)
        {
            // The stages guard their own call-ins; this catches faults of the engine itself so the loop survives.
            Debug.LogException(e);
        }
        finally
        {
            Time.inFixedStep = false;
            inFrame = false;
            LastFrameMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
    }

    /// <summary>Adds <paramref name="hook"/> to run at <paramref name="stage"/> of every frame, after the hooks added before it.</summary>
    public static void AddHook(EngineStage stage, Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        ref var list = ref Hooks[(int)stage];
        list = [.. list, hook];
    }

    /// <summary>How many hooks run at a stage (tests).</summary>
    internal static int HookCount(EngineStage stage) => Hooks[(int)stage].Length;

    /// <summary>Removes a hook added before; unknown hooks are ignored.</summary>
    public static void RemoveHook(EngineStage stage, Action hook)
    {
        ref var list = ref Hooks[(int)stage];
        var i = Array.IndexOf(list, hook);
        if (i < 0) return;
        var copy = new List<Action>(list);
        copy.RemoveAt(i);
        list = copy.ToArray();
    }

    /// <summary>Returns every static part of the engine to the state of a fresh process (tests; between runs).</summary>
    public static void Reset()
    {
        inFrame = false;
        LastFrameMilliseconds = 0;
        for (var i = 0; i < Hooks.Length; i++) Hooks[i] = [];
        // Every engine type that keeps static state registered its own reset when it was first touched.
        StaticState.Reset(ResetScope.Engine);
        // The objects are forgotten without their OnDisable, so the registries of their components forget them too.
        Graphics.Camera.ResetAll();
        Graphics.Renderer.ResetAll();
        Graphics.CanvasRegistry.Canvases.Clear();
        Graphics.Light.ResetAll();
        Graphics.Light2D.ResetAll();
        Animation.Animators.Reset();
        Particles.ParticleSystems.Reset();
    }

    internal static void DeliverApplicationEvent(ApplicationEvent kind, bool value) =>
        SceneManager.DeliverToBehaviours(b =>
        {
            if ((b.callIns & CallIns.ApplicationEvents) != 0) b.DeliverApplicationEvent(kind, value);
        });

    private static void RunFixedSteps()
    {
        var step = (double)Time.fixedDeltaTime;
        while (Time.fixedTimeExact + step <= Time.timeExact + Time.TimeEpsilon)
        {
            Time.fixedTimeExact += step;
            Time.inFixedStep = true;
            try
            {
                BehaviourSets.Fixed.Run();
                RunHooks(EngineStage.Physics);
                RoutineScheduler.RunFixed();
            }
            finally
            {
                Time.inFixedStep = false;
            }
        }
    }

    private static void RunHooks(EngineStage stage)
    {
        var list = Hooks[(int)stage];
        for (var i = 0; i < list.Length; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private static Action[][] NewHooks()
    {
        var hooks = new Action[Enum.GetValues<EngineStage>().Length][];
        for (var i = 0; i < hooks.Length; i++) hooks[i] = [];
        return hooks;
    }
}
