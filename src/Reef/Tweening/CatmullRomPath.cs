using Reef.Mathematics;

namespace Reef.Tweening;

/// <summary>
/// A uniform Catmull-Rom curve through a list of points, with the end points repeated as control points, and an
/// arc-length table of a fixed number of subdivisions per segment so that a fraction of the path can be turned
/// into a point at that fraction of its length. Arrays are kept and reused across rebuilds.
/// </summary>
internal sealed class CatmullRomPath
{
    private Vector3[] points = new Vector3[4];
    private float[] lengths = new float[41];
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
        if (lengths.Length < entries) lengths = new float[entries];
        lengths[0] = 0f;
        if (count < 2) return;
        var total = 0f;
        var previous = points[0];
        for (var seg = 0; seg < count - 1; seg++)
        {
            for (var k = 1; k <= resolution; k++)
            {
                var p = Evaluate(seg, k / (float)resolution);
                total += Vector3.Distance(previous, p);
                previous = p;
                lengths[seg * resolution + k] = total;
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
        var span = lengths[lo + 1] - lengths[lo];
        var within = span > 0f ? Math.Clamp((d - lengths[lo]) / span, 0f, 1f) : 0f;
        var seg = lo / resolution;
        var u = (lo % resolution + within) / resolution;
        return Evaluate(seg, u);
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
