using System.Collections;
using System.Diagnostics;
using Reef.Animation;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Tweening;
using Debug = Reef.Core.Debug;

namespace Shoal;

/// <summary>
/// Plays one fish curve on a copy of a fish model while the curve is authored: the timeline rules of the fish path
/// runtime without its Lua events, with way-point scales, stays and animations applied here. With <see cref="tick"/>
/// the timeline is rebuilt every second and started at the elapsed time, which puts the timeline's seek against
/// continuous play. At most one stay timer runs: a new stay ends the one it replaces. Main thread only.
/// </summary>
public sealed class FishingPlayback : Behaviour
{
    private const string ViewName = "FishView";
    private const float NoStay = float.MinValue;

    /// <summary>The preview's timeline.</summary>
    public TweenSequence? fishEvent;

    /// <summary>The timer of the stay in progress; null outside stays.</summary>
    public TimerHandle? fishTimer;

    /// <summary>The curve being previewed, changed in place.</summary>
    public FishingDatas? fishingDatas;

    /// <summary>The panel built for the curve.</summary>
    public FishingPanel? fishingPanel;

    /// <summary>The path's points: the adjusted way points.</summary>
    public List<Vector3>? lstPath;

    /// <summary>The copy of the fish model that moves.</summary>
    public Transform? Fish;

    /// <summary>The preview's options.</summary>
    public bool isLockRotation, xReverse, yReverse, tick;

    /// <summary>The direction fix, as the path runtime's autoFix text.</summary>
    public string isAutoFixMovDir = "";

    /// <summary>3D mode of the path, taken from the curve.</summary>
    public bool is3D;

    /// <summary>The time scale to restore after the stay in progress; the lowest float while no stay is in progress.</summary>
    public float staySpeed = NoStay;

    /// <summary>Tolerance of the test for the no-stay mark.</summary>
    public double TOLERANCE = 0.001;

    /// <summary>Whole seconds counted by the repeating rebuild.</summary>
    public float dur;

    private readonly Stopwatch watch = new();
    private float[]? fix;

    /// <summary>
    /// Stores the curve and the options, takes a deactivated copy of <paramref name="fish"/> under this object and
    /// starts the set-up. 3D mode comes from the curve itself; <paramref name="is3D"/> is not used.
    /// </summary>
    public void InitData(FishingDatas? data, Transform fish, bool xReverse, bool yReverse, bool isLockRotation, bool tick,
        string? isAutoFixMovDir, bool is3D)
    {
        ArgumentNullException.ThrowIfNull(fish);
        fishingDatas = data;
        var copy = Instantiate(fish.gameObject);
        copy.transform.SetParent(transform, false);
        copy.SetActive(false);
        Fish = copy.transform;
        this.xReverse = xReverse;
        this.yReverse = yReverse;
        this.isLockRotation = isLockRotation;
        this.tick = tick;
        this.isAutoFixMovDir = isAutoFixMovDir ?? "";
        // Parsed now, so a bad fix fails the call rather than a routine a frame later.
        fix = CurveTurns.ParseFix(this.isAutoFixMovDir);
        this.is3D = data?.Is3D ?? false;
        StartCoroutine(Go());
    }

    /// <summary>Plays the timeline; with <see cref="tick"/> the engine also calls <see cref="Tick"/> every second of game time.</summary>
    public void Play()
    {
        fishEvent?.Play();
        if (tick)
            InvokeRepeating(nameof(Tick), 1f, 1f);
    }

    /// <summary>The repeating rebuild: outside stays, a new timeline started at the next whole second.</summary>
    public void Tick()
    {
        if (fishTimer is not null && fishTimer.Alive())
            return;
        fishEvent?.Kill();
        fishEvent = null;
        Tweens.KillTarget(Fish);
        dur += 1f;
        StartCoroutine(AddFishLine(dur));
    }

    /// <summary>The fish copy, its child named "FishView" and the first animator on it or below it.</summary>
    public (Transform? Fish, Transform? View, Animator? Animator) GetFish()
    {
        if (Fish is null)
            return (null, null, null);
        Transform? view = null;
        for (var i = 0; i < Fish.childCount; i++)
        {
            if (Fish.GetChild(i).name == ViewName)
            {
                view = Fish.GetChild(i);
                break;
            }
        }
        return (Fish, view, Fish.gameObject.GetComponentInChildren<Animator>(true));
    }

    /// <summary>Moves <paramref name="timeline"/> to the elapsed curve time <paramref name="duration"/> (seconds at speed 1) and plays it.</summary>
    public void CalPosition(float duration, TweenSequence timeline, FishingDatas curve)
    {
        var t = duration;
        if (t == 0f)
        {
            timeline.Seek(0f);
            timeline.Play();
            return;
        }
        var points = curve.Datas;
        var a = 0f;
        var pos = 0f;
        for (var i = 0; i < points.Count - 1; i++)
        {
            var d = points[i].Duration;
            var s = points[i].StaySec;
            var v = points[i].Velocity;
            var b = a + (d + s) / v;
            if (t < b)
            {
                if (t < a + s / v)
                {
                    timeline.Seek(pos);
                    // The seek may have begun this way point's whole stay; the rest of it is what remains.
                    var velocity = v;
                    StartStay(a + s / v - t, () => velocity);
                }
                else
                {
                    timeline.TimeScale = v;
                    pos += (t - a - s / v) * v;
                    timeline.Seek(pos);
                }
                timeline.Play();
                return;
            }
            pos += d;
            a = b;
        }
        timeline.Play();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        fishTimer?.Cancel();
        fishTimer = null;
        fishEvent?.Kill();
        fishEvent = null;
        Tweens.KillTarget(Fish);
    }

