using System.Collections.Concurrent;
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Silk.NET.OpenGL;
using Texture = Reef.Assets.Texture;

namespace Reef.Graphics;

/// <summary>
/// The GL device: owns every GL object the engine makes (textures, targets, programs, the quad batch) and
/// executes command buffers. It belongs to the thread whose context it was made on; <see cref="Current"/> is
/// that device. Work runs inside <see cref="BeginFrameWork"/>/<see cref="EndFrameWork"/> so raylib's own
/// batch is flushed first and the state raylib relies on is restored afterwards.
/// </summary>
public sealed unsafe partial class GLDevice : IDisposable
{
    private const int MaxQuads = 8192;
    private readonly PropertySheet globals = new();
    private readonly Dictionary<int, RenderTexture> temporaries = [];
    // Temporaries still visible as the global of their own name only because they were allocated; a global set
    // explicitly under that name outlives the temporary's release (the texture then waits in the pool unchanged).
    private readonly HashSet<int> implicitGlobals = [];
    private readonly Dictionary<(ShaderPass Pass, uint Variant), GpuProgram?> programs = [];
    private readonly List<GpuTexture> owned = [];
    // GL objects of textures destroyed on another thread, freed on the device's thread at its next work.
    private readonly ConcurrentQueue<GpuTexture> released = new();
    private readonly QuadVertex[] vertices = new QuadVertex[MaxQuads * 4];
    private readonly Material blitMaterial;
    private readonly Material spriteMaterial;
    private uint quadVao;
    private uint quadVbo;
    private uint quadEbo;
    private uint emptyVao;
    private int quadCount;
    private Texture? batchTexture;
    private Material? batchMaterial;
    private MaterialPropertyBlock? batchBlock;
    private int batchPass;
    private Matrix4x4 objectToWorld = Matrix4x4.identity;
    private Matrix4x4 worldToObject = Matrix4x4.identity;
    private RenderTexture? cameraTarget;
    private uint boundFramebuffer;
    private int boundWidth;
    private int boundHeight;
    private GLStateScope savedState;
    private bool inFrameWork;

    private GLDevice(Silk.NET.OpenGL.GL gl)
    {
        Gl = gl;
        ThreadId = Environment.CurrentManagedThreadId;
        Version = gl.GetStringS(StringName.Version) ?? "";
        RendererName = gl.GetStringS(StringName.Renderer) ?? "";
        blitMaterial = new Material(Shader.Find("Hidden/Blit")!);
        spriteMaterial = new Material(Shader.Find("Sprites/Default")!);
        CreateQuadBuffers();
    }

    /// <summary>The device of the current context, or null (headless).</summary>
    public static GLDevice? Current { get; private set; }

    /// <summary>The GL version text.</summary>
    public string Version { get; }

    /// <summary>The GL renderer text.</summary>
    public string RendererName { get; }

    /// <summary>The managed id of the thread that owns the context.</summary>
    public int ThreadId { get; }

    /// <summary>The window's framebuffer size, the size of the camera target when a camera has no target texture.</summary>
    public (int Width, int Height) BackbufferSize { get; set; } = (1, 1);

    /// <summary>Draw calls issued since <see cref="ResetStatistics"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The default sprite material ("Sprites/Default").</summary>
    public Material SpriteMaterial => spriteMaterial;

    internal Silk.NET.OpenGL.GL Gl { get; }

    /// <summary>Makes the device for the context current on this thread (the window's) and makes it <see cref="Current"/>.</summary>
    public static GLDevice CreateForCurrentContext()
    {
        var gl = Silk.NET.OpenGL.GL.GetApi(GLLoader.Resolve);
        var device = new GLDevice(gl);
        Current = device;
        Texture.GpuRelease = static texture => Current?.ReleaseDestroyed(texture);
        Mesh.GpuRelease = static mesh => Current?.ReleaseDestroyedMesh(mesh);
        return device;
    }

    /// <summary>Zeroes the counters.</summary>
    public void ResetStatistics() => DrawCalls = 0;

    /// <summary>Flushes raylib's batch and saves the GL state raylib relies on; pair with <see cref="EndFrameWork"/>.</summary>
    public void BeginFrameWork()
    {
        if (inFrameWork) return;
        GameWindow.FlushRaylibBatch();
        savedState = GLStateScope.Capture(Gl);
        // Meshes wind clockwise as seen from their front, as the content's meshes do.
        Gl.FrontFace(FrontFaceDirection.CW);
        inFrameWork = true;
        DrainReleased();
        DrainReleasedMeshes();
    }

    /// <summary>Flushes pending quads and restores the state saved by <see cref="BeginFrameWork"/>.</summary>
    public void EndFrameWork()
    {
        if (!inFrameWork) return;
        Flush();
        Gl.FrontFace(FrontFaceDirection.Ccw);
        savedState.Restore(Gl);
        inFrameWork = false;
    }

