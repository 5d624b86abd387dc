using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Tweening;

namespace Shoal;

/// <summary>
/// The path runtime: one timeline per fish that moves the root along its curve and turns the view, way-point
/// handling (scale, lock nodes, speed, stays, animations) and the tagged events to Lua. The timeline's time scale
/// is the only speed control. The runtime owns its sequence and its stay timer; both stop at <see cref="Kill"/>
/// and when the root is destroyed.
/// A stay holds the fish still for exactly the rest of its stay however it was reached, and raises "OnStayEnter"
/// and "OnStayExit" once; a start that passes over stays enters none of them. A handler that fails is logged and
/// changes nothing of that.
/// </summary>
public sealed partial class FishingRuntime
{
    private const string ViewName = "FishView";

    /// <summary>The fish's timeline: the path tween and the view's turn tweens.</summary>
    public TweenSequence? FishSeq;

    /// <summary>The fish root, moved along the path.</summary>
    public Transform? Fish;

    /// <summary>The root's child named "FishView": scaled at way points and turned.</summary>
    public Transform? FishView;

    /// <summary>The active lock nodes of the root's hierarchy, root included, parent before child, taken at <see cref="Create"/>.</summary>
    public FishLockNode[]? LockNodes;

    /// <summary>The timer of the stay in progress.</summary>
    public TimerHandle? fishTimer;

    /// <summary>This fish's own copy of its curve, changed in place by <see cref="Create"/>.</summary>
    public FishingDatas? Datas;

    /// <summary>Set by <see cref="Pause"/>; cleared by <see cref="Resume"/>, by a start and by <see cref="Kill"/>.</summary>
    public bool isPaused;

    /// <summary>Id of the queued pause-event action in the main-thread queue; 0 for none.</summary>
    public ulong queueId;

    /// <summary>Speed factor set by scripts.</summary>
    public float speed = 1f;

    /// <summary>Velocity of the way point whose segment is being travelled.</summary>
    public float curSegVelocity;

    /// <summary>Time scale saved by <see cref="Pause"/>.</summary>
    public float lastScale = 1f;

    /// <summary>One handler per event tag.</summary>
    public Dictionary<string, Action<string>?> Event = new(StringComparer.Ordinal);

    private Action? pauseEventAction;

    // True while a start moves the timeline: the way points it passes or lands on do not begin stays, the start
    // decides about the one stay it may be in.
    private bool seeking;

    // The way points up to this index were dealt with by the last start; a report of one of them while playing (the
    // path's own timing can place a way point a little past where the start landed) begins no second stay.
    private int handledThrough;

    // Bumped by every start, Kill and the destruction, so code that called a handler can tell that the handler
    // restarted or ended the fish meanwhile.
    private int life;

    private bool gone;

    /// <summary>
    /// Builds the paused timeline that moves <paramref name="root"/> along the curve <paramref name="fileName"/>;
    /// null with a warning when there is no root, no "FishView" child or no curve. A malformed curve or
    /// <paramref name="autoFix"/> throws.
    /// </summary>
    public static FishingRuntime? Create(GameObject? root, string? fileName, bool isLockRotation = false, Vector3? _offset = null,
        bool xReverse = false, bool yReverse = false, string? autoFix = "")
    {
        if (root is null || !Reef.Core.Object.IsAlive(root))
        {
            Debug.LogWarning("root is null");
            return null;
        }
        var view = DirectChild(root.transform, ViewName);
        if (view is null)
        {
            Debug.LogWarning("FishView isn't exists in root");
            return null;
        }
        var runtime = root.GetComponent<FishingRuntime>() ?? root.AddComponent<FishingRuntime>();
        var curve = LoadFishingDatas(fileName);
        if (curve is null)
            return null;
        // Parsed before anything changes, so a bad setting fails the call without a half-built timeline left playing.
        var fix = ParseAutoFix(autoFix);
        runtime.Build(root, view, curve, isLockRotation, _offset, xReverse, yReverse, fix);
        return runtime;
    }

