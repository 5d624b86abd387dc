using Reef.Core;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// Frame-driven timer service in scaled game time. Each pass marks the events that became due and runs the
/// events marked in the pass before, so every delay lasts at least one frame. Events live on the global timer,
/// which survives scene loads, or on the timer of a scene object, with which they die.
/// </summary>
public sealed class Timer : Behaviour
{
    static Timer() => StaticState.Register(typeof(Timer), ResetForTests);

    /// <summary>The callback type of timer events.</summary>
    public delegate void Callback(object? arg);

    private const string GlobalObjectName = "global_timer_object";

    private static GameObject? globalObject;

    private readonly LinkedList<TimerEvent> events = new();

    // Bumped by Clear and by destruction, so a pass can tell that the list it walks was dropped under it.
    private int generation;

    // Set once the id count has passed 2^32 - 1; from then on a new id skips those still held by live events.
    private bool idsWrapped;

    /// <summary>The scene object that carries the global timer; null until first use.</summary>
    public static GameObject? mainObject => globalObject;

    /// <summary>The event created last on this timer; null after <see cref="Clear"/>.</summary>
    public TimerEvent? newEvent { get; private set; }

    /// <summary>The events of this timer in creation order.</summary>
    public IReadOnlyCollection<TimerEvent> eventList => events;

    /// <summary>The last event id given out by this timer; 0 at first.</summary>
    public uint eventIndex { get; internal set; }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds on the global timer.</summary>
    public static TimerHandle? DelayDo(float delay, Callback? callback) =>
        Schedule(null, delay, -1f, 1, null, callback);

    /// <summary>Runs <paramref name="callback"/> with <paramref name="arg"/> once after <paramref name="delay"/> seconds on the global timer.</summary>
    public static TimerHandle? DelayDoWithArg(float delay, object? arg, Callback? callback) =>
        Schedule(null, delay, -1f, 1, arg, callback);

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds on the timer of <paramref name="gameObject"/>.</summary>
    public static TimerHandle? DelayDoSafe(GameObject? gameObject, float delay, Callback? callback) =>
        Schedule(gameObject, delay, -1f, 1, null, callback);

    /// <summary>Runs <paramref name="callback"/> with <paramref name="arg"/> once after <paramref name="delay"/> seconds on the timer of <paramref name="gameObject"/>.</summary>
    public static TimerHandle? DelayDoSafeWithArg(GameObject? gameObject, float delay, object? arg, Callback? callback) =>
        Schedule(gameObject, delay, -1f, 1, arg, callback);

    /// <summary>Runs <paramref name="callback"/> <paramref name="times"/> times (negative: without end) on the global timer.</summary>
    public static TimerHandle? RepeatDo(float delay, float interval, int times, Callback? callback) =>
        Schedule(null, delay, interval, times, null, callback);

    /// <summary>Runs <paramref name="callback"/> with <paramref name="arg"/> <paramref name="times"/> times on the global timer.</summary>
    public static TimerHandle? RepeatDoWithArg(float delay, float interval, int times, object? arg, Callback? callback) =>
        Schedule(null, delay, interval, times, arg, callback);

    /// <summary>Runs <paramref name="callback"/> <paramref name="times"/> times on the timer of <paramref name="gameObject"/>.</summary>
    public static TimerHandle? RepeatDoSafe(GameObject? gameObject, float delay, float interval, int times, Callback? callback) =>
        Schedule(gameObject, delay, interval, times, null, callback);

    /// <summary>Runs <paramref name="callback"/> with <paramref name="arg"/> <paramref name="times"/> times on the timer of <paramref name="gameObject"/>.</summary>
    public static TimerHandle? RepeatDoSafeWithArg(GameObject? gameObject, float delay, float interval, int times, object? arg, Callback? callback) =>
        Schedule(gameObject, delay, interval, times, arg, callback);

    /// <summary>Pauses the event with id <paramref name="id"/>, or every event of this timer when it is 0.</summary>
    public void Pause(uint id)
    {
        var now = GameTime;
        foreach (var e in events)
        {
            if (id != 0 && e.Id != id) continue;
            e.Paused = true;
            e.PausedTime = now;
            if (id != 0) return;
        }
    }

    /// <summary>Resumes the paused event with id <paramref name="id"/>, or every paused event when it is 0; the pause's length is added to the due time.</summary>
    public void Resume(uint id)
    {
        var now = GameTime;
        foreach (var e in events)
        {
            if (id != 0 && e.Id != id) continue;
            if (e.Paused)
            {
                e.ExecuteTime += now - e.PausedTime;
                e.Paused = false;
                e.PausedTime = 0f;
            }
            if (id != 0) return;
        }
    }

