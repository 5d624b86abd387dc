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
    /// Shows <paramref name="segments"/> (the panel's drawing points); each segment after the first begins at its way
    /// point, whose sample closed the segment before, so the polyline has no gaps. Null or empty shows nothing.
    /// </summary>
    public void Show(List<List<Vector3>>? segments, Transform panel)
    {
        var count = segments?.Count ?? 0;
        while (lines.Count < count)
        {
            var go = new GameObject("Segment" + lines.Count) { layer = Root.layer };
            go.transform.SetParent(Root.transform, false);
            lines.Add(go.AddComponent<LineRenderer>());
        }
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (i >= count || segments![i].Count == 0)
            {
                line.positionCount = 0;
                continue;
            }
            var samples = segments[i];
            var start = i > 0 && segments[i - 1].Count > 0 ? 1 : 0;
            var points = new Vector3[samples.Count + start];
            if (start == 1)
                points[0] = panel.TransformPoint(segments[i - 1][^1]);
            for (var k = 0; k < samples.Count; k++)
                points[k + start] = panel.TransformPoint(samples[k]);
            line.useWorldSpace = true;
            line.startWidth = line.endWidth = Width;
            line.startColor = line.endColor = Palette[i % Palette.Length];
            line.SetPositions(points);
        }
    }
}
