/*
 * Draws meshes and keeps their vertex and index data on the GPU. DrawMesh asks EnsureMesh for the
 * buffers, which creates them on first use and calls Upload when the content versions differ; the
 * GpuMesh is stored in the mesh's GpuState. All sub-meshes share one index buffer and are drawn as
 * ranges of it. Destroyed meshes go through a queue, because OpenGL calls have to be made on the
 * device's thread.
 */
using System.Collections.Concurrent;
using Reef.Mathematics;
using Silk.NET.OpenGL;

namespace Reef.Graphics;

public sealed unsafe partial class GLDevice
{
    /// <summary>
    /// Each mesh whose buffers are still to be deleted; being in this list is what entitles
    /// DeleteMesh to run on it.
    /// </summary>
    private readonly List<GpuMesh> ownedMeshes = [];
    private readonly ConcurrentQueue<GpuMesh> releasedMeshes = new();
    /// <summary>
    /// Both scratch arrays only grow and are reused between uploads, so entries past the current
    /// mesh's count are leftovers from earlier ones.
    /// </summary>
    private MeshVertex[] meshScratch = [];
    private int[] indexScratch = [];

    /// <summary>
    /// Draws one sub-mesh with a material pass at <paramref name="model"/>; values of <paramref name="block"/> win over
    /// the material's. The mesh's buffers are uploaded on first use and again whenever it changed.
    /// </summary>
    public void DrawMesh(Mesh mesh, int submesh, Matrix4x4 model, Material? material, int pass = 0, MaterialPropertyBlock? block = null)
    {
        material ??= spriteMaterial;
        // The unsigned casts catch negative and too large indices in one test: -1 becomes
        // 4,294,967,295, which is above every count.
        if (mesh.IsDestroyed || (uint)submesh >= (uint)mesh.subMeshCount || (uint)pass >= (uint)material.passCount) return;
        var gpu = EnsureMesh(mesh);
        var count = gpu.SubMeshCount[submesh];
        if (count == 0) return;
        // Draws queued earlier must reach the target before this one. The early returns above
        // leave the queue untouched.
        Flush();
        var shaderPass = material.shader.GetPass(pass);
        var program = Program(shaderPass, material.VariantMask(shaderPass));
        if (program is null) return;
        Gl.UseProgram(program.Id);
        ApplyState(shaderPass.State);
        // The matrices are passed on through fields, since BindUniforms takes none as an argument,
        // so they must be set before that call.
        objectToWorld = model;
        worldToObject = model.inverse;
        BindUniforms(program, material, null, block);
        Gl.BindVertexArray(gpu.Vao);
        // OpenGL wants the start in bytes, so a sub-mesh starting at index 6 begins at byte 24. No
        // base vertex is added: the indices count from the start of the mesh's whole vertex array.
        Gl.DrawElements(Silk.NET.OpenGL.PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, (void*)(gpu.SubMeshStart[submesh] * sizeof(int)));
        DrawCalls++;
    }

    /// <summary>The LightMode tag the renderers being drawn select their pass by; null uses each material's default pass.</summary>
    internal string? DrawPassTag { get; set; }

    /// <summary>The pass of <paramref name="material"/> that the current draw uses, or -1 to skip the renderer.</summary>
    internal int SelectPass(Material material) =>
        DrawPassTag is null ? material.shader.DefaultPass : material.shader.FindPassByLightMode(DrawPassTag);

