/*
 * Generates simple shapes in code as parallel lists of positions, normals and uv plus a triangle
 * index list. Get serves a cached mesh and calls Build on a miss; Build picks a generator with
 * fixed sizes, and each generator ends in Make, which turns the lists into a Mesh. In every shape
 * the cross product of (second - first) and (third - first) corner points along the face normal,
 * so a new shape must keep that order. The cache is the one piece of shared state and is guarded
 * by a lock.
 */
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// Builds the primitive meshes with normals and uv. Each shape is made once per process and shared, as
/// primitives share one mesh asset; <see cref="Build"/> makes a fresh one.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Also serves as the lock object. Callers receive the cached instance itself, so a change to
    /// its vertices shows wherever that shape is used.
    /// </summary>
    private static readonly Dictionary<PrimitiveType, Mesh> Shared = [];

    /// <summary>The shared mesh of a shape.</summary>
    public static Mesh Get(PrimitiveType type)
    {
        // The lock is held during the build too, so two threads asking for a new shape cannot each
        // make one.
        lock (Shared)
        {
            // A destroyed mesh is replaced on the next request. If Build throws for an unknown
            // type, nothing is stored.
            if (!Shared.TryGetValue(type, out var mesh) || mesh.IsDestroyed) Shared[type] = mesh = Build(type);
            return mesh;
        }
    }

    /// <summary>A new mesh of a shape.</summary>
    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => Sphere(24, 16, 0.5f, 0f),
        PrimitiveType.Capsule => Sphere(24, 16, 0.5f, 0.5f),
        PrimitiveType.Cylinder => Cylinder(24),
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Plane => Grid(10f, 10),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>A new sphere of <paramref name="segments"/> × <paramref name="rings"/> quads (two triangles each, fewer at the poles' rows).</summary>
    public static Mesh BuildSphere(int segments, int rings, float radius = 0.5f) => Sphere(Math.Max(3, segments), Math.Max(2, rings), radius, 0f);

    // Latitude rings; with a stretch the upper half moves up and the lower down (a capsule).
    private static Mesh Sphere(int segments, int rings, float radius, float stretch)
    {
        // Both counts are divisors below and must be positive; BuildSphere raises them to at least
        // 3 and 2.
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            var y = MathF.Cos(phi);
            var ring = MathF.Sin(phi);
            // Only the position moves, not the normal. With radius 0.5 and stretch 0.5 the top
            // pole lands at y = 1 and the bottom at -1; the row of quads between the last raised
            // ring and the first lowered one becomes the capsule's wall.
            var offset = y > 0 ? stretch : y < 0 ? -stretch : 0f;
            // The last column repeats the first position with u = 1 instead of 0; without it the
            // final quads would run the texture backwards.
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                positions.Add(n * radius + new Vector3(0f, offset, 0f));
                normals.Add(n);
                uv.Add(new Vector2(s / (float)segments, 1f - r / (float)rings));
            }
        }
        var triangles = new List<int>();
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                // b is the vertex directly below a. Rows at the poles also emit both triangles,
                // one of them without area, so 24 by 16 always gives 2304 indices.
                int a = r * row + s, b = a + row;
                // Counter-clockwise seen from outside.
                triangles.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        return Make("Sphere", positions, normals, uv, triangles);
    }

    private static Mesh Cylinder(int segments)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            // Bottom vertices get even indices and top ones odd; the wall's indices rely on this.
            positions.Add(n * 0.5f + new Vector3(0f, -1f, 0f));
            positions.Add(n * 0.5f + new Vector3(0f, 1f, 0f));
            normals.Add(n);
            normals.Add(n);
            uv.Add(new Vector2(s / (float)segments, 0f));
            uv.Add(new Vector2(s / (float)segments, 1f));
        }
        for (var s = 0; s < segments; s++)
        {
            int a = s * 2;
            triangles.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }
        // The caps have their own rim vertices because their normals point along y, which keeps
        // the edge hard.
        foreach (var y in new[] { 1f, -1f })
        {
            var centre = positions.Count;
            positions.Add(new Vector3(0f, y, 0f));
            normals.Add(new Vector3(0f, y, 0f));
            uv.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                positions.Add(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f));
                normals.Add(new Vector3(0f, y, 0f));
                uv.Add(new Vector2(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
            }
            for (var s = 0; s < segments; s++)
            {
                // Rim vertex s sits at centre + 1 + s. The two caps face opposite ways, so their
                // order is reversed.
                if (y > 0) triangles.AddRange([centre, centre + s + 2, centre + s + 1]);
                else triangles.AddRange([centre, centre + s + 1, centre + s + 2]);
            }
        }
        return Make("Cylinder", positions, normals, uv, triangles);
    }

    private static Mesh Cube()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        Vector3[] axes = [Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back];
        foreach (var n in axes)
        {
            // Two axes across the face; seen from outside, u runs to the left and v up.
            var u = Math.Abs(n.y) > 0.5f ? Vector3.right : Vector3.Cross(Vector3.up, n);
            var v = Vector3.Cross(n, u);
            var start = positions.Count;
            // Four vertices per face, 24 in all, so corners are not shared and each face keeps a
            // flat normal.
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((n + u * su + v * sv) * 0.5f);
                normals.Add(n);
                uv.Add(new Vector2((su + 1f) * 0.5f, (sv + 1f) * 0.5f));
            }
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return Make("Cube", positions, normals, uv, triangles);
    }

    private static Mesh Grid(float size, int cells)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                // Centred on the origin: with size 10 and 10 cells, x = 0 gives -5 and x = 10
                // gives 5.
                positions.Add(new Vector3((x / (float)cells - 0.5f) * size, 0f, (z / (float)cells - 0.5f) * size));
                normals.Add(Vector3.up);
                uv.Add(new Vector2(x / (float)cells, z / (float)cells));
            }
        }
        var row = cells + 1;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // With 10 cells a row has 11 vertices, so cell x = 2, z = 1 has a = 13 and b = 24.
                int a = z * row + x, b = a + row;
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        return Make("Plane", positions, normals, uv, triangles);
    }

    private static Mesh Quad()
    {
        List<Vector3> positions = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)];
        List<Vector3> normals = [Vector3.back, Vector3.back, Vector3.back, Vector3.back];
        List<Vector2> uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        // The corners circle towards +z, so the indices run 0, 2, 1 to face -z like the normals.
        return Make("Quad", positions, normals, uv, [0, 2, 1, 0, 3, 2]);
    }

    private static Mesh Make(string name, List<Vector3> positions, List<Vector3> normals, List<Vector2> uv, List<int> triangles)
    {
        // Vertices go in first and triangles last, so the indices refer to vertices already set.
        var mesh = new Mesh { name = name, vertices = positions.ToArray() };
        mesh.normals = normals.ToArray();
        mesh.uv = uv.ToArray();
        mesh.triangles = triangles.ToArray();
        return mesh;
    }
}
