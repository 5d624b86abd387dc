using Reef.Core;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// Samples the uniform Catmull-Rom curve through a list of way points and splits the samples into one list per
/// segment, thinned to a minimum spacing. <see cref="Nodes"/> is one list owned by the object and refilled by
/// every split, so a caller that keeps a result across two splits must copy it; one caller at a time.
/// </summary>
public sealed class CatmullRom
{
    // Kept samples of one segment lie more than this apart.
    private const float MinSpacing = 0.2f;

    // A point that no real sample is near, so the first sample of every segment is kept.
    private static readonly Vector3 Nowhere = new(-1f, -11f, -1111f);

    /// <summary>The result of the last split: one list of samples per segment.</summary>
    public List<List<Vector3>> Nodes = [];

    /// <summary>
    /// Splits the curve's samples (<paramref name="amountRadio"/> per segment) into one list per segment: the
    /// samples that approach the segment's end way point, more than 0.2 apart. Returns <see cref="Nodes"/>, empty
    /// for null or short input or a zero sample count.
    /// </summary>
    public List<List<Vector3>> SplitWayPoints(Vector3[]? wayPoints, int amountRadio)
    {
        Nodes.Clear();
        if (wayPoints is null || amountRadio == 0 || wayPoints.Length < 2)
            return Nodes;
        var samples = GetWayPoints(wayPoints, amountRadio);
        if (samples.Count == 0)
            return Nodes;

        var first = 0;
        for (var w = 1; w < wayPoints.Length; w++)
        {
            var target = wayPoints[w];
            var list = new List<Vector3>();
            var previous = float.MaxValue;
            var lastKept = Nowhere;
            for (var j = first; j < samples.Count; j++)
            {
                var sample = samples[j];
                var distance = Vector3.Distance(sample, target);
                if (distance >= previous)
                {
                    first = j;
                    break;
                }
                if (Vector3.Distance(sample, lastKept) > MinSpacing)
                {
                    list.Add(sample);
                    lastKept = sample;
                }
                previous = distance;
            }
            Nodes.Add(list);
        }
        return Nodes;
    }

    /// <summary>
    /// The curve points for t = k / N, k = 0 to N, with N = <paramref name="amountRadio"/> × (segments); only
    /// t = 0 when N is below 1; empty, with the message "points is empty!", for fewer than two points.
    /// </summary>
    public List<Vector3> GetWayPoints(Vector3[]? points, int amountRadio)
    {
        var result = new List<Vector3>();
        if (points is null || points.Length < 2)
        {
            Debug.Log("points is empty!");
            return result;
        }
        var controls = PathControlPointGenerator(points);
        var count = amountRadio * (points.Length - 1);
        if (count < 1)
        {
            result.Add(Interp(controls, 0f));
            return result;
        }
        result.Capacity = count + 1;
        for (var k = 0; k <= count; k++)
            result.Add(Interp(controls, (float)k / count));
        return result;
    }

    /// <summary>The control points: the first point, every point in order, and the last point again.</summary>
    public static Vector3[] PathControlPointGenerator(Vector3[] path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
            return [];
        var controls = new Vector3[path.Length + 2];
        controls[0] = path[0];
        Array.Copy(path, 0, controls, 1, path.Length);
        controls[^1] = path[^1];
        return controls;
    }

    /// <summary>The point at <paramref name="t"/> (0 to 1, spread evenly over the sections) of the curve over the control points.</summary>
    public static Vector3 Interp(Vector3[] pts, float t)
    {
        ArgumentNullException.ThrowIfNull(pts);
        if (pts.Length < 4)
            throw new ArgumentException("a Catmull-Rom curve needs at least four control points", nameof(pts));
        var sections = pts.Length - 3;
        var scaled = t * sections;
        var i = scaled < sections - 1 ? (int)MathF.Floor(scaled) : sections - 1;
        var u = scaled - i;
        var a = pts[i];
        var b = pts[i + 1];
        var c = pts[i + 2];
        var d = pts[i + 3];
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u) + (2f * a - 5f * b + 4f * c - d) * (u * u) + (c - a) * u + 2f * b);
    }
}