    /// <summary>Starts or restarts the fish at <paramref name="duration"/> seconds of curve time at speed factor 1.</summary>
    public void SetDuration(float duration)
    {
        var seq = RequireSequence();
        // A restart drops the stay in progress without its exit, as Kill does, and starts unpaused.
        var held = fishTimer is not null || isPaused;
        EndStay();
        isPaused = false;
        var start = ++life;
        var seekTime = duration;
        if (seekTime == 0f)
        {
            handledThrough = 0;
            SeekQuietly(seq, 0f);
            if (life == start)
                seq.Play();
            return;
        }
        var points = Datas!.Datas;
        // Curve time runs through each segment's stay and travel, both divided by the segment's velocity;
        // sequence time counts travel only.
        var segmentStart = 0f;
        var pos = 0f;
        for (var i = 0; i < points.Count - 1; i++)
        {
            var travel = points[i].Duration;
            var stay = points[i].StaySec;
            var velocity = points[i].Velocity;
            var segmentEnd = segmentStart + (travel + stay) / velocity;
            if (seekTime < segmentEnd)
            {
                handledThrough = i;
                var stayEnd = segmentStart + stay / velocity;
                if (seekTime < stayEnd)
                {
                    SeekQuietly(seq, pos);
                    if (life != start)
                        return;
                    curSegVelocity = velocity;
                    seq.TimeScale = 0f;
                    BeginStay(stayEnd - seekTime, () => speed * velocity);
                    Raise("OnStayEnter");
                    if (life != start)
                        return;
                }
                else
                {
                    SeekQuietly(seq, pos + (seekTime - segmentStart - stay / velocity) * velocity);
                    if (life != start)
                        return;
                    curSegVelocity = velocity;
                    seq.TimeScale = velocity * speed;
                }
                seq.Play();
                return;
            }
            pos += travel;
            segmentStart = segmentEnd;
        }
        handledThrough = 0;
        // Played on from where it is: a fish held by the dropped stay or by a pause swims again at its segment's speed.
        if (held && curSegVelocity > 0f)
            seq.TimeScale = curSegVelocity * speed;
        seq.Play();
    }

    /// <summary>Freezes the fish and its stay timer; a second pause changes nothing.</summary>
    public void Pause()
    {
        var seq = RequireSequence();
        if (isPaused)
            return;
        lastScale = seq.TimeScale;
        seq.TimeScale = 0f;
        isPaused = true;
        fishTimer?.Pause();
    }

    /// <summary>Gives back the speed the fish had at <see cref="Pause"/>; during a stay the stay's end does. Nothing when not paused.</summary>
    public void Resume()
    {
        var seq = RequireSequence();
        if (!isPaused)
            return;
        isPaused = false;
        if (fishTimer is not null)
            fishTimer.Resume();
        else
            seq.TimeScale = lastScale;
    }

    /// <summary>Sets the speed factor; during a stay it takes effect at the next way point, on a paused fish at <see cref="Resume"/>.</summary>
    public void SetSpeed(float speedVal)
    {
        speed = speedVal;
        if (fishTimer is not null)
            return;
        var seq = RequireSequence();
        if (isPaused)
            lastScale = curSegVelocity * speedVal;
        else
            seq.TimeScale = curSegVelocity * speedVal;
    }

    /// <summary>Sets the handler of <paramref name="tag"/>, replacing any earlier one.</summary>
    public void RegisterEvent(string tag, Action<string>? handler) => Event[tag] = handler;

    /// <summary>Removes the handler of <paramref name="tag"/>.</summary>
    public void UnRegisterEvent(string tag) => Event.Remove(tag);

    /// <summary>Stops the timeline, the stay timer, the queued pause event and every tween of the root and the view.</summary>
    public void Kill()
    {
        StopTimeline();
        isPaused = false;
        Tweens.KillTarget(Fish);
        Tweens.KillTarget(FishView);
        Fish = null;
        FishView = null;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Raise("OnDestroy");
        // Nothing is heard of the fish after this: its timeline stops here rather than running on without a root.
        gone = true;
        StopTimeline();
    }

    // Ends the fish's life: the stay, the queued pause event and the timeline go, and a handler still running
    // can tell that it did.
    private void StopTimeline()
    {
        life++;
        EndStay();
        if (queueId != 0)
        {
            ApplicationHelper.RemoveQueue(queueId);
            queueId = 0;
        }
        FishSeq?.Kill();
        FishSeq = null;
    }

    private void Build(GameObject root, Transform view, FishingDatas curve, bool isLockRotation, Vector3? offset,
        bool xReverse, bool yReverse, float[]? fix)
    {
        Fish = root.transform;
        FishView = view;
        LockNodes = root.GetComponentsInChildren<FishLockNode>();
        Datas = curve;

        var points = curve.Datas;
        float w = RenderScreen.width;
        float h = RenderScreen.height;
        var aspect = w * 0.5f / h;
        var path = new Vector3[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (offset is { } o)
            {
                p.WayPoint.x += o.x;
                p.WayPoint.y += o.y;
                p.WayPoint.z += o.z;
            }
            if (xReverse)
            {
                p.WayPoint.x = -p.WayPoint.x;
                if (isLockRotation)
                    p.Scale.x = -p.Scale.x;
            }
            if (yReverse)
            {
                p.WayPoint.y = -p.WayPoint.y;
                if (!isLockRotation && fix is null)
                    p.Scale.y = -p.Scale.y;
            }
            p.WayPoint.x *= aspect;
            path[i] = p.WayPoint.ToVector3();
        }

        // A Create without Kill lets the earlier timeline run on; it goes at its end, as nothing can start it again.
        if (FishSeq is { IsActive: true } earlier)
        {
            earlier.AutoKill = true;
            if (earlier.IsComplete)
                earlier.Kill();
        }
        var seq = Tweens.Sequence();
        // Kept after its end, so that a completed fish can be started again; Kill and the root's destruction end it.
        seq.AutoKill = false;
        FishSeq = seq;
        var total = 0f;
        for (var i = 0; i < points.Count - 1; i++)
            total += points[i].Duration;
        var pathTween = Tweens.LocalPath(Fish, path, total, curve.Is3D ? PathMode.Full3D : PathMode.Plane, 10);
        pathTween.Ease = Easing.Linear;
        if (!isLockRotation)
            pathTween.LookAhead = 0.0001f;
        pathTween.WayPointCallback = OnWayPoint;
        seq.Append(pathTween);

        BuildTurns(seq, points, isLockRotation, fix);

        seq.PlayCallback = () => Raise("OnPlay");
        seq.CompleteCallback = () => Raise("OnComplete");
        pauseEventAction = () =>
        {
            queueId = 0;
            Raise("OnTweenPause");
        };
        var pauseAction = pauseEventAction;
        seq.PauseCallback = () => queueId = ApplicationHelper.AddQueue(pauseAction);
        seq.Pause();
    }

