/*
 * Gives mesh tests a reset engine, a Lua machine and ready-made meshes and materials. The
 * constructor resets the host state, registers the exported types and only then creates the
 * machine; Dispose releases the machine before resetting again. Frames advances the engine by
 * fixed steps.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Lua;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering;

/// <summary>A fresh engine and a real Lua machine that sees meshes, their components and the mesh utilities.</summary>
internal sealed class MeshWorld : IDisposable
{
    /// <summary>
    /// A power of two is exact in binary, so adding up steps brings in no rounding error over a
    /// test's few frames.
    /// </summary>
    public const float Dt = 1f / 32f;

    public MeshWorld()
    {
        HostState.Reset();
        foreach (var type in new[]
                 {
                     typeof(Mesh), typeof(MeshFilter), typeof(MeshRenderer), typeof(SkinnedMeshRenderer),
                     typeof(SpriteRenderer), typeof(Material), typeof(SmoothNormal), typeof(VuskSwitchMaterial),
                 })
            LuaExports.Add(type);
        Vm = LuaMachines.Create();
    }

    public LuaVm Vm { get; }

    public object?[] Lua(string chunk) => Vm.DoString(chunk);

    public static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step(Dt);
    }

    /// <summary>
    /// The shader bodies are empty: this material serves to be told apart by name or reference, not
    /// to draw anything visible.
    /// </summary>
    public static Material MakeMaterial(string name) =>
        new(new Shader(name, [new ShaderPass("Unlit", "void main() {}", "void main() {}", RenderState.Transparent)])) { name = name };

    /// <summary>A unit cube of 24 vertices, four per face, each with its face's normal.</summary>
    public static Mesh Cube()
    {
        var faces = new[] { Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back };
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var n in faces)
        {
            // Two axes across the face; their sign combinations give its four corners.
            var u = n.x != 0 ? Vector3.up : Vector3.right;
            // For n = right, u is up and v is (0, 0, 1), so the first corner is (0.5, -0.5, -0.5).
            var v = Vector3.Cross(n, u);
            var first = positions.Count;
            foreach (var (su, sv) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                positions.Add((n + u * su + v * sv) * 0.5f);
                normals.Add(n);
            }
            // Two triangles share the diagonal from the first corner to the third: the second
            // face, with first = 4, adds 4, 5, 6 and 4, 6, 7.
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var mesh = new Mesh { name = "cube", vertices = positions.ToArray() };
        mesh.normals = normals.ToArray();
        mesh.triangles = triangles.ToArray();
        return mesh;
    }

    public void Dispose()
    {
        Vm.Dispose();
        HostState.Reset();
    }
}
