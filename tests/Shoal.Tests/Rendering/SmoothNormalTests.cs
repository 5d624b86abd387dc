/*
 * Checks SmoothNormal both as a direct mesh function and as a component. MeshNormalAverage is
 * called on hand-built meshes whose averaged normals can be worked out by hand, then the component
 * is added to objects with a mesh filter, a skinned mesh renderer, both or neither. The component
 * does its work during AddComponent, so most checks follow that call directly. MeshWorld supplies
 * the script machine, the cube and the frame stepping, and LogCapture must be opened before the
 * component is added to see its messages.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because the engine and its
/// log are shared between test classes.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SmoothNormalTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so each test gets its own world and script globals.
    /// </summary>
    private readonly MeshWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_cube_gets_eight_corner_normals_each_the_average_of_three_axes()
    {
        var cube = MeshWorld.Cube();
        world.Vm.Global.Set("cube", cube);

        // rawequal compares references, so true means the cube was edited in place and handed
        // back, not copied.
        var result = world.Lua("return rawequal(SmoothNormal.MeshNormalAverage(cube), cube)");

        Assert.Equal(true, result[0]);
        var positions = cube.vertices;
        var normals = cube.normals;
        // Guards the premise: the cube's vertices fall on only eight positions, so those sharing a
        // corner form the groups to be averaged.
        Assert.Equal(8, positions.Distinct().Count());
        for (var i = 0; i < positions.Length; i++)
        {
            // Each corner sits at (+-0.5, +-0.5, +-0.5); its three faces point along the signs of its coordinates.
            var expected = new Vector3(Math.Sign(positions[i].x), Math.Sign(positions[i].y), Math.Sign(positions[i].z)) / 3f;
            Assert.Equal(expected, normals[i]);
            // Three unit axes averaged give (1, 1, 1) / 3 up to signs, whose length is sqrt(3) / 3
            // = 0.577. A normalizing version would give 1 here.
            Assert.Equal(0.577f, normals[i].magnitude, 3);
        }
    }

    [Fact]
    public void Vertices_at_distinct_positions_keep_their_normals_even_one_bit_apart()
    {
        // BitIncrement(1f) is the very next float, about 1.0000001. Grouping with any tolerance
        // would merge the first two vertices and mix up with right.
        var x = 1f;
        var mesh = new Mesh
        {
            vertices = [new(x, 0, 0), new(MathF.BitIncrement(x), 0, 0), new(0, 2, 0)],
        };
        var given = new Vector3[] { Vector3.up, Vector3.right, new(0.6f, 0.8f, 0) };
        mesh.normals = given;

        Assert.Same(mesh, SmoothNormal.MeshNormalAverage(mesh));

        Assert.Equal(given, mesh.normals);
    }

    [Fact]
    public void A_group_gets_the_plain_mean_of_the_normals_as_they_were_without_normalizing()
    {
        var corner = new Vector3(0.25f, -3f, 7f);
        // Vertices 0, 2 and 3 share the corner; vertex 1 stands alone and must keep its forward
        // normal.
        var mesh = new Mesh { vertices = [corner, new(5, 5, 5), corner, corner] };
        mesh.normals = [Vector3.right, Vector3.forward, Vector3.up, Vector3.up];

        SmoothNormal.MeshNormalAverage(mesh);

        // right + up + up = (1, 2, 0), divided by 3, with length about 0.745. Writing a mean back
        // before the whole group had been summed would give another value.
        var mean = new Vector3(1f, 2f, 0f) / 3f;
        Assert.Equal(new[] { mean, Vector3.forward, mean, mean }, mesh.normals);
        Assert.True(mean.magnitude < 1f);
    }

    [Fact]
    public void Added_from_Lua_it_replaces_both_meshes_with_smoothed_copies_and_leaves_the_assets()
    {
        // Two separate cubes, so that a change to one asset could not hide behind the other.
        var filterAsset = MeshWorld.Cube();
        var skinnedAsset = MeshWorld.Cube();
        var go = new GameObject("fish");
        go.AddComponent<MeshFilter>().sharedMesh = filterAsset;
        go.AddComponent<SkinnedMeshRenderer>().sharedMesh = skinnedAsset;
        world.Vm.Global.Set("go", go);
        using var cap = new LogCapture();

        world.Lua("go:AddComponent(typeof(SmoothNormal))");

        var filterMesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
        var skinnedMesh = go.GetComponent<SkinnedMeshRenderer>()!.sharedMesh!;
        Assert.NotSame(filterAsset, filterMesh);
        Assert.NotSame(skinnedAsset, skinnedMesh);
        // The expected normals come from smoothing a fresh cube directly, so the component must
        // agree with the function.
        Assert.Equal(SmoothNormal.MeshNormalAverage(MeshWorld.Cube()).normals, filterMesh.normals);
        Assert.Equal(filterMesh.normals, skinnedMesh.normals);
        Assert.Equal(MeshWorld.Cube().normals, filterAsset.normals);
        Assert.Equal(MeshWorld.Cube().normals, skinnedAsset.normals);
        // Filtering on the object's name drops unrelated messages. The order matters below: the
        // mesh filter is handled before the skinned renderer.
        var infos = cap.Messages(LogLevel.Info).Where(m => m.Contains("'fish'", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, infos.Length);
        Assert.Contains("mesh filter", infos[0]);
        Assert.Contains("skinned mesh renderer", infos[1]);
    }

    [Fact]
    public void Adding_it_again_smooths_a_fresh_copy_of_the_already_smoothed_mesh()
    {
        var go = new GameObject("fish");
        var filter = go.AddComponent<MeshFilter>();
        filter.sharedMesh = MeshWorld.Cube();
        go.AddComponent<SmoothNormal>();
        var first = filter.sharedMesh!;

        // Vertices at one position already share a normal after the first pass, so averaging again
        // leaves the values alone while the mesh object is still replaced.
        go.AddComponent<SmoothNormal>();

        Assert.NotSame(first, filter.sharedMesh);
        Assert.Equal(first.normals, filter.sharedMesh!.normals);
    }

    [Fact]
    public void On_an_object_without_meshes_it_does_nothing_and_says_nothing()
    {
        // Two ways to have no mesh: no mesh component at all, and a filter whose sharedMesh is
        // null.
        var bare = new GameObject("bare");
        var empty = new GameObject("empty");
        empty.AddComponent<MeshFilter>();
        using var cap = new LogCapture();

        bare.AddComponent<SmoothNormal>();
        empty.AddComponent<SmoothNormal>();
        // Runs a frame so that anything deferred past AddComponent would also show up in the log.
        MeshWorld.Frames(1);

        Assert.Null(empty.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.DoesNotContain(cap.Entries, e => e.Message.Contains("'bare'") || e.Message.Contains("'empty'"));
    }

    [Fact]
    public void A_mesh_without_normals_is_left_as_it_was_with_a_warning()
    {
        // The first two vertices coincide, so there is a group to average, but no normals to read
        // for it.
        var mesh = new Mesh { name = "flat", vertices = [Vector3.zero, Vector3.zero, Vector3.one] };
        var go = new GameObject("fish");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        using var cap = new LogCapture();

        go.AddComponent<SmoothNormal>();

        Assert.Empty(go.GetComponent<MeshFilter>()!.sharedMesh!.normals);
        // The (Clone) suffix shows that the copy was already made when the normals were found
        // missing.
        Assert.Contains(cap.Messages(LogLevel.Warning), m => m.Contains("mesh 'flat(Clone)' has 0 normals for 3 vertices"));
        Assert.DoesNotContain(cap.Entries, e => e.Level >= LogLevel.Error);
    }
}
