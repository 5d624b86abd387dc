/*
 * Follows one prefab document from JSON to live components. The document names its assets,
 * NamedAssets looks them up among the objects the test made, and after one frame the test inspects
 * the smoothed mesh, then switches the materials and resets them. MeshWorld supplies the engine
 * state and is disposed after the test.
 */
using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Rendering;

// A fish model set up by a prefab document: its mesh is smoothed at creation and its materials switch on request.
[Collection(EngineCollection.Name)]
public sealed class MeshDocumentTests : IDisposable
{
    private readonly MeshWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class NamedAssets(params Object[] assets) : IAssetResolver
    {
        /// <summary>
        /// Both name and type must match, and the first match wins; an unknown name gives null.
        /// </summary>
        public Object? Resolve(string name, Type type) =>
            assets.FirstOrDefault(a => a.name == name && type.IsInstanceOfType(a));
    }

    [Fact]
    public void A_prefab_smooths_its_own_copy_of_the_mesh_and_switches_the_materials_it_names()
    {
        var cube = MeshWorld.Cube();
        var body = MeshWorld.MakeMaterial("body");
        var eye = MeshWorld.MakeMaterial("eye");
        var frozen = MeshWorld.MakeMaterial("frozen");
        var doc = PrefabDocument.Parse("""
            { "root": { "name": "Fish", "components": [
              { "type": "MeshFilter", "fields": { "sharedMesh": { "asset": "cube" } } },
              { "type": "MeshRenderer", "fields": { "materialList": [ { "asset": "body" }, { "asset": "eye" } ] } },
              { "type": "SmoothNormal" },
              { "type": "VuskSwitchMaterial", "fields": { "switchMaterials": [ { "asset": "frozen" } ], "isSwitch": true } } ] } }
            """);

        var go = DocumentReader.Instantiate(doc, new NamedAssets(cube, body, eye, frozen));
        MeshWorld.Frames(1);

        var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.NotSame(cube, mesh);
        // Three perpendicular face normals meet at a cube corner; their plain mean, such as (1, 1,
        // 1) / 3, has length 0.577, so the smoothed normal is not unit length.
        Assert.Equal(0.577f, mesh.normals[0].magnitude, 3);
        // The asset's own normal still has length 1, so the smoothing wrote to another mesh.
        Assert.Equal(1f, cube.normals[0].magnitude, 5);

        var renderer = go.GetComponent<MeshRenderer>()!;
        var sw = go.GetComponent<VuskSwitchMaterial>()!;
        Assert.True(sw.isSwitch);
        // Although the document sets isSwitch, the normal materials stay in place until Switch is
        // called.
        Assert.True(sw.isNormal);
        Assert.Equal(new[] { "body", "eye" }, sw.normalMaterials.Select(m => m.name));

        sw.Switch();
        // The replacement list is used whole: two materials become one.
        Assert.Equal(new[] { frozen }, renderer.sharedMaterials);
        Assert.Same(frozen, renderer.sharedMaterial);

        sw.ResetNormal();
        Assert.Equal(sw.normalMaterials, renderer.sharedMaterials);
        Object.DestroyImmediate(go);
    }
}