    /// <summary>Runs every command of <paramref name="buffer"/>; the camera target is <paramref name="target"/> (null: the window).</summary>
    public void Execute(CommandBuffer buffer, RenderTexture? target = null)
    {
        var scoped = !inFrameWork;
        if (scoped) BeginFrameWork();
        cameraTarget = target;
        var openScopes = SampleDepth;
        try
        {
            foreach (var command in buffer.Commands)
            {
                try
                {
                    Run(command);
                }
                catch (Exception e)
                {
                    Debug.LogException("[GLDevice] command " + command + " of " + buffer.name + " failed:", e);
                }
            }
            Flush();
        }
        finally
        {
            // A scope a buffer left open closes with the buffer.
            while (SampleDepth > openScopes)
            {
                Gl.PopDebugGroup();
                SampleDepth--;
            }
            if (scoped) EndFrameWork();
        }
    }

    /// <summary>The global texture of a property id, or null.</summary>
    public Texture? GlobalTexture(int nameId) => globals.TryGetTexture(nameId, out var t) ? t : null;

    /// <summary>Sets a global texture for every shader.</summary>
    public void SetGlobalTexture(int nameId, Texture? texture) => globals.SetTexture(nameId, texture);

    /// <summary>Sets a global vector for every shader.</summary>
    public void SetGlobalVector(int nameId, Vector4 value) => globals.SetVector(nameId, value);

    /// <summary>Sets the view and projection used by the quads drawn from now on.</summary>
    public void SetViewProjection(Matrix4x4 view, Matrix4x4 projection)
    {
        Flush();
        globals.SetMatrix(ShaderProperty.MatrixV, view);
        globals.SetMatrix(ShaderProperty.MatrixP, projection);
        globals.SetMatrix(ShaderProperty.MatrixVP, projection * view);
    }

    /// <summary>Queues one textured quad (corners in order: lower left, lower right, upper right, upper left).</summary>
    /// <remarks>Quads with the same texture, material, pass and block (null for most) share one draw call.</remarks>
    public void DrawQuad(Texture? texture, Material? material, in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d, int pass = 0,
        MaterialPropertyBlock? block = null)
    {
        texture ??= Texture2D.whiteTexture;
        material ??= spriteMaterial;
        if (!ReferenceEquals(texture, batchTexture) || !ReferenceEquals(material, batchMaterial) || pass != batchPass
            || !ReferenceEquals(block, batchBlock) || quadCount == MaxQuads)
        {
            Flush();
            batchTexture = texture;
            batchMaterial = material;
            batchPass = pass;
            batchBlock = block;
        }
        var i = quadCount * 4;
        vertices[i] = a;
        vertices[i + 1] = b;
        vertices[i + 2] = c;
        vertices[i + 3] = d;
        quadCount++;
    }

