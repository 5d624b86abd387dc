using Reef.Mathematics;
using Debug = Reef.Core.Debug;
using Object = Reef.Core.Object;

namespace Reef.Graphics;

/// <summary>
/// Triangle geometry: positions with optional per-vertex normals and texture coordinates, and one or more
/// sub-meshes of triangle indices. The mesh owns its arrays: getters hand out copies and setters take copies,
/// so a caller's array never aliases the mesh. Normals, uv and colours are either empty or one per vertex.
/// </summary>
public sealed class Mesh : Object
{
    private Vector3[] positions = [];
    private Vector3[] vertexNormals = [];
    private Vector2[] texCoords = [];
    private Color[] vertexColors = [];
    private int[][] subMeshes = [[]];
    private Bounds box;

    /// <summary>Makes an empty mesh with one empty sub-mesh.</summary>
    public Mesh()
    {
    }

    /// <summary>Copies <paramref name="source"/>: its own arrays with the same contents.</summary>
    public Mesh(Mesh source)
    {
        name = source.name;
        positions = (Vector3[])source.positions.Clone();
        vertexNormals = (Vector3[])source.vertexNormals.Clone();
        texCoords = (Vector2[])source.texCoords.Clone();
        vertexColors = (Color[])source.vertexColors.Clone();
        subMeshes = source.subMeshes.Select(s => (int[])s.Clone()).ToArray();
        box = source.box;
    }

    /// <summary>The number of vertices.</summary>
    public int vertexCount => positions.Length;

