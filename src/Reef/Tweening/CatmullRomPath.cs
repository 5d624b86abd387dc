using Reef.Mathematics;

namespace Reef.Tweening;

/// <summary>
/// A uniform Catmull-Rom curve through a list of points, with the end points repeated as control points, and an
/// arc-length table of a fixed number of straight pieces per segment so that a fraction of the path can be turned
/// into a point at that fraction of its length. The table's piece lengths time the way points; inside a segment the
/// point is found by the curve's own arc length (integrated, not read off the curve parameter, whose speed varies),
/// so equal steps of the fraction move equal distances. Arrays are kept and reused across rebuilds.
/// </summary>
internal sealed class CatmullRomPath
{
    // Four-point Gauss-Legendre nodes and weights on [0, 1].
    private static readonly float[] GaussNodes = [0.0694318442f, 0.3300094782f, 0.6699905218f, 0.9305681558f];
    private static readonly float[] GaussWeights = [0.1739274226f, 0.3260725774f, 0.3260725774f, 0.1739274226f];

    private Vector3[] points = new Vector3[4];
    private float[] lengths = new float[41];
    private float[] arcs = new float[41];
    private float[] speeds = new float[41];
    private int count;
    private int resolution = 10;

    /// <summary>The number of points.</summary>
    public int Count => count;

    /// <summary>The total arc length.</summary>
    public float Length => count < 2 ? 0f : lengths[(count - 1) * resolution];

    /// <summary>Copies the points in (the table is built by <see cref="Build"/>).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> source, int subdivisions)
    {
        if (points.Length < source.Length) points = new Vector3[source.Length];
        source.CopyTo(points);
        count = source.Length;
        resolution = Math.Max(1, subdivisions);
    }

    /// <summary>Replaces the first point (the path starts where its target is).</summary>
    public void SetFirst(Vector3 p)
    {
        if (count > 0) points[0] = p;
    }

    /// <summary>Measures the arc length with <c>resolution</c> straight pieces per segment.</summary>
    public void Build()
    {
        var entries = Math.Max(1, (count - 1) * resolution + 1);
        if (lengths.Length < entries)
        {
            lengths = new float[entries];
            arcs = new float[entries];
            speeds = new float[entries];
        }
        lengths[0] = 0f;
        arcs[0] = 0f;
        if (count < 2) return;
        speeds[0] = Derivative(0, 0f).magnitude;
        var total = 0f;
        var arc = 0f;
        var previous = points[0];
        var step = 1f / resolution;
        for (var seg = 0; seg < count - 1; seg++)
        {
            for (var k = 1; k <= resolution; k++)
            {
                var p = Evaluate(seg, k * step);
                total += Vector3.Distance(previous, p);
                previous = p;
                lengths[seg * resolution + k] = total;
                arc += ArcLength(seg, (k - 1) * step, k * step);
                arcs[seg * resolution + k] = arc;
                // The curve is smooth across way points, so a boundary's speed is the same seen from either segment.
                speeds[seg * resolution + k] = Derivative(seg, k * step).magnitude;
            }
        }
    }

    /// <summary>The fraction of the whole length at which point <paramref name="index"/> lies.</summary>
    public float FractionOfPoint(int index)
    {
        if (count < 2) return 0f;
        var total = Length;
        if (total <= 0f) return index / (float)(count - 1);
        return lengths[index * resolution] / total;
    }

    /// <summary>The point at <paramref name="fraction"/> (0..1) of the arc length.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (count == 0) return Vector3.zero;
        if (count == 1) return points[0];
        fraction = Math.Clamp(fraction, 0f, 1f);
        var total = Length;
        var last = (count - 1) * resolution;
        if (total <= 0f) return points[0];
        var d = fraction * total;
        // Largest table entry j < last with lengths[j] <= d.
        int lo = 0, hi = last - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (lengths[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        // The segment and the share of it that the table gives this fraction ...
        var seg = lo / resolution;
        var first = seg * resolution;
        var end = first + resolution;
        var segSpan = lengths[end] - lengths[first];
        var share = segSpan > 0f ? Math.Clamp((d - lengths[first]) / segSpan, 0f, 1f) : 0f;
        // ... is that share of the segment's own arc length; find the piece that holds it, then the parameter.
        var target = arcs[first] + share * (arcs[end] - arcs[first]);
        int a = first, b = end - 1;
        while (a < b)
        {
            var mid = (a + b + 1) >> 1;
            if (arcs[mid] <= target) a = mid;
            else b = mid - 1;
        }
        return Evaluate(seg, ParameterAt(seg, a - first, target - arcs[a], arcs[a + 1] - arcs[a]));
    }

    // The parameter in piece <paramref name="piece"/> of segment <paramref name="seg"/> at which the arc length from
    // the piece's start is <paramref name="along"/>. The guess takes the curve's speed as changing linearly across
    // the piece (from the speeds at its ends); one Newton step on the integrated length then corrects it.
    private float ParameterAt(int seg, int piece, float along, float pieceArc)
    {
        var step = 1f / resolution;
        var u0 = piece * step;
        if (pieceArc <= 0f) return u0;
        var index = seg * resolution + piece;
        var s0 = speeds[index];
        var half = (speeds[index + 1] - s0) * 0.5f;
        var a = along / step;
        var root = s0 * s0 + 4f * half * a;
        var denominator = s0 + MathF.Sqrt(MathF.Max(0f, root));
        var v = denominator > 1e-12f ? 2f * a / denominator : along / pieceArc;
        var u = u0 + Math.Clamp(v, 0f, 1f) * step;
        var speed = Derivative(seg, u).magnitude;
        if (speed > 1e-12f)
            u = Math.Clamp(u - (ArcLength(seg, u0, u) - along) / speed, u0, u0 + step);
        return u;
    }

    private float ArcLength(int seg, float from, float to)
    {
        var width = to - from;
        if (width <= 0f) return 0f;
        var sum = 0f;
        for (var i = 0; i < GaussNodes.Length; i++)
            sum += GaussWeights[i] * Derivative(seg, from + GaussNodes[i] * width).magnitude;
        return sum * width;
    }

    /// <summary>The curve's velocity with respect to <paramref name="u"/> in segment <paramref name="seg"/>.</summary>
    private Vector3 Derivative(int seg, float u)
    {
        var a = points[Math.Max(seg - 1, 0)];
        var b = points[seg];
        var c = points[seg + 1];
        var d = points[Math.Min(seg + 2, count - 1)];
        return 0.5f * (3f * (-a + 3f * b - 3f * c + d) * (u * u) + 2f * (2f * a - 5f * b + 4f * c - d) * u + (c - a));
    }

    /// <summary>The curve point at <paramref name="u"/> (0..1) of segment <paramref name="seg"/>.</summary>
    public Vector3 Evaluate(int seg, float u)
    {
        var a = points[Math.Max(seg - 1, 0)];
        var b = points[seg];
        var c = points[seg + 1];
        var d = points[Math.Min(seg + 2, count - 1)];
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((-a + 3f * b - 3f * c + d) * u3 + (2f * a - 5f * b + 4f * c - d) * u2 + (c - a) * u + 2f * b);
    }
}