    /// <summary>Draws the queued quads now.</summary>
    public void Flush()
    {
        if (quadCount == 0 || batchMaterial is null) return;
        var count = quadCount;
        quadCount = 0;
        if ((uint)batchPass >= (uint)batchMaterial.passCount) return;
        var pass = batchMaterial.shader.GetPass(batchPass);
        var program = Program(pass, batchMaterial.VariantMask(pass));
        if (program is null) return;
        Gl.UseProgram(program.Id);
        ApplyState(pass.State);
        // Quads are already in world space.
        objectToWorld = worldToObject = Matrix4x4.identity;
        BindUniforms(program, batchMaterial, batchTexture, batchBlock);
        Gl.BindVertexArray(quadVao);
        Gl.BindBuffer(BufferTargetARB.ArrayBuffer, quadVbo);
        fixed (QuadVertex* p = vertices)
        {
            Gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, (nuint)(count * 4 * sizeof(QuadVertex)), p);
        }
        Gl.DrawElements(Silk.NET.OpenGL.PrimitiveType.Triangles, (uint)(count * 6), DrawElementsType.UnsignedShort, null);
        DrawCalls++;
    }

    /// <summary>Reads a target's pixels as RGBA bytes, bottom row first; null reads the window's back buffer.</summary>
    public byte[] ReadPixels(RenderTexture? target)
    {
        var scoped = !inFrameWork;
        if (scoped) BeginFrameWork();
        try
        {
            Flush();
            int w, h;
            if (target is null)
            {
                (w, h) = BackbufferSize;
                Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
            }
            else
            {
                var gpu = EnsureTarget(target);
                w = gpu.Width;
                h = gpu.Height;
                Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, gpu.Framebuffer);
            }
            var data = new byte[w * h * 4];
            Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
            fixed (byte* p = data)
            {
                Gl.ReadPixels(0, 0, (uint)w, (uint)h, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            }
            return data;
        }
        finally
        {
            if (scoped) EndFrameWork();
        }
    }

    /// <summary>
    /// Reads a render texture as floats, bottom row first: four per pixel (RGBA) for colour targets, one per pixel
    /// (depth 0..1) for depth-only targets. Values of float targets are not clamped.
    /// </summary>
    public float[] ReadPixelsFloat(RenderTexture target)
    {
        var scoped = !inFrameWork;
        if (scoped) BeginFrameWork();
        try
        {
            Flush();
            var gpu = EnsureTarget(target);
            Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, gpu.Framebuffer);
            Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
            var depthOnly = target.format == RenderTextureFormat.Depth;
            var data = new float[gpu.Width * gpu.Height * (depthOnly ? 1 : 4)];
            fixed (float* p = data)
            {
                Gl.ReadPixels(0, 0, (uint)gpu.Width, (uint)gpu.Height, depthOnly ? PixelFormat.DepthComponent : PixelFormat.Rgba, PixelType.Float, p);
            }
            return data;
        }
        finally
        {
            if (scoped) EndFrameWork();
        }
    }

    /// <summary>Frees the GPU side of a texture; it is made anew if drawn again.</summary>
    public void ReleaseTexture(Texture texture)
    {
        if (texture is RenderTexture rt)
        {
            ReleaseTarget(rt);
            return;
        }
        if (texture.GpuState is GpuTexture gpu)
        {
            Gl.DeleteTexture(gpu.Id);
            owned.Remove(gpu);
            texture.GpuState = null;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var gpu in owned)
        {
            Delete(gpu);
            // Textures and targets outlive the device (the temporary pool, cached textures): the next one makes them afresh.
            if (gpu.Owner is { } texture && ReferenceEquals(texture.GpuState, gpu)) texture.GpuState = null;
        }
        owned.Clear();
        DisposeMeshes();
        DisposeCompute();
        released.Clear();
        foreach (var program in programs.Values)
        {
            if (program is not null) Gl.DeleteProgram(program.Id);
        }
        programs.Clear();
        Gl.DeleteVertexArray(quadVao);
        Gl.DeleteVertexArray(emptyVao);
        Gl.DeleteBuffer(quadVbo);
        Gl.DeleteBuffer(quadEbo);
        if (ReferenceEquals(Current, this)) Current = null;
    }

    // A destroyed texture gives its GL objects back: at once on the device's thread (after the quads queued with
    // it are drawn), else at the device's next work.
    internal void ReleaseDestroyed(Texture texture)
    {
        if (texture.GpuState is not GpuTexture gpu) return;
        var here = Environment.CurrentManagedThreadId == ThreadId;
        if (here && ReferenceEquals(texture, batchTexture)) Flush();
        texture.GpuState = null;
        released.Enqueue(gpu);
        if (here) DrainReleased();
    }

    private void DrainReleased()
    {
        while (released.TryDequeue(out var gpu))
        {
            if (owned.Remove(gpu)) Delete(gpu);
        }
    }

    private void Delete(GpuTexture gpu)
    {
        if (gpu.Id != 0) Gl.DeleteTexture(gpu.Id);
        if (gpu is GpuTarget t)
        {
            // GL falls back to the window's framebuffer when the bound one is deleted.
            if (t.Framebuffer == boundFramebuffer) boundFramebuffer = 0;
            Gl.DeleteFramebuffer(t.Framebuffer);
            if (t.DepthTexture != 0 && t.DepthTexture != t.Id) Gl.DeleteTexture(t.DepthTexture);
            ForgetAttachmentSets(t);
        }
    }

    private void CreateQuadBuffers()
    {
        quadVao = Gl.GenVertexArray();
        Gl.BindVertexArray(quadVao);
        quadVbo = Gl.GenBuffer();
        Gl.BindBuffer(BufferTargetARB.ArrayBuffer, quadVbo);
        Gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(vertices.Length * sizeof(QuadVertex)), null, BufferUsageARB.DynamicDraw);
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0, v = 0; q < indices.Length; q += 6, v += 4)
        {
            indices[q] = (ushort)v;
            indices[q + 1] = (ushort)(v + 1);
            indices[q + 2] = (ushort)(v + 2);
            indices[q + 3] = (ushort)v;
            indices[q + 4] = (ushort)(v + 2);
            indices[q + 5] = (ushort)(v + 3);
        }
        quadEbo = Gl.GenBuffer();
        Gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, quadEbo);
        fixed (ushort* p = indices)
        {
            Gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(indices.Length * sizeof(ushort)), p, BufferUsageARB.StaticDraw);
        }
        var stride = (uint)sizeof(QuadVertex);
        Gl.EnableVertexAttribArray(0);
        Gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, stride, (void*)0);
        Gl.EnableVertexAttribArray(1);
        Gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, stride, (void*)12);
        Gl.EnableVertexAttribArray(2);
        Gl.VertexAttribPointer(2, 4, VertexAttribPointerType.UnsignedByte, true, stride, (void*)20);
        Gl.BindVertexArray(0);
        emptyVao = Gl.GenVertexArray();
    }
}
