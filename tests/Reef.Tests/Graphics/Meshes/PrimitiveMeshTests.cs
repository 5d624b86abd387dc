/*
 * Checks the built-in primitive shapes in two ways. The first test builds each mesh directly and
 * compares every triangle's winding with its normals, as a mismatch would cull or light the wrong
 * side. The second goes through GameObject.CreatePrimitive and looks at the mesh and material that
 * the finished objects carry.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Tests.Graphics;

[Collection(GpuCollection.Name)]
public sealed class PrimitiveMeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void EveryTriangleWindsTheWayItsNormalsFace(PrimitiveType type)
    {
        var mesh = PrimitiveMeshes.Build(type);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.uv.Length);
        Assert.True(t.Length >= 6);
        // Triangles without area have no front to compare, so they are counted and limited to a
        // quarter of all. The limit is a whole number division: a mesh of two triangles may have
        // none.
        var degenerate = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The same rule as RecalculateNormals: (b - a) × (c - a) is the front.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.magnitude < 1e-6f)
            {
                degenerate++;
                continue;
            }
            // Only the sign of the dot product matters, so the sum of the three normals needs no
            // normalising; it also evens out the differing normals on curved shapes.
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, type + " triangle " + i / 3 + " winds against its normals");
        }
        // Only the sphere's pole rows collapse to a point.
        Assert.True(degenerate <= t.Length / 3 / 4, degenerate + " degenerate triangles");
    }

    [Fact]
    public void CreatePrimitiveSharesOneMeshAndDrawsWithTheDefaultLitMaterial()
    {
        var a = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var b = GameObject.CreatePrimitive(PrimitiveType.Cube);
        try
        {
            Assert.Equal("Cube", a.name);
            // Sharing means that a change to this mesh through one object would show on the other.
            Assert.Same(a.GetComponent<MeshFilter>()!.sharedMesh, b.GetComponent<MeshFilter>()!.sharedMesh);
            var material = a.GetComponent<MeshRenderer>()!.sharedMaterial!;
            Assert.Equal("Reef/Lit", material.shader.name);
            Assert.Equal(RenderQueue.Geometry, material.renderQueue);
            // The rim terms the hit flash lays over a fish are properties of the lit shader.
            Assert.True(material.HasProperty("_RimBlend") && material.HasProperty("_RimInnerPower"));
            Assert.Equal(0.0001f, material.GetFloat("_RimAlphaPower"));
        }
        finally
        {
            // No SceneScope is used here, so the objects are destroyed by hand, also after a
            // failed assertion.
            Reef.Core.Object.DestroyImmediate(a);
            Reef.Core.Object.DestroyImmediate(b);
        }
    }
}