    /// <summary>The GL buffers of a mesh, (re)uploaded when its contents changed since the last upload.</summary>
    internal GpuMesh EnsureMesh(Mesh mesh)
    {
        if (mesh.GpuState is not GpuMesh gpu)
        {
            // Version -1 differs from a mesh version of 0 or more, which makes the first upload
            // happen below.
            gpu = new GpuMesh { Vao = Gl.GenVertexArray(), Vbo = Gl.GenBuffer(), Ebo = Gl.GenBuffer(), ContentVersion = -1, Owner = mesh };
            // The vertex array records the index buffer and the attribute layout, so it has to be
            // bound before them.
            Gl.BindVertexArray(gpu.Vao);
            Gl.BindBuffer(BufferTargetARB.ArrayBuffer, gpu.Vbo);
            Gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, gpu.Ebo);
            var stride = (uint)sizeof(MeshVertex);
            Gl.EnableVertexAttribArray(0);
            Gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, stride, (void*)0);
            Gl.EnableVertexAttribArray(1);
            // The offsets follow the fields of MeshVertex: position takes bytes 0 to 11, texture
            // coordinates 12 to 19, the packed colour 20 to 23 and the normal starts at 24. A
            // change to that struct must be made here too.
            Gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, stride, (void*)12);
            Gl.EnableVertexAttribArray(2);
            // Normalised bytes: the shader sees 255 as 1.0.
            Gl.VertexAttribPointer(2, 4, VertexAttribPointerType.UnsignedByte, true, stride, (void*)20);
            Gl.EnableVertexAttribArray(3);
            Gl.VertexAttribPointer(3, 3, VertexAttribPointerType.Float, false, stride, (void*)24);
            Gl.BindVertexArray(0);
            mesh.GpuState = gpu;
            ownedMeshes.Add(gpu);
        }
        if (gpu.ContentVersion != mesh.ContentVersion) Upload(mesh, gpu);
        return gpu;
    }

    private void Upload(Mesh mesh, GpuMesh gpu)
    {
        var positions = mesh.RawVertices;
        var normals = mesh.RawNormals;
        var uv = mesh.RawUv;
        var colors = mesh.RawColors;
        if (meshScratch.Length < positions.Length) meshScratch = new MeshVertex[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            ref var v = ref meshScratch[i];
            var p = positions[i];
            (v.X, v.Y, v.Z) = (p.x, p.y, p.z);
            // Texture coordinates, colours and normals may be missing, but if present they need
            // one entry per position. The defaults are written out because the scratch array may
            // still hold another mesh's values.
            if (uv.Length != 0) (v.U, v.V) = (uv[i].x, uv[i].y);
            else (v.U, v.V) = (0f, 0f);
            Color32 c = colors.Length != 0 ? colors[i] : Color.white;
            // Red goes into the lowest byte, so on a little-endian machine the bytes lie in the
            // order r, g, b, a that attribute 2 reads. Red 255, green 128, blue 0 and alpha 255
            // give 0xFF0080FF.
            v.PackedColor = (uint)(c.r | (c.g << 8) | (c.b << 16) | (c.a << 24));
            if (normals.Length != 0) (v.NX, v.NY, v.NZ) = (normals[i].x, normals[i].y, normals[i].z);
            else (v.NX, v.NY, v.NZ) = (0f, 0f, 0f);
        }
        var subCount = mesh.subMeshCount;
        gpu.SubMeshStart = new int[subCount];
        gpu.SubMeshCount = new int[subCount];
        var total = 0;
        for (var s = 0; s < subCount; s++) total += mesh.RawSubMesh(s).Length;
        if (indexScratch.Length < total) indexScratch = new int[total];
        var at = 0;
        for (var s = 0; s < subCount; s++)
        {
            var sub = mesh.RawSubMesh(s);
            // Sub-meshes are laid end to end: with 6 and 3 indices, the starts are 0 and 6 and the
            // total is 9.
            gpu.SubMeshStart[s] = at;
            gpu.SubMeshCount[s] = sub.Length;
            sub.CopyTo(indexScratch, at);
            at += sub.Length;
        }
        // Without this, binding the index buffer below would change the vertex array that happens
        // to be bound.
        Gl.BindVertexArray(0);
        Gl.BindBuffer(BufferTargetARB.ArrayBuffer, gpu.Vbo);
        fixed (MeshVertex* p = meshScratch)
        {
            Gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(positions.Length * sizeof(MeshVertex)), p, BufferUsageARB.StaticDraw);
        }
        Gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, gpu.Ebo);
        fixed (int* p = indexScratch)
        {
            Gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(total * sizeof(int)), p, BufferUsageARB.StaticDraw);
        }
        // Set last, so an upload cut short by an exception is tried again at the next draw.
        gpu.ContentVersion = mesh.ContentVersion;
    }

    // A destroyed mesh gives its buffers back: at once on the device's thread, else at the device's next work.
    internal void ReleaseDestroyedMesh(Mesh mesh)
    {
        if (mesh.GpuState is not GpuMesh gpu) return;
        // Cleared at once, so the mesh no longer points to buffers that are about to be deleted.
        mesh.GpuState = null;
        releasedMeshes.Enqueue(gpu);
        if (Environment.CurrentManagedThreadId == ThreadId) DrainReleasedMeshes();
    }

    private void DrainReleasedMeshes()
    {
        while (releasedMeshes.TryDequeue(out var gpu))
        {
            // Buffers already freed by DisposeMeshes are no longer in the list, so a late queue
            // entry does not delete them twice.
            if (ownedMeshes.Remove(gpu)) DeleteMesh(gpu);
        }
    }

    private void DeleteMesh(GpuMesh gpu)
    {
        Gl.DeleteVertexArray(gpu.Vao);
        Gl.DeleteBuffer(gpu.Vbo);
        Gl.DeleteBuffer(gpu.Ebo);
    }

    private void DisposeMeshes()
    {
        foreach (var gpu in ownedMeshes)
        {
            DeleteMesh(gpu);
            // A mesh drawn by this device uploads afresh on the next one.
            if (gpu.Owner is { } mesh && ReferenceEquals(mesh.GpuState, gpu)) mesh.GpuState = null;
        }
        ownedMeshes.Clear();
        // Meshes still waiting in the queue were also in ownedMeshes, so the loop above has freed
        // them and the entries can be dropped.
        releasedMeshes.Clear();
    }
}
