/*
 * Turns a mesh's triangles into library shapes, with the scale baked into the vertices because the
 * body is given only a position and a rotation. PhysicsWorld asks ShapeChanged on each sync and
 * calls BuildShapes when the mesh reference, its vertex count or the scale differs from the last
 * build.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>A collider made of the triangles of <see cref="sharedMesh"/>, scaled with the object.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh whose triangles make the collider; null makes none.</summary>
    public Mesh? sharedMesh;

    private Mesh? builtMesh;
    private int builtVertexCount = -1;

    internal override Vector3 LocalCenter => Vector3.zero;

    internal override bool ShapeChanged(Vector3 scale) =>
        !ReferenceEquals(builtMesh, sharedMesh) || builtScale != scale || (sharedMesh?.vertexCount ?? -1) != builtVertexCount;

    internal override RigidBodyShape[] BuildShapes(Vector3 scale)
    {
        // Recorded before the early returns, so a mesh that yields no shapes is not rebuilt, nor
        // its error logged again, on each sync.
        builtMesh = sharedMesh;
        builtVertexCount = sharedMesh?.vertexCount ?? -1;
        if (sharedMesh is null) return [];
        var vertices = sharedMesh.vertices;
        var indices = sharedMesh.triangles;
        if (indices.Length < 3) return [];
        var points = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++) points[i] = JitterMath.J(Vector3.Scale(vertices[i], scale));
        try
        {
            var mesh = new TriangleMesh(points, indices, ignoreDegenerated: true);
            return [.. TriangleShape.CreateAllShapes(mesh)];
        }
        catch (Exception e)
        {
            Core.Debug.LogError("MeshCollider '" + name + "': the mesh makes no collider (" + e.Message + ").");
            return [];
        }
    }
}
