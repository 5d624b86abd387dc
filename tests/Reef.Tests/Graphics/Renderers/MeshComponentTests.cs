/*
 * Ownership rules of meshes and materials on components are checked here without drawing anything.
 * Reading the shared properties exposes the assigned assets, while the first read of mesh or
 * materials makes copies that belong to the component and replace the shared ones. Objects come
 * from a SceneScope that is disposed after each test.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Tests.Core;
using Object = Reef.Core.Object;

namespace Reef.Tests.Graphics;

[Collection(EngineCollection.Name)]
public sealed class MeshComponentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no scope is shared between
    /// tests.
    /// </summary>
    private readonly SceneScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// The shader sources are empty stubs, which is enough because these tests compare references
    /// and names only.
    /// </summary>
    private static Material MakeMaterial(string name) => new(new Shader(name, [new ShaderPass("Unlit", "void main() {}", "void main() {}", RenderState.Transparent)])) { name = name };

    [Fact]
    public void A_filter_mesh_is_a_copy_of_its_own_made_once_and_destroyed_with_the_filter()
    {
        var asset = new Mesh { name = "fin", vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)] };
        var go = scope.Make("fish", typeof(MeshFilter));
        var filter = go.GetComponent<MeshFilter>()!;
        filter.sharedMesh = asset;

        // This first read makes the copy and also puts it in sharedMesh, so the order matters:
        // from here on the filter no longer refers to the asset.
        var own = filter.mesh;

        Assert.NotSame(asset, own);
        Assert.Same(own, filter.mesh);
        Assert.Same(own, filter.sharedMesh);
        Object.DestroyImmediate(go);
        Assert.True(own!.IsDestroyed);
        Assert.False(asset.IsDestroyed);
    }

    [Fact]
    public void Shared_materials_set_the_renderer_material_and_are_handed_out_as_copies()
    {
        var a = MakeMaterial("a");
        var b = MakeMaterial("b");
        var renderer = scope.Make("fish", typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;

        renderer.sharedMaterials = [a, b];
        var read = renderer.sharedMaterials;
        // Writes into the returned array only; the renderer must still report a in its first slot.
        read[0] = b;

        Assert.Same(a, renderer.sharedMaterial);
        Assert.Equal(new[] { a, b }, renderer.sharedMaterials);
    }

    [Fact]
    public void Materials_are_instanced_once_and_a_set_array_is_kept_as_given()
    {
        var a = MakeMaterial("a");
        var b = MakeMaterial("b");
        var renderer = scope.Make("fish", typeof(SkinnedMeshRenderer)).GetComponent<SkinnedMeshRenderer>()!;
        renderer.sharedMaterials = [a];

        var own = renderer.materials;

        Assert.NotSame(a, own[0]);
        // The instance keeps the plain name of its source, with no suffix added.
        Assert.Equal("a", own[0].name);
        Assert.Same(own[0], renderer.materials[0]);

        // Assigned materials are used as they are: the next read returns b and a, not fresh
        // instances of them.
        renderer.materials = [b, a];
        Assert.Equal(new[] { b, a }, renderer.materials);
        Assert.Same(b, renderer.sharedMaterial);

        // An empty array is accepted, and sharedMaterial, which otherwise gives the first entry,
        // then reads as null.
        renderer.materials = [];
        Assert.Empty(renderer.sharedMaterials);
        Assert.Null(renderer.sharedMaterial);
    }
}
