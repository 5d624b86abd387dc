/*
 * Checks the mesh's data rules: arrays are copied both ways, bad data is refused whole, and
 * derived data such as normals and bounds follows the vertices. Most tests start from Quad and
 * compare what the mesh gives back after a change. No window or GL device is used. Vertices have
 * to be set before normals, texture coordinates and triangles, because these are checked against
 * the vertex count.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Tests.Core;
using Object = Reef.Core.Object;

namespace Reef.Tests.Graphics;

[Collection(EngineCollection.Name)]
public sealed class MeshTests
{
    // Two triangles in the z = 0 plane sharing an edge, wound so that their faces point along -z.
    private static Mesh Quad()
    {
        var mesh = new Mesh { name = "quad" };
        mesh.vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        // For the first triangle (1, 1, 0) x (1, 0, 0) gives (0, 0, -1), so the front is towards
        // -z.
        mesh.triangles = [0, 2, 1, 0, 3, 2];
        return mesh;
    }

    [Fact]
    public void Arrays_handed_in_and_out_are_copies()
    {
        var positions = new Vector3[] { new(1, 2, 3), new(4, 5, 6), new(7, 8, 9) };
        var mesh = new Mesh { vertices = positions };

        // Writes to the array handed in and then to the one handed out; neither may reach the
        // mesh, or its checks and bounds could be bypassed.
        positions[0] = new Vector3(99, 99, 99);
        var read = mesh.vertices;
        read[1] = new Vector3(-1, -1, -1);

        Assert.Equal(new Vector3(1, 2, 3), mesh.vertices[0]);
        Assert.Equal(new Vector3(4, 5, 6), mesh.vertices[1]);
        Assert.Equal(3, mesh.vertexCount);
    }

    [Fact]
    public void Recalculated_normals_are_unit_and_face_the_winding()
    {
        var mesh = Quad();

        mesh.RecalculateNormals();

        // Vertices 0 and 2 belong to both triangles and sum two normals, so a missing
        // normalisation would show as -2 there.
        Assert.All(mesh.normals, n =>
        {
            Assert.Equal(0f, n.x, 5);
            Assert.Equal(0f, n.y, 5);
            Assert.Equal(-1f, n.z, 5);
        });
    }

    [Fact]
    public void Recalculated_normals_weigh_faces_by_area()
    {
        // Vertex 0 is shared by a large face in the xy plane and a small one in the xz plane.
        var mesh = new Mesh
        {
            vertices = [new(0, 0, 0), new(4, 0, 0), new(0, 4, 0), new(0, 0, 1), new(1, 0, 0)],
        };
        // The unnormalised cross products are (0, 0, 16) and (0, 1, 0), each twice its face's
        // area, so summing them as they are does the weighing.
        mesh.triangles = [0, 1, 2, 0, 3, 4];

        mesh.RecalculateNormals();

        var n = mesh.normals[0];
        // About (0, 0.062, 0.998); giving both faces equal weight would make y and z 0.707 each.
        var expected = (new Vector3(0, 0, 16) + new Vector3(0, 1, 0)).normalized;
        Assert.Equal(expected.y, n.y, 5);
        Assert.Equal(expected.z, n.z, 5);
        Assert.Equal(1f, n.magnitude, 5);
    }

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var mesh = new Mesh { vertices = [new(-1, 2, 0), new(3, -2, 5), new(0, 0, 1)] };

        // Each corner mixes coordinates from different vertices, so the box has to be taken axis
        // by axis.
        Assert.Equal(new Vector3(-1, -2, 0), mesh.bounds.min);
        Assert.Equal(new Vector3(3, 2, 5), mesh.bounds.max);

        mesh.Clear();
        // An empty mesh has a zero-sized box and not one left over from the old vertices.
        Assert.Equal(Vector3.zero, mesh.bounds.size);
        Assert.Equal(0, mesh.vertexCount);
        Assert.Empty(mesh.triangles);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles()
    {
        var mesh = Quad();
        // The count has to be raised first, since setting triangles on a sub-mesh that does not
        // exist is refused.
        mesh.subMeshCount = 2;
        mesh.SetTriangles([0, 2, 1], 0);
        mesh.SetTriangles([0, 3, 2], 1);

        Assert.Equal(new[] { 0, 2, 1 }, mesh.GetTriangles(0));
        Assert.Equal(new[] { 0, 3, 2 }, mesh.GetTriangles(1));
        // The whole list is the sub-meshes joined in index order.
        Assert.Equal(new[] { 0, 2, 1, 0, 3, 2 }, mesh.triangles);

        // Lowering the count drops the triangles of the sub-meshes cut off; they do not move into
        // the one that stays.
        mesh.subMeshCount = 1;
        Assert.Equal(new[] { 0, 2, 1 }, mesh.triangles);
    }

    /// <summary>
    /// A label shown when the case fails, the change to try on a four vertex quad, and a part of
    /// the error expected. Four vertices allow indices 0 to 3, so 4 is the first one out of range.
    /// </summary>
    public static TheoryData<string, Action<Mesh>, string> RefusedChanges => new()
    {
        { "normals of another length", m => m.normals = [Vector3.up], "1 normals given for 4 vertices" },
        { "uv of another length", m => m.uv = [Vector2.zero, Vector2.zero], "2 texture coordinates given for 4 vertices" },
        { "indices not in threes", m => m.triangles = [0, 1], "not a multiple of three" },
        { "an index past the vertices", m => m.triangles = [0, 1, 4], "triangle index 4 is outside the 4 vertices" },
        { "a missing sub-mesh", m => m.SetTriangles([0, 1, 2], 3), "there is no sub-mesh 3" },
    };

    [Theory]
    [MemberData(nameof(RefusedChanges))]
    public void Bad_data_is_refused_with_an_error_and_the_mesh_stays_as_it_was(string why, Action<Mesh> change, string message)
    {
        var mesh = Quad();
        mesh.RecalculateNormals();
        mesh.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // The getters return copies, so these stay true snapshots whatever the change does.
        var normals = mesh.normals;
        var uv = mesh.uv;
        // Opened after the set-up, so that the errors looked at are those of the change. Refusal
        // is logged and not thrown, which is why the call below needs no guard.
        using var cap = new LogCapture();

        change(mesh);

        Assert.True(cap.Messages(LogLevel.Error).Any(m => m.Contains(message, StringComparison.Ordinal)), why);
        Assert.Equal(normals, mesh.normals);
        Assert.Equal(uv, mesh.uv);
        Assert.Equal(new[] { 0, 2, 1, 0, 3, 2 }, mesh.triangles);
    }

    [Fact]
    public void Changing_the_vertex_count_drops_what_no_longer_fits()
    {
        var mesh = Quad();
        mesh.RecalculateNormals();

        // Going from 4 to 3 vertices leaves four normals and an index 3 without a match. The
        // triangle 0, 2, 1 would still fit, yet the whole list goes.
        mesh.vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)];

        Assert.Empty(mesh.normals);
        Assert.Empty(mesh.triangles);
    }

    [Fact]
    public void Instantiate_makes_a_deep_copy()
    {
        var mesh = Quad();
        mesh.RecalculateNormals();

        var copy = Object.Instantiate(mesh);
        // Changes the copy only; the checks on the source below would fail if the two shared
        // normals or triangles.
        copy.normals = [Vector3.up, Vector3.up, Vector3.up, Vector3.up];
        copy.SetTriangles([0, 1, 2], 0);

        Assert.NotSame(mesh, copy);
        Assert.Equal("quad(Clone)", copy.name);
        Assert.NotEqual(mesh.GetInstanceID(), copy.GetInstanceID());
        Assert.Equal(-1f, mesh.normals[0].z, 5);
        Assert.Equal(6, mesh.triangles.Length);
        Assert.Equal(mesh.vertices, copy.vertices);
    }
}
