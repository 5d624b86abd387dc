using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// Draws a panel's Catmull-Rom polyline as one line renderer per segment, each in its own colour, so an author
/// sees where one way point's segment ends and the next begins. The lines live under one object of their own.
/// </summary>
public sealed class CurveLines
{
    /// <summary>The segment colours, taken in turn.</summary>
    public static readonly Color[] Palette =
    [
        new(1f, 0.35f, 0.2f, 1f), new(0.2f, 0.85f, 0.3f, 1f), new(0.25f, 0.55f, 1f, 1f),
        new(1f, 0.85f, 0.1f, 1f), new(0.85f, 0.3f, 1f, 1f), new(0.1f, 0.9f, 0.9f, 1f),
    ];

    private readonly List<LineRenderer> lines = [];

    /// <summary>Lines under a new object named "CurveLines" on <paramref name="layer"/>.</summary>
    public CurveLines(int layer = 0)
    {
        Root = new GameObject("CurveLines") { layer = layer };
    }

    /// <summary>The object holding the lines.</summary>
    public GameObject Root { get; }

    /// <summary>The line width in world units.</summary>
    public float Width { get; set; } = 0.08f;

    /// <summary>The segments drawn, in order.</summary>
    public IReadOnlyList<LineRenderer> Segments => lines;

    /// <summary>
    /// Shows <paramref name="segments"/> (the panel's drawing points) between the way points
    /// <paramref name="wayPoints"/> (panel space): every segment line runs from its way point to the next, since the
    /// sampler's thinning may leave out the sample on a way point. Null or empty shows nothing.
    /// </summary>
    public void Show(List<List<Vector3>>? segments, Vector3[]? wayPoints, Transform panel)
    {
        var count = segments is not null && wayPoints is not null && wayPoints.Length == segments.Count + 1 ? segments.Count : 0;
        while (lines.Count < count)
        {
            var go = new GameObject("Segment" + lines.Count) { layer = Root.layer };
            go.transform.SetParent(Root.transform, false);
            lines.Add(go.AddComponent<LineRenderer>());
        }
        var points = new List<Vector3>();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (i >= count)
            {
                line.positionCount = 0;
                continue;
            }
            points.Clear();
            points.Add(wayPoints![i]);
            foreach (var sample in segments![i])
            {
                if (sample != points[^1])
                    points.Add(sample);
            }
            if (points[^1] != wayPoints[i + 1])
                points.Add(wayPoints[i + 1]);
            line.useWorldSpace = true;
            line.startWidth = line.endWidth = Width;
            line.startColor = line.endColor = Palette[i % Palette.Length];
            line.SetPositions([.. points.Select(panel.TransformPoint)]);
        }
    }
}
