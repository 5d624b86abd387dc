using Reef.Core;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// A 2D light: a freeform polygon (its shape path, in the object's space) or a point light's disc, added onto
/// what the camera has drawn by the 2D-light pass after the transparent renderers. <see cref="SetShapePath"/>
/// replaces the polygon and rebuilds its triangle mesh at once (an ear-clipped triangulation, so concave
/// outlines light correctly and either winding works).
/// </summary>
public sealed class Light2D : Behaviour, IRenderable
{
    static Light2D() => StaticState.Register(typeof(Light2D), ResetAll);

    private const string ShaderName = "Light2D/Additive";
    private static readonly List<Light2D> Enabled = [];
    [Serialized] private Vector3[] path = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)];
    private Material? lightMaterial;
    private int[] triangles = [0, 1, 2, 0, 2, 3];
    // The outline the triangles were cut from; a document or a copy brings a new outline, cut again on use.
    private Vector3[]? trianglesOf;
    private Mesh? shapeMesh;

    /// <summary>Which shape the light fills.</summary>
    public Light2DType lightType = Light2DType.Freeform;

    /// <summary>The light's colour.</summary>
    public Color color = Color.white;

    /// <summary>Multiplies the colour; above 1 brightens beyond it.</summary>
    public float intensity = 1f;

    /// <summary>A point light's radius in the object's units.</summary>
    public float pointLightOuterRadius = 1f;

    /// <summary>The camera layers the light falls on (every layer by default).</summary>
    public int cullingMask = -1;

    /// <summary>A copy of the freeform outline, in the object's space.</summary>
    public Vector3[] shapePath => (Vector3[])path.Clone();

    /// <summary>The triangles of the freeform outline (rebuilt by <see cref="SetShapePath"/>).</summary>
    public Mesh lightMesh
    {
        get
        {
            if (!ReferenceEquals(trianglesOf, path))
            {
                triangles = Triangulate(path);
                trianglesOf = path;
                shapeMesh = null;
            }
            return shapeMesh ??= new Mesh { vertices = path, triangles = triangles };
        }
    }

    internal static List<Light2D> All => Enabled;

    /// <summary>Replaces the freeform outline with <paramref name="points"/> (in the object's space) and rebuilds the mesh; fewer than three points light nothing.</summary>
    public void SetShapePath(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        path = (Vector3[])points.Clone();
        triangles = Triangulate(path);
        trianglesOf = path;
        shapeMesh = null;
    }

    /// <inheritdoc />
    void IRenderable.Render(GLDevice device)
    {
        lightMaterial ??= new Material(FindShader());
        // Intensity scales the colour, not its opacity: additive blending multiplies by alpha once more.
        var tint = color * intensity;
        tint.a = color.a;
        lightMaterial.color = tint;
        var m = transform.localToWorldMatrix;
        if (lightType == Light2DType.Point)
        {
            DrawDisc(device, m);
            return;
        }
        var v = path;
        if (!ReferenceEquals(trianglesOf, path))
        {
            triangles = Triangulate(path);
            trianglesOf = path;
            shapeMesh = null;
        }
        var tris = triangles;
        Color32 white = Color.white;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = new QuadVertex(m.MultiplyPoint3x4(v[tris[i]]), 0.5f, 0.5f, white);
            var b = new QuadVertex(m.MultiplyPoint3x4(v[tris[i + 1]]), 0.5f, 0.5f, white);
            var c = new QuadVertex(m.MultiplyPoint3x4(v[tris[i + 2]]), 0.5f, 0.5f, white);
            // A triangle is a quad whose last two corners coincide.
            device.DrawQuad(null, lightMaterial, a, b, c, c);
        }
    }

    internal static void ResetAll() => Enabled.Clear();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable() => Enabled.Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => Enabled.Remove(this);

    private void DrawDisc(GLDevice device, in Matrix4x4 m)
    {
        const int Sides = 32;
        var r = pointLightOuterRadius;
        var center = new QuadVertex(m.MultiplyPoint3x4(Vector3.zero), 0.5f, 0.5f, new Color32(255, 255, 255, 255));
        Color32 rim = new Color(1f, 1f, 1f, 0f);
        for (var i = 0; i < Sides; i++)
        {
            var a0 = i * MathF.PI * 2f / Sides;
            var a1 = (i + 1) * MathF.PI * 2f / Sides;
            var p0 = new QuadVertex(m.MultiplyPoint3x4(new Vector3(MathF.Cos(a0) * r, MathF.Sin(a0) * r, 0f)), 0.5f, 0.5f, rim);
            var p1 = new QuadVertex(m.MultiplyPoint3x4(new Vector3(MathF.Cos(a1) * r, MathF.Sin(a1) * r, 0f)), 0.5f, 0.5f, rim);
            device.DrawQuad(null, lightMaterial, center, p0, p1, p1);
        }
    }

    private static Shader FindShader()
    {
        // Made on first use: looking for it is not a mistake, so it must not warn.
        if (Shader.TryFind(ShaderName, out var s)) return s;
        var shader = new Shader(ShaderName,
            [new ShaderPass("Light2D", BuiltinShaders.SpriteVertex, BuiltinShaders.SpriteFragment, RenderState.Transparent with { Blend = BlendMode.Additive })]);
        shader.SetDefaultColor("_Color", Color.white);
        Shader.Register(shader);
        return shader;
    }

    // Ear clipping in the XY plane: repeatedly cut off a convex corner with no other point inside it.
    internal static int[] Triangulate(Vector3[] outline)
    {
        var n = outline.Length;
        if (n < 3) return [];
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            area += p.x * q.y - q.x * p.y;
        }
        var sign = area >= 0f ? 1f : -1f;
        var left = new List<int>(n);
        for (var i = 0; i < n; i++) left.Add(i);
        var tris = new List<int>((n - 2) * 3);
        var guard = n * n;
        while (left.Count > 3 && guard-- > 0)
        {
            var cut = false;
            for (var i = 0; i < left.Count; i++)
            {
                int ia = left[(i - 1 + left.Count) % left.Count], ib = left[i], ic = left[(i + 1) % left.Count];
                if (Cross(outline[ia], outline[ib], outline[ic]) * sign <= 0f) continue;
                var inside = false;
                foreach (var j in left)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (Inside(outline[j], outline[ia], outline[ib], outline[ic], sign))
                    {
                        inside = true;
                        break;
                    }
                }
                if (inside) continue;
                tris.Add(ia);
                tris.Add(ib);
                tris.Add(ic);
                left.RemoveAt(i);
                cut = true;
                break;
            }
            // A degenerate outline (collinear points) has no ear left: drop a point and go on.
            if (!cut) left.RemoveAt(0);
        }
        if (left.Count == 3) tris.AddRange(left);
        return tris.ToArray();
    }

    private static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);

    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c, float sign) =>
        Cross(a, b, p) * sign >= 0f && Cross(b, c, p) * sign >= 0f && Cross(c, a, p) * sign >= 0f;
}