    private IEnumerator Go()
    {
        var curve = fishingDatas;
        if (curve is null)
        {
            Debug.LogWarning("can't find tmpdata");
            yield break;
        }
        if (curve.Datas.Count == 0)
        {
            Debug.LogWarning("fishingDatas is empty!!!");
            yield break;
        }
        var panelObject = new GameObject("FishingPanel");
        panelObject.transform.SetParent(transform, false);
        fishingPanel = panelObject.AddComponent<FishingPanel>();
        lstPath = [];
        float w = RenderScreen.width;
        float h = RenderScreen.height;
        var aspect = w * 0.5f / h;
        foreach (var p in curve.Datas)
        {
            p.WayPoint.x *= aspect;
            if (xReverse)
            {
                p.WayPoint.x = -p.WayPoint.x;
                if (isLockRotation)
                    p.Scale.x = -p.Scale.x;
            }
            if (yReverse)
            {
                p.WayPoint.y = -p.WayPoint.y;
                if (!isLockRotation)
                    p.Scale.y = -p.Scale.y;
            }
            fishingPanel.AddWayPoint(p, false);
            lstPath.Add(p.WayPoint.ToVector3());
        }
        fishingPanel.RefreshNodes();
        Fish?.gameObject.SetActive(true);
        yield return StartCoroutine(AddFishLine(0f));
    }

    private IEnumerator AddFishLine(float time)
    {
        var curve = fishingDatas;
        var panel = fishingPanel;
        var drawing = panel?.GetDrawingPoints();
        if (curve is null || panel is null || lstPath is null || drawing is null || curve.Datas.Count != drawing.Count + 1)
        {
            // A curve of fewer than three way points has no drawing points, so it lands here too.
            Debug.LogWarning("catmullData's cnt != fishingData's cnt");
            yield break;
        }
        var (root, view, animator) = GetFish();
        if (root is null || view is null)
        {
            Debug.LogWarning("FishView isn't exists in root");
            yield break;
        }
        var seq = Tweens.Sequence();
        fishEvent = seq;
        var path = Tweens.LocalPath(root, lstPath.ToArray(), panel.TotalCatmDuration, is3D ? PathMode.Full3D : PathMode.Plane, 10);
        path.Ease = Easing.Linear;
        if (!isLockRotation)
            path.LookAhead = 0.0001f;
        path.WayPointCallback = i => OnWayPoint(i, view, animator);
        seq.Append(path);

        var points = curve.Datas;
        var flipped = false;
        var at = 0f;
        for (var j = 0; j < points.Count - 1; j++)
        {
            var s = points[j];
            var e = points[j + 1];
            if (j == 0)
            {
                root.localPosition = drawing[0].Count > 0 ? drawing[0][0] : s.WayPoint.ToVector3();
                view.localRotation = Quaternion.Euler(s.Rotation.ToVector3());
            }
            var velocity = s.Velocity;
            seq.InsertCallback(at, () =>
            {
                if (Math.Abs(staySpeed - NoStay) > TOLERANCE)
                    staySpeed = velocity;
                else if (fishEvent is not null)
                    fishEvent.TimeScale = velocity;
            });
            CurveTurns.Segment(seq, view, j, s, e, at, isLockRotation, fix, ref flipped);
            at += s.Duration;
        }
        seq.PlayCallback = () => watch.Restart();
        seq.CompleteCallback = () =>
        {
            if (ReferenceEquals(fishEvent, seq))
                fishEvent = null;
            watch.Stop();
            Debug.Log(string.Format("结束:{0}ms!!", watch.ElapsedMilliseconds));
        };
        CalPosition(time, seq, curve);
        if (seq.Position > 0f)
        {
            seq.Play();
            Debug.Log(string.Format("TICK:第{0}秒,鱼线位置{1}", dur, seq.Position));
        }
        else
        {
            seq.Pause();
        }
    }

    private void OnWayPoint(int i, Transform view, Animator? animator)
    {
        Debug.Log(string.Format("OnWaypointChange:{0}", i));
        var points = fishingDatas?.Datas;
        if (i < 0 || points is null || i >= points.Count)
            return;
        var data = points[i];
        view.localScale = data.Scale.ToVector3();
        if (!string.IsNullOrEmpty(data.AnimationName) && animator is not null)
        {
            if (animator.GetCurrentAnimatorStateInfo(0).IsName(data.AnimationName))
            {
                Debug.Log("正在播放状态:" + data.AnimationName);
            }
            else
            {
                Debug.Log("播放状态:" + data.AnimationName);
                animator.CrossFade(data.AnimationName, 0.2f);
            }
        }
        if (data.StaySec > 0f && fishEvent is not null)
        {
            var restore = fishEvent.TimeScale;
            StartStay(data.StaySec / data.Velocity, () => restore);
        }
    }

    // Holds the timeline for delay seconds and then gives it the speed restoredScale answers. A stay that replaces
    // another ends the other's timer, so no forgotten timer restores a speed in the middle of the new one.
    private void StartStay(float delay, Func<float> restoredScale)
    {
        fishTimer?.Cancel();
        if (fishEvent is not null)
        {
            staySpeed = restoredScale();
            fishEvent.TimeScale = 0f;
        }
        TimerHandle? handle = null;
        handle = Timer.DelayDoSafe(gameObject, delay, _ =>
        {
            if (!ReferenceEquals(fishTimer, handle))
                return;
            if (fishEvent is not null)
                fishEvent.TimeScale = staySpeed;
            staySpeed = NoStay;
            fishTimer = null;
        });
        fishTimer = handle;
    }
}
