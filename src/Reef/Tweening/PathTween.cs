using Reef.Core;
using Reef.Mathematics;

namespace Reef.Tweening;

/// <summary>
/// Moves a transform's local position along a Catmull-Rom curve through a list of points at constant speed over the
/// whole path (the eased progress is a fraction of the arc length). The first point is replaced by the target's
/// local position when the path starts. Optionally turns the target to face a point a little further along, and
/// reports every way point reached or passed.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly CatmullRomPath path = new();
    private Transform? transform;
    private float lastFraction;

    private PathTween()
    {
    }

    /// <summary>How the look-ahead orientation turns the target.</summary>
    public PathMode Mode { get; private set; }

    /// <summary>Fraction of the path ahead that the target faces; 0 or less turns nothing.</summary>
    public float LookAhead { get; set; }

    /// <summary>
    /// Called with the index of every way point that an update or a seek reaches or passes, in order of travel,
    /// beginning with 0 when the path starts at its beginning. A seek back starts the walk again from the start,
    /// so the last index reported is always the way point the target has most recently passed.
    /// </summary>
    public Action<int>? WayPointCallback { get; set; }

    /// <summary>The number of way points.</summary>
    public int PointCount => path.Count;

    /// <summary>The arc length of the path (known once the path has started).</summary>
    public float Length => path.Length;

    internal static PathTween Make(Transform transform, ReadOnlySpan<Vector3> points, float duration, PathMode mode, int resolution)
    {
        var t = TweenPool<PathTween>.Rent(static () => new PathTween());
        t.ResetBase();
        t.Ease = Easing.Linear;
        t.transform = transform;
        t.Target = transform;
        t.duration = duration;
        t.Mode = mode;
        t.LookAhead = 0f;
        t.WayPointCallback = null;
        t.lastFraction = 0f;
        t.path.SetPoints(points, resolution);
        t.path.Build();
        return t;
    }

    /// <summary>The fraction of the path's length at which way point <paramref name="index"/> lies.</summary>
    public float WayPointFraction(int index) => path.FractionOfPoint(Math.Clamp(index, 0, Math.Max(0, path.Count - 1)));

    internal override void Begin()
    {
        path.SetFirst(transform!.localPosition);
        path.Build();
        lastFraction = 0f;
    }

    internal override void Apply(float from, float to, bool first, bool isSeek)
    {
        var f = EasingFunctions.Evaluate(Ease, duration > 0f ? to / duration : 1f);
        var previous = lastFraction;
        lastFraction = f;
        var p = path.PointAt(f);
        transform!.localPosition = p;
        if (LookAhead > 0f) Orient(f, p);
        ReportWayPoints(first || f < previous ? -1f : previous, f);
    }

    private void Orient(float f, Vector3 p)
    {
        var direction = f + LookAhead <= 1f ? path.PointAt(f + LookAhead) - p : p - path.PointAt(Math.Max(0f, f - LookAhead));
        if (direction.sqrMagnitude < 1e-14f) return;
        transform!.localRotation = Mode == PathMode.Plane
            ? Quaternion.Euler(0f, 0f, MathF.Atan2(direction.y, direction.x) * Mathf.Rad2Deg)
            : Quaternion.LookRotation(direction, Vector3.up);
    }

    /// <summary>Reports the way points whose fraction lies in (after, upTo]; an <paramref name="after"/> below 0 includes way point 0.</summary>
    private void ReportWayPoints(float after, float upTo)
    {
        if (WayPointCallback is null) return;
        var generationNow = generation;
        for (var i = 0; i < path.Count; i++)
        {
            var at = path.FractionOfPoint(i);
            if (at > upTo) break;
            if (at <= after) continue;
            TweenLog.Invoke(WayPointCallback, i);
            if (killed || generation != generationNow) return;
        }
    }

    internal override void Recycle()
    {
        transform = null;
        WayPointCallback = null;
        TweenPool<PathTween>.Return(this);
    }
}