    private void BuildTurns(TweenSequence seq, List<FishingData> points, bool isLockRotation, float[]? fix)
    {
        var flipped = false;
        var at = 0f;
        for (var j = 0; j < points.Count - 1; j++)
        {
            var from = points[j];
            var to = points[j + 1];
            if (j == 0)
            {
                Fish!.localPosition = from.WayPoint.ToVector3();
                FishView!.localRotation = Quaternion.Euler(from.Rotation.ToVector3());
            }
            CurveTurns.Segment(seq, FishView!, j, from, to, at, isLockRotation, fix, ref flipped);
            at += from.Duration;
        }
    }

    private void OnWayPoint(int i)
    {
        ApplyScale(i);
        var points = Datas?.Datas;
        if (i < 0 || points is null || i >= points.Count || FishSeq is null)
            return;
        var data = points[i];
        curSegVelocity = data.Velocity;
        FishSeq.TimeScale = speed * data.Velocity;
        // The last way point ends the path: its stay counts in no total, so it holds none.
        if (!seeking && i > handledThrough && i < points.Count - 1 && data.StaySec > 0f)
        {
            var remembered = FishSeq.TimeScale;
            FishSeq.TimeScale = 0f;
            var now = life;
            BeginStay(data.StaySec / data.Velocity, () => remembered);
            Raise("OnStayEnter");
            if (life != now)
                return;
        }
        if (!string.IsNullOrEmpty(data.AnimationName))
            Raise("OnAnim", data.AnimationName);
    }

    private void ApplyScale(int i)
    {
        var points = Datas?.Datas;
        if (i < 0 || points is null || i >= points.Count || FishView is null)
            return;
        var scale = points[i].Scale;
        FishView.localScale = scale.ToVector3();
        if (LockNodes is not { Length: > 0 })
            return;
        var z = FishView.eulerAngles.z;
        var reversed = (z > 90f && z < 270f) || (z > -270f && z < -90f);
        float fx = 1f, fy = 1f, fz = 1f;
        foreach (var node in LockNodes)
        {
            if (!Reef.Core.Object.IsAlive(node))
                continue;
            if (node.lockX)
            {
                fx *= Sign(scale.x);
                if (reversed)
                    fx = -fx;
            }
            if (node.lockY)
                fy *= Sign(scale.y);
            if (node.lockZ)
                fz *= Sign(scale.z);
            node.transform.localScale = new Vector3(fx, fy, fz);
        }
    }

    // The stay's state is settled before any handler runs, so a failing or killing handler cannot leave it half made.
    private void BeginStay(float delay, Func<float> restoredScale)
    {
        EndStay();
        TimerHandle? handle = null;
        handle = Timer.DelayDoSafe(Fish?.gameObject, delay, _ =>
        {
            if (!ReferenceEquals(fishTimer, handle))
                return;
            fishTimer = null;
            SetTimeScale(restoredScale());
            Raise("OnStayExit");
        });
        fishTimer = handle;
    }

    private void EndStay()
    {
        fishTimer?.Cancel();
        fishTimer = null;
    }

    private void SeekQuietly(TweenSequence seq, float time)
    {
        seeking = true;
        try
        {
            seq.Seek(time);
        }
        finally
        {
            seeking = false;
        }
    }

    private void SetTimeScale(float value)
    {
        if (FishSeq is not null)
            FishSeq.TimeScale = value;
    }

    private void Raise(string tag, string parameter = "")
    {
        if (gone || !Event.TryGetValue(tag, out var handler) || handler is null)
            return;
        try
        {
            handler(parameter);
        }
        catch (Exception e)
        {
            Debug.LogException("[FishingRuntime] the " + tag + " handler failed:", e);
        }
    }

    private TweenSequence RequireSequence() =>
        FishSeq ?? throw new InvalidOperationException("the fish runtime has no timeline; call FishingRuntime.Create first");

    private static Transform? DirectChild(Transform root, string name)
    {
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.name == name)
                return child;
        }
        return null;
    }

    private static float[]? ParseAutoFix(string? autoFix) => CurveTurns.ParseFix(autoFix);

    private static float Sign(float value) => value < 0f ? -1f : 1f;
}