    /// <summary>The vertex positions. Setting a different count drops normals and uv that no longer match, and triangles that point past the end.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])positions.Clone();
        set
        {
            var next = value is null ? [] : (Vector3[])value.Clone();
            if (next.Length != positions.Length)
            {
                if (vertexNormals.Length != 0) vertexNormals = [];
                if (texCoords.Length != 0) texCoords = [];
                if (vertexColors.Length != 0) vertexColors = [];
                for (var i = 0; i < subMeshes.Length; i++)
                    if (subMeshes[i].Any(index => index >= next.Length)) subMeshes[i] = [];
            }
            positions = next;
            ContentVersion++;
            RecalculateBounds();
        }
    }

    /// <summary>The vertex normals: empty, or one per vertex. An array of another length is refused with an error.</summary>
    public Vector3[] normals
    {
        get => (Vector3[])vertexNormals.Clone();
        set
        {
            var next = value ?? [];
            if (next.Length != 0 && next.Length != positions.Length)
            {
                Debug.LogError("Mesh '" + name + "': " + next.Length + " normals given for " + positions.Length + " vertices; the normals are left as they were.");
                return;
            }
            vertexNormals = (Vector3[])next.Clone();
            ContentVersion++;
        }
    }

    /// <summary>The first texture coordinates: empty, or one per vertex. An array of another length is refused with an error.</summary>
    public Vector2[] uv
    {
        get => (Vector2[])texCoords.Clone();
        set
        {
            var next = value ?? [];
            if (next.Length != 0 && next.Length != positions.Length)
            {
                Debug.LogError("Mesh '" + name + "': " + next.Length + " texture coordinates given for " + positions.Length + " vertices; they are left as they were.");
                return;
            }
            texCoords = (Vector2[])next.Clone();
            ContentVersion++;
        }
    }

    /// <summary>The vertex colours: empty (white), or one per vertex. An array of another length is refused with an error.</summary>
    public Color[] colors
    {
        get => (Color[])vertexColors.Clone();
        set
        {
            var next = value ?? [];
            if (next.Length != 0 && next.Length != positions.Length)
            {
                Debug.LogError("Mesh '" + name + "': " + next.Length + " colours given for " + positions.Length + " vertices; they are left as they were.");
                return;
            }
            vertexColors = (Color[])next.Clone();
            ContentVersion++;
        }
    }

    /// <summary>The triangle indices of every sub-mesh, one after another. Setting makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get => subMeshes.SelectMany(s => s).ToArray();
        set
        {
            var next = value ?? [];
            if (!ValidTriangles(next)) return;
            subMeshes = [(int[])next.Clone()];
            ContentVersion++;
            RecalculateBounds();
        }
    }

    /// <summary>The number of sub-meshes; each is drawn with the renderer material of the same index. Growing adds empty sub-meshes, shrinking drops the last ones.</summary>
    public int subMeshCount
    {
        get => subMeshes.Length;
        set
        {
            var count = Math.Max(1, value);
            var next = new int[count][];
            for (var i = 0; i < count; i++) next[i] = i < subMeshes.Length ? subMeshes[i] : [];
            subMeshes = next;
            ContentVersion++;
        }
    }

    /// <summary>The box around the vertices, in the mesh's own space, as last recalculated.</summary>
    public Bounds bounds
    {
        get => box;
        set => box = value;
    }

    /// <summary>The triangle indices of sub-mesh <paramref name="submesh"/>; empty with an error for an index out of range.</summary>
    public int[] GetTriangles(int submesh)
    {
        if (submesh < 0 || submesh >= subMeshes.Length)
        {
            Debug.LogError("Mesh '" + name + "': there is no sub-mesh " + submesh + " (it has " + subMeshes.Length + ").");
            return [];
        }
        return (int[])subMeshes[submesh].Clone();
    }

    /// <summary>Sets the triangle indices of sub-mesh <paramref name="submesh"/>; refused with an error for an index out of range or a bad index list.</summary>
    public void SetTriangles(int[] indices, int submesh)
    {
        if (submesh < 0 || submesh >= subMeshes.Length)
        {
            Debug.LogError("Mesh '" + name + "': there is no sub-mesh " + submesh + " (it has " + subMeshes.Length + ").");
            return;
        }
        var next = indices ?? [];
        if (!ValidTriangles(next)) return;
        subMeshes[submesh] = (int[])next.Clone();
        ContentVersion++;
        RecalculateBounds();
    }

    /// <summary>Sets one normal per vertex: the normalized sum of the faces that use it, each weighted by its area.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[positions.Length];
        foreach (var sub in subMeshes)
        {
            for (var t = 0; t + 2 < sub.Length; t += 3)
            {
                int a = sub[t], b = sub[t + 1], c = sub[t + 2];
                // The cross product's length is twice the area, which is the weight wanted.
                var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        }
        for (var i = 0; i < sums.Length; i++) sums[i] = sums[i].normalized;
        vertexNormals = sums;
        ContentVersion++;
    }

    /// <summary>
    /// Copies <paramref name="source"/> over the vertex positions and recomputes the bounds; when the count is
    /// unchanged the mesh keeps its own array, so a mesh rewritten every frame allocates nothing.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> source)
    {
        if (source.Length != positions.Length)
        {
            vertices = source.ToArray();
            return;
        }

        source.CopyTo(positions);
        ContentVersion++;
        RecalculateBounds();
    }

    /// <summary>Copies <paramref name="source"/> over the normals, in place when the mesh already has one per vertex; a count other than the vertex count is refused with an error.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> source)
    {
        if (source.Length != positions.Length || vertexNormals.Length != positions.Length)
        {
            normals = source.ToArray();
            return;
        }

        source.CopyTo(vertexNormals);
        ContentVersion++;
    }

    /// <summary>Sets <see cref="bounds"/> to the box around every vertex (an empty box at the origin when there are none).</summary>
    public void RecalculateBounds()
    {
        if (positions.Length == 0)
        {
            box = new Bounds(Vector3.zero, Vector3.zero);
            return;
        }

        // A plain min/max sweep: meshes rewritten every frame pay for this once per upload.
        var min = positions[0];
        var max = min;
        foreach (var p in positions.AsSpan(1))
        {
            min.x = MathF.Min(min.x, p.x);
            min.y = MathF.Min(min.y, p.y);
            min.z = MathF.Min(min.z, p.z);
            max.x = MathF.Max(max.x, p.x);
            max.y = MathF.Max(max.y, p.y);
            max.z = MathF.Max(max.z, p.z);
        }

        box = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Removes every vertex, normal, texture coordinate and triangle, leaving one empty sub-mesh.</summary>
    public void Clear()
    {
        positions = [];
        vertexNormals = [];
        texCoords = [];
        vertexColors = [];
        subMeshes = [[]];
        ContentVersion++;
        box = new Bounds(Vector3.zero, Vector3.zero);
    }

    /// <summary>Bumped by every change of vertices, attributes or triangles, so the device re-uploads the buffers.</summary>
    internal int ContentVersion { get; private set; } = 1;

    /// <summary>The device's GL buffers of this mesh, or null.</summary>
    internal object? GpuState { get; set; }

    /// <summary>Frees a destroyed mesh's GL buffers (set by the device).</summary>
    internal static Action<Mesh>? GpuRelease { get; set; }

    // Read-only views for uploading, so drawing copies nothing.
    internal ReadOnlySpan<Vector3> RawVertices => positions;

    internal ReadOnlySpan<Vector3> RawNormals => vertexNormals;

    internal ReadOnlySpan<Vector2> RawUv => texCoords;

    internal ReadOnlySpan<Color> RawColors => vertexColors;

    internal int[] RawSubMesh(int index) => subMeshes[index];

    /// <inheritdoc />
    protected override Object CreateCopy() => new Mesh(this);

    /// <inheritdoc />
    protected override void ReleaseResources()
    {
        if (GpuState is not null) GpuRelease?.Invoke(this);
    }

    private bool ValidTriangles(int[] indices)
    {
        if (indices.Length % 3 != 0)
        {
            Debug.LogError("Mesh '" + name + "': " + indices.Length + " triangle indices is not a multiple of three; the triangles are left as they were.");
            return false;
        }
        foreach (var index in indices)
        {
            if (index < 0 || index >= positions.Length)
            {
                Debug.LogError("Mesh '" + name + "': triangle index " + index + " is outside the " + positions.Length + " vertices; the triangles are left as they were.");
                return false;
            }
        }
        return true;
    }
}
