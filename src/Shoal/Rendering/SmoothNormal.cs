using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// Gives every vertex of the object's meshes the average normal of all vertices at the same position, once, when
/// the component is created, so vertices split at hard edges or seams shade as one. The object gets copies of its
/// meshes; the shared mesh assets stay as they were.
/// </summary>
public sealed class SmoothNormal : Behaviour
{
    /// <summary>Averages the normals of <paramref name="mesh"/> in place per exact vertex position and returns the same mesh.</summary>
    public static Mesh MeshNormalAverage(Mesh mesh)
    {
        var positions = mesh.vertices;
        var before = mesh.normals;
        if (before.Length != positions.Length)
        {
            // Averaging would index past the normals; the mesh is left as it was.
            Debug.LogWarning("SmoothNormal: mesh '" + mesh.name + "' has " + before.Length + " normals for " + positions.Length + " vertices; its normals are left as they were.");
            return mesh;
        }

        // Vector3.Equals is exact, so positions that differ in the last bit fall into different groups.
        var groupOf = new Dictionary<Vector3, int>(positions.Length);
        var sums = new List<Vector3>();
        var counts = new List<int>();
        var group = new int[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            if (!groupOf.TryGetValue(positions[i], out var g))
            {
                g = sums.Count;
                groupOf.Add(positions[i], g);
                sums.Add(Vector3.zero);
                counts.Add(0);
            }
            group[i] = g;
            sums[g] += before[i];
            counts[g]++;
        }

        // Not normalized again: where a group's normals differ the average is shorter than one.
        var after = new Vector3[positions.Length];
        for (var i = 0; i < after.Length; i++) after[i] = sums[group[i]] / counts[group[i]];
        mesh.normals = after;
        return mesh;
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter is not null && filter.sharedMesh is not null)
        {
            Debug.Log("SmoothNormal: averaging the normals of the mesh filter's mesh on '" + gameObject.name + "'.");
            filter.sharedMesh = MeshNormalAverage(Object.Instantiate(filter.sharedMesh));
        }

        var skinned = GetComponent<SkinnedMeshRenderer>();
        if (skinned is not null && skinned.sharedMesh is not null)
        {
            Debug.Log("SmoothNormal: averaging the normals of the skinned mesh renderer's mesh on '" + gameObject.name + "'.");
            skinned.sharedMesh = MeshNormalAverage(Object.Instantiate(skinned.sharedMesh));
        }
    }
}
