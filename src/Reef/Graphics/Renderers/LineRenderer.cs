using Reef.Assets;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// Draws a strip through its positions in the world's XY plane, its width running from <see cref="startWidth"/>
/// to <see cref="endWidth"/> and its colour from <see cref="startColor"/> to <see cref="endColor"/> along the
/// line's length. Positions are world points, or points in the object's space when <see cref="useWorldSpace"/>
/// is off. Corners are mitred (the strip's edges meet), bounded at twice the width for sharp turns.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Core.Serialized] private Vector3[] points = [Vector3.zero, new(0f, 0f, 1f)];
    [Core.Serialized] private int pointCount = 2;

    /// <summary>Width at the first position.</summary>
    public float startWidth = 1f;

    /// <summary>Width at the last position.</summary>
    public float endWidth = 1f;

    /// <summary>Multiplies both widths.</summary>
    public float widthMultiplier = 1f;

    /// <summary>Colour at the first position.</summary>
    public Color startColor = Color.white;

    /// <summary>Colour at the last position.</summary>
    public Color endColor = Color.white;

    /// <summary>Whether positions are world points; otherwise they are in the object's space.</summary>
    public bool useWorldSpace = true;

    /// <summary>Whether the last position joins back to the first.</summary>
    public bool loop;

    /// <summary>The image along the line; null draws it plain.</summary>
    public Texture? texture;

    /// <summary>How many positions the line has; growing it adds points at the origin.</summary>
    public int positionCount
    {
        get => pointCount;
        set
        {
            var n = Math.Max(0, value);
            if (points.Length < n) Array.Resize(ref points, Math.Max(n, points.Length * 2));
            for (var i = pointCount; i < n; i++) points[i] = Vector3.zero;
            pointCount = n;
        }
    }

    /// <summary>Sets position <paramref name="index"/>; an index outside the line is reported and ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)pointCount)
        {
            Core.Debug.LogError("LineRenderer.SetPosition: index " + index + " is outside the line's " + pointCount + " positions.");
            return;
        }
        points[index] = position;
    }

    /// <summary>Position <paramref name="index"/>; zero outside the line.</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)pointCount ? points[index] : Vector3.zero;

    /// <summary>Replaces the positions by <paramref name="positions"/> (the count follows).</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        positionCount = positions.Length;
        Array.Copy(positions, points, positions.Length);
    }

    /// <summary>Copies the positions into <paramref name="positions"/> and returns how many it copied.</summary>
    public int GetPositions(Vector3[] positions)
    {
        if (positions is null) return 0;
        var n = Math.Min(positions.Length, pointCount);
        Array.Copy(points, positions, n);
        return n;
    }

    internal override void Draw(GLDevice device)
    {
        var n = pointCount;
        if (n < 2) return;
        var m = transform.localToWorldMatrix;
        var segments = loop ? n : n - 1;
        var total = 0f;
        for (var i = 0; i < segments; i++) total += Vector2.Distance(World(i, m), World((i + 1) % n, m));
        var tex = texture is { IsDestroyed: false } t ? t : null;
        var run = 0f;
        for (var i = 0; i < segments; i++)
        {
            var a = World(i, m);
            var b = World((i + 1) % n, m);
            var length = Vector2.Distance(a, b);
            if (length <= 0f) continue;
            var t0 = total > 0f ? run / total : 0f;
            run += length;
            var t1 = total > 0f ? run / total : 1f;
            var na = Offset(i, m, t0);
            var nb = Offset((i + 1) % n, m, t1);
            Color32 ca = Color.LerpUnclamped(startColor, endColor, t0);
            Color32 cb = Color.LerpUnclamped(startColor, endColor, t1);
            device.DrawQuad(tex, sharedMaterial,
                new QuadVertex(a - na, t0, 0f, ca),
                new QuadVertex(b - nb, t1, 0f, cb),
                new QuadVertex(b + nb, t1, 1f, cb),
                new QuadVertex(a + na, t0, 1f, ca));
        }
    }

    private Vector3 World(int i, in Matrix4x4 m) => useWorldSpace ? points[i] : m.MultiplyPoint3x4(points[i]);

    // Half the width at the point, along the mitre of the segments meeting there (to the line's left).
    private Vector3 Offset(int i, in Matrix4x4 m, float along)
    {
        var n = pointCount;
        var half = (startWidth + (endWidth - startWidth) * along) * widthMultiplier * 0.5f;
        var p = World(i, m);
        var hasPrev = loop || i > 0;
        var hasNext = loop || i < n - 1;
        var prev = hasPrev ? Left(World((i - 1 + n) % n, m), p) : Vector2.zero;
        var next = hasNext ? Left(p, World((i + 1) % n, m)) : Vector2.zero;
        if (prev == Vector2.zero) return (Vector3)(next * half);
        if (next == Vector2.zero) return (Vector3)(prev * half);
        var mitre = (prev + next).normalized;
        var cos = Vector2.Dot(mitre, next);
        if (cos < 0.5f || mitre == Vector2.zero) return (Vector3)(next * half);
        return (Vector3)(mitre * (half / cos));
    }

    private static Vector2 Left(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.x - from.x, to.y - from.y);
        var l = d.magnitude;
        return l <= 0f ? Vector2.zero : new Vector2(-d.y / l, d.x / l);
    }
}
