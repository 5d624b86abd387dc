using Reef.Core;
using Reef.Gui;
using Reef.Tweening;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// The host component: starts the process-wide services when it is created, runs at most one queued action and
/// then the per-frame hook every frame, and runs the destroy hook when its object goes. The action queue and
/// its id counter are shared by every host component; the hooks belong to one.
/// </summary>
public class ApplicationHelper : Behaviour
{
    static ApplicationHelper() => StaticState.Register(typeof(ApplicationHelper), ResetQueue);

    private static readonly Action Nothing = () => { };
    private static readonly LinkedList<QueuedAction> Queue = new();
    private static ulong queueId;
    private static Fps? fpsInstance;

    /// <summary>The per-frame hook; does nothing until <see cref="Init"/> installs another.</summary>
    public Action? CustomUpdate { get; private set; } = Nothing;

    /// <summary>The destroy hook; does nothing until <see cref="Init"/> installs another.</summary>
    public Action? CustomDestroy { get; private set; } = Nothing;

    /// <summary>The id given out last.</summary>
    public static ulong QueueID => queueId;

    /// <summary>How many actions wait in the queue.</summary>
    public static int QueueCount => Queue.Count;

    /// <summary>Keeps the in-game log viewer off when true.</summary>
    public static bool DisableReporter
    {
        get => LogViewer.Disabled;
        set => LogViewer.Disabled = value;
    }

    /// <summary>Appends <paramref name="act"/> to the queue and returns its id; ids run from 1 and skip 0 and the largest value.</summary>
    public static ulong AddQueue(Action? act)
    {
        queueId++;
        if (queueId == ulong.MaxValue) queueId = 1;
        Queue.AddLast(new QueuedAction(queueId, act));
        return queueId;
    }

    /// <summary>Removes the first queued entry with <paramref name="id"/>; 0 and unknown ids change nothing.</summary>
    public static void RemoveQueue(ulong id)
    {
        if (id == 0) return;
        for (var node = Queue.First; node is not null; node = node.Next)
        {
            if (node.Value.Id != id) continue;
            Queue.Remove(node);
            return;
        }
    }

    /// <summary>Replaces both hooks.</summary>
    public void Init(Action? _CustomUpdate, Action? _CustomDestroy)
    {
        CustomUpdate = _CustomUpdate;
        CustomDestroy = _CustomDestroy;
    }

    /// <summary>Replaces the launch configuration text as it is.</summary>
    public void Cmdline(string cmdline) => Launcher.CommandLine = cmdline;

    /// <summary>Switches the statistics overlay on or off; nothing when there is no live overlay.</summary>
    public static void EnableFPS(bool bEnable)
    {
        if (Object.IsAlive(fpsInstance)) fpsInstance!.enabled = bEnable;
    }

    /// <summary>Asks the engine to end the application.</summary>
    public static void Quit() => Application.Quit();

    /// <summary>The platform the host presents itself as.</summary>
    public static string RealPlatform() => "android";

    /// <summary>Entry point for an application that embeds the game; nothing embeds the desktop player.</summary>
    public static void NotifyToCocos(string param)
    {
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        // A further host component starts nothing while the first one's overlay lives.
        if (Object.IsAlive(fpsInstance)) return;
        // The main-thread queue that workers post to is drained by the engine itself every frame, so there is no
        // dispatcher object to start here.
        EnvHelper.MainBehaviour = this;
        gameObject.AddComponent<AndroidUtil>();
        fpsInstance = gameObject.AddComponent<Fps>();
        EnableFPS(false);
        TweenSettings.Init(recycleAllByDefault: false, useSafeMode: true, logLevel: TweenLogLevel.ErrorsOnly);
        TweenSettings.SetCapacity(2000, 500);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (Queue.First is { } head)
        {
            // Off the queue before it runs, so an action that removes its own id cannot drop the next one, and a
            // failing action cannot stall the queue.
            Queue.RemoveFirst();
            try
            {
                head.Value.Action?.Invoke();
            }
            catch (Exception e)
            {
                Debug.LogException("[ApplicationHelper] queued action " + head.Value.Id + " failed:", e);
            }
        }

        CustomUpdate?.Invoke();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // The device monitors poll on this component: drop their subscribers and stop them with it.
        Utility.RemoveAllMon();
        CustomDestroy?.Invoke();
    }

    /// <summary>Empties the queue and restarts the ids (tests).</summary>
    internal static void ResetQueue()
    {
        Queue.Clear();
        queueId = 0;
        fpsInstance = null;
    }

    /// <summary>Sets the id counter (tests of the wrap-around).</summary>
    internal static void SetQueueId(ulong value) => queueId = value;

    private readonly record struct QueuedAction(ulong Id, Action? Action);
}
