/*
 * Runs compute kernels and manages the GL objects they use. Dispatch gets the kernel's program
 * from KernelProgram, binds each uniform the program reports, attaches the storage buffers through
 * EnsureBuffer, and then starts the groups. A ComputeBuffer keeps a CPU copy and a GPU copy; its
 * Version and UploadedVersion decide when the CPU side is sent again, and ReadBuffer brings the
 * GPU side back. DisposeCompute frees the programs and buffers, and also the framebuffers cached
 * for multiple render targets.
 */
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Silk.NET.OpenGL;
using Texture = Reef.Assets.Texture;

namespace Reef.Graphics;

public sealed unsafe partial class GLDevice
{
    /// <summary>
    /// Keyed by kernel object, not by content. A null value records a kernel that failed to build.
    /// </summary>
    private readonly Dictionary<ComputeKernel, GpuProgram?> kernelPrograms = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Buffers that currently have a GL object made by EnsureBuffer, kept so that DisposeCompute
    /// can free them.
    /// </summary>
    private readonly List<ComputeBuffer> ownedBuffers = [];

    /// <summary>
    /// Runs a kernel: binds its images (render textures with random write), samplers, buffers and the shader's
    /// numbers, dispatches the groups (none when a count is zero) and puts up a barrier so later draws, copies,
    /// fetches and read-backs see what it wrote.
    /// </summary>
    internal void Dispatch(ComputeShader shader, int kernelIndex, int x, int y, int z)
    {
        if (!shader.ValidKernel(kernelIndex)) return;
        if (x <= 0 || y <= 0 || z <= 0) return;
        var kernel = shader.GetKernel(kernelIndex);
        var program = KernelProgram(kernel);
        if (program is null) return;
        Gl.UseProgram(program.Id);
        foreach (var u in program.Uniforms)
        {
            if (IsImage(u.Type))
            {
                var texture = kernel.GetTexture(u.PropertyId);
                // An image uniform has no fallback: without a writable render texture the whole
                // dispatch is given up before any group runs.
                if (texture is not RenderTexture rt || !rt.enableRandomWrite)
                {
                    Debug.LogError("[ComputeShader] " + shader.name + " kernel " + kernel.Name + ": " + Shader.PropertyName(u.PropertyId)
                        + " needs a render texture with enableRandomWrite");
                    return;
                }
                var gpu = EnsureTarget(rt);
                // The image unit and the uniform's value must be the same number, and the format
                // passed here is the one the target was made with.
                Gl.BindImageTexture((uint)u.Unit, gpu.Id, 0, false, 0, BufferAccessARB.ReadWrite, gpu.ImageFormat);
                Gl.Uniform1(u.Location, u.Unit);
                continue;
            }
            switch (u.Type)
            {
                case UniformType.Sampler2D:
                    {
                        var texture = kernel.GetTexture(u.PropertyId);
                        // The kernel's own texture comes first, then the global of that name, and
                        // white last, so the sampler has a texture to read.
                        if (texture is null) globals.TryGetTexture(u.PropertyId, out texture);
                        Gl.ActiveTexture(TextureUnit.Texture0 + u.Unit);
                        Gl.BindTexture(TextureTarget.Texture2D, TextureName(texture ?? Texture2D.whiteTexture));
                        Gl.Uniform1(u.Location, u.Unit);
                        break;
                    }
                case UniformType.FloatMat4:
                    {
                        // The shader's own value wins over the global, and identity stands in when
                        // neither exists. The matrix is sent untransposed, so OpenGL reads the 16
                        // floats from m00 on column by column.
                        if (!shader.Properties.TryGetMatrix(u.PropertyId, out var m) && !globals.TryGetMatrix(u.PropertyId, out m)) m = Matrix4x4.identity;
                        Gl.UniformMatrix4(u.Location, 1, false, &m.m00);
                        break;
                    }
                case UniformType.FloatVec4 or UniformType.FloatVec3 or UniformType.FloatVec2:
                    {
                        // The lookup order is the same as for matrices, with zero as the last
                        // resort. Shorter vector types drop the trailing components.
                        if (!shader.Properties.TryGetVector(u.PropertyId, out var v) && !globals.TryGetVector(u.PropertyId, out v)) v = default;
                        if (u.Type == UniformType.FloatVec4) Gl.Uniform4(u.Location, v.x, v.y, v.z, v.w);
                        else if (u.Type == UniformType.FloatVec3) Gl.Uniform3(u.Location, v.x, v.y, v.z);
                        else Gl.Uniform2(u.Location, v.x, v.y);
                        break;
                    }
                case UniformType.Float or UniformType.Int or UniformType.UnsignedInt or UniformType.Bool:
                    {
                        // Numbers are stored as floats and converted to the uniform's type here.
                        // With -2.7, an int uniform gets -2 and an unsigned one 0; a bool goes
                        // through the int cast, so 0.5 counts as false.
                        if (!shader.Properties.TryGetFloat(u.PropertyId, out var f) && !globals.TryGetFloat(u.PropertyId, out f)) f = 0f;
                        if (u.Type == UniformType.Float) Gl.Uniform1(u.Location, f);
                        else if (u.Type == UniformType.UnsignedInt) Gl.Uniform1(u.Location, (uint)Math.Max(0f, f));
                        else Gl.Uniform1(u.Location, (int)f);
                        break;
                    }
            }
        }
        // Binding points are handed out in the order of the buffers the program really uses. If
        // the second of three is not in the program, the other two get 0 and 1.
        uint binding = 0;
        foreach (var (nameId, buffer) in kernel.Buffers)
        {
            var index = Gl.GetProgramResourceIndex(program.Id, ProgramInterface.ShaderStorageBlock, Shader.PropertyName(nameId));
            // uint.MaxValue is OpenGL's invalid index: the program has no active storage block of
            // that name, so the buffer is passed over.
            if (index == uint.MaxValue) continue;
            Gl.ShaderStorageBlockBinding(program.Id, index, binding);
            Gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, binding, EnsureBuffer(buffer));
            binding++;
        }
        // The loop may have left another texture unit active, and later texture binds would then
        // land on that unit.
        Gl.ActiveTexture(TextureUnit.Texture0);
        Gl.DispatchCompute((uint)x, (uint)y, (uint)z);
        Gl.MemoryBarrier(MemoryBarrierMask.ShaderImageAccessBarrierBit | MemoryBarrierMask.TextureFetchBarrierBit
            | MemoryBarrierMask.FramebufferBarrierBit | MemoryBarrierMask.ShaderStorageBarrierBit | MemoryBarrierMask.BufferUpdateBarrierBit
            | MemoryBarrierMask.TextureUpdateBarrierBit | MemoryBarrierMask.PixelBufferBarrierBit);
        DrawCalls++;
    }

    private GpuProgram? KernelProgram(ComputeKernel kernel)
    {
        if (kernelPrograms.TryGetValue(kernel, out var cached)) return cached;
        var stage = CompileStage(ShaderType.ComputeShader, kernel.Source, kernel.Name);
        var program = stage == 0 ? null : Link(kernel.Name, stage);
        // Failures are stored as well, so a broken kernel is compiled once and not again at each
        // dispatch.
        kernelPrograms[kernel] = program;
        return program;
    }

    private uint EnsureBuffer(ComputeBuffer buffer)
    {
        if (buffer.GlName == 0)
        {
            buffer.GlName = Gl.GenBuffer();
            // The new GL object has no contents yet, and the upload below runs when Version
            // differs from this 0.
            buffer.UploadedVersion = 0;
            ownedBuffers.Add(buffer);
        }
        // Data is sent only when the CPU side has changed. Without this test, each dispatch would
        // overwrite what earlier kernels wrote into the buffer.
        if (buffer.UploadedVersion != buffer.Version)
        {
            Gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, buffer.GlName);
            fixed (byte* p = buffer.Data)
            {
                // BufferData allocates the storage anew at the current length of Data, so earlier
                // GPU contents are dropped.
                Gl.BufferData(BufferTargetARB.ShaderStorageBuffer, (nuint)buffer.Data.Length, p, BufferUsageARB.DynamicCopy);
            }
            buffer.UploadedVersion = buffer.Version;
        }
        return buffer.GlName;
    }

    /// <summary>Reads a buffer's GPU contents into its CPU copy.</summary>
    internal void ReadBuffer(ComputeBuffer buffer)
    {
        // Without a GL object the kernels have written nothing, so the CPU copy already holds the
        // contents.
        if (buffer.GlName == 0) return;
        // Shader writes become visible to the read below only after this barrier.
        Gl.MemoryBarrier(MemoryBarrierMask.BufferUpdateBarrierBit);
        Gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, buffer.GlName);
        fixed (byte* p = buffer.Data)
        {
            // The versions stay as they are, so reading back does not cause a new upload. The GL
            // storage must be at least as long as Data.
            Gl.GetBufferSubData(BufferTargetARB.ShaderStorageBuffer, 0, (nuint)buffer.Data.Length, p);
        }
    }

    /// <summary>Frees a buffer's GL object.</summary>
    internal void ReleaseBuffer(ComputeBuffer buffer)
    {
        if (buffer.GlName == 0) return;
        Gl.DeleteBuffer(buffer.GlName);
        // Name 0 marks the buffer as having no GL object: a second release returns early, and a
        // later dispatch creates the object again.
        buffer.GlName = 0;
        ownedBuffers.Remove(buffer);
    }

    private void DisposeCompute()
    {
        foreach (var program in kernelPrograms.Values)
        {
            if (program is not null) Gl.DeleteProgram(program.Id);
        }
        kernelPrograms.Clear();
        // ReleaseBuffer removes the buffer from ownedBuffers, so the loop runs over a copy.
        foreach (var buffer in ownedBuffers.ToArray()) ReleaseBuffer(buffer);
        foreach (var (_, fbo) in attachmentSets) Gl.DeleteFramebuffer(fbo);
        attachmentSets.Clear();
    }
}
