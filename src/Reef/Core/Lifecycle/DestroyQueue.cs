namespace Reef.Core;

// Objects marked by Destroy, destroyed at the end of the frame (just before EngineStage.FrameEnd), and timed
// destroys waiting for their moment in scaled time.
internal static class DestroyQueue
{
    static DestroyQueue() => StaticState.Register(typeof(DestroyQueue), Reset, ResetScope.Engine);

    private static readonly List<Object> Pending = [];
    private static readonly List<(Object Target, double Due)> Timed = [];

    public static void Enqueue(Object obj) => Pending.Add(obj);

    public static void EnqueueTimed(Object obj, double due) => Timed.Add((obj, due));

    public static void Run()
    {
        if (Timed.Count > 0)
        {
            var now = Time.timeExact + Time.TimeEpsilon;
            for (var i = Timed.Count - 1; i >= 0; i--)
            {
                var (target, due) = Timed[i];
                if (target.destroyed)
                {
                    Timed.RemoveAt(i);
                }
                else if (due <= now)
                {
                    Timed.RemoveAt(i);
                    Object.Destroy(target);
                }
            }
        }
        // Destroy steps may destroy more objects; those go in the same pass.
        for (var i = 0; i < Pending.Count; i++)
        {
            var obj = Pending[i];
            if (obj.destroyed) continue;
            try
            {
                obj.DestroyNow();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        Pending.Clear();
    }

    public static void Reset()
    {
        Pending.Clear();
        Timed.Clear();
    }
}
