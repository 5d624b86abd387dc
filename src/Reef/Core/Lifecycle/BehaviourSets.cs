namespace Reef.Core;

// The engine's per-frame lists: behaviours waiting for their start step and, per call-in, the behaviours
// that override it, in the order they became enabled.
internal static class BehaviourSets
{
    static BehaviourSets() => StaticState.Register(typeof(BehaviourSets), Reset, ResetScope.Engine);

    public static readonly CallInSet Fixed = new(CallIns.FixedUpdate);
    public static readonly CallInSet Update = new(CallIns.Update);
    public static readonly CallInSet Late = new(CallIns.LateUpdate);
    public static readonly CallInSet Gui = new(CallIns.Gui);

    private static readonly List<Behaviour> StartQueue = [];

    public static void QueueStart(Behaviour b)
    {
        if (b.startQueued || b.started) return;
        b.startQueued = true;
        StartQueue.Add(b);
    }

    // Start steps of enabled behaviours on active objects that have not started; those added by a start
    // step start in the same pass, after the step that added them has returned.
    public static void RunStarts()
    {
        for (var i = 0; i < StartQueue.Count; i++)
        {
            var b = StartQueue[i];
            b.startQueued = false;
            if (b.destroyed || b.markedForDestroy || b.started || !b.isLive) continue;
            b.started = true;
            b.RunStart();
        }
        StartQueue.Clear();
    }

    public static void Register(Behaviour b)
    {
        var c = b.callIns;
        if ((c & CallIns.FixedUpdate) != 0) Fixed.Add(b);
        if ((c & CallIns.Update) != 0) Update.Add(b);
        if ((c & CallIns.LateUpdate) != 0) Late.Add(b);
        if ((c & CallIns.Gui) != 0) Gui.Add(b);
    }

    public static void Unregister(Behaviour b)
    {
        var c = b.callIns;
        if ((c & CallIns.FixedUpdate) != 0) Fixed.Remove(b);
        if ((c & CallIns.Update) != 0) Update.Remove(b);
        if ((c & CallIns.LateUpdate) != 0) Late.Remove(b);
        if ((c & CallIns.Gui) != 0) Gui.Remove(b);
    }

    public static void Reset()
    {
        Fixed.Clear();
        Update.Clear();
        Late.Clear();
        Gui.Clear();
        foreach (var b in StartQueue) b.startQueued = false;
        StartQueue.Clear();
    }
}