    /// <summary>Retires and drops every event of this timer and restarts its id count at 1.</summary>
    public void Clear()
    {
        DropAll();
        eventIndex = 0;
        idsWrapped = false;
        newEvent = null;
    }

    /// <summary>Retires and drops the global timer's events whose Lua callbacks lead into a closed machine.</summary>
    internal static void DropEventsIntoClosedMachines()
    {
        if (!Object.IsAlive(globalObject)) return;
        foreach (var timer in globalObject!.GetComponents<Timer>())
        {
            var node = timer.events.First;
            while (node is not null)
            {
                var next = node.Next;
                if (node.Value.LeadsIntoClosedMachine)
                {
                    node.Value.Recycle();
                    timer.events.Remove(node);
                }
                node = next;
            }
        }
    }

    // The frame's scaled time, the same all frame long: inside a fixed step the engine's time reads the fixed
    // clock instead, which would give events scheduled from physics call-ins an earlier due time.
    internal static float GameTime => (float)Time.timeAsDouble;

    /// <summary>Forgets the global timer's object, for tests that reset the engine.</summary>
    internal static void ResetForTests() => globalObject = null;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (!Application.isPlaying)
            DestroyImmediate(this);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (events.Count == 0 || IsGoing)
            return;

        var now = GameTime;
        var pass = generation;
        var node = events.First;
        while (node is not null)
        {
            var next = node.Next;
            var e = node.Value;
            if (!e.Paused && e.Id != 0)
            {
                if (e.ExecuteTime == 0f)
                {
                    e.Execute();
                    // The callback cleared or destroyed this timer: what it dropped must not run.
                    if (pass != generation || IsGoing)
                        return;
                }
                else if (now >= e.ExecuteTime)
                {
                    e.ExecuteTime = 0f;
                }
            }

            if (e.Id == 0)
                events.Remove(node);
            node = next;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        DropAll();
        newEvent = null;
    }

    private bool IsGoing => IsDestroyed || IsMarkedForDestroy;

    private static TimerHandle? Schedule(GameObject? gameObject, float delay, float interval, int times, object? arg, Callback? callback)
    {
        if (callback is null)
        {
            Debug.LogWarning("Error: (Quorrel) Aborted event because function is null.");
            return null;
        }

        var timer = Object.IsAlive(gameObject) ? TimerOn(gameObject!) : GlobalTimer();
        return timer.Add(delay, interval, times, arg, callback);
    }

    // A timer marked for destruction dies at the end of the frame with every event on it, so new events go to a
    // timer that stays.
    private static Timer TimerOn(GameObject go)
    {
        foreach (var timer in go.GetComponents<Timer>())
        {
            if (!timer.IsMarkedForDestroy) return timer;
        }
        return go.AddComponent<Timer>();
    }

    private static Timer GlobalTimer()
    {
        if (!Object.IsAlive(globalObject))
        {
            var go = new GameObject(GlobalObjectName);
            var created = go.AddComponent<Timer>();
            DontDestroyOnLoad(go);
            globalObject = go;
            return created;
        }
        return TimerOn(globalObject!);
    }

    private TimerHandle Add(float delay, float interval, int times, object? arg, Callback callback)
    {
        var e = new TimerEvent
        {
            Id = NextId(),
            Timer = this,
            Function = callback,
            Argument = arg,
            ExecuteTime = GameTime + Math.Max(0f, delay),
            Times = times,
            Interval = Math.Max(interval, 0f),
            Paused = false,
            PausedTime = 0f,
        };
        newEvent = e;
        events.AddLast(e);
        return new TimerHandle(this, e);
    }

    // 0 is the dead mark, so the count goes from 2^32 - 1 back to 1; after that wrap an id still held by a live
    // event is skipped, or Pause and Resume by id could reach the wrong event.
    private uint NextId()
    {
        while (true)
        {
            if (eventIndex == uint.MaxValue)
            {
                eventIndex = 1;
                idsWrapped = true;
            }
            else
            {
                eventIndex++;
            }

            if (!idsWrapped || !IdInUse(eventIndex))
                return eventIndex;
        }
    }

    private bool IdInUse(uint id)
    {
        foreach (var e in events)
        {
            if (e.Id == id) return true;
        }
        return false;
    }

    private void DropAll()
    {
        foreach (var e in events) e.Recycle();
        events.Clear();
        generation++;
    }
}
