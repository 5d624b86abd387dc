/*
 * Kernel lookup and the refusal of bad compute bindings are tested through the errors they log.
 * Errors registers itself as a log sink and counts entries, so it has to exist before the calls
 * under test and be disposed after them. The first test only inspects the parsed kernels, while
 * the second dispatches on the GPU and reads the target back.
 */
using Reef.Core;
using Reef.Graphics;

namespace Reef.Tests.Graphics;

[Collection(GpuCollection.Name)]
public sealed class ComputeShaderTests(GpuFixture gpu)
{
    /// <summary>
    /// Both kernels define main, so each is compiled with only its own KERNEL_ symbol defined.
    /// First writes 1.0 and Second 0.5, both different from the black that the refusal test clears
    /// to.
    /// </summary>
    private const string Source = """
        #version 430 core
        #pragma kernel First
        #pragma kernel Second
        layout(local_size_x = 8, local_size_y = 8) in;
        layout(rgba8) uniform image2D _Result;
        #ifdef KERNEL_First
        void main() { imageStore(_Result, ivec2(gl_GlobalInvocationID.xy), vec4(1.0)); }
        #endif
        #ifdef KERNEL_Second
        void main() { imageStore(_Result, ivec2(gl_GlobalInvocationID.xy), vec4(0.5)); }
        #endif
        """;

    [Fact]
    public void KernelsAreNamedInPragmaOrderAndBadNamesOrIndicesAreRefusedWithAnError()
    {
        using var log = new Errors();
        var shader = new ComputeShader("Test/Kernels", Source);

        Assert.Equal(2, shader.kernelCount);
        Assert.Equal(1, shader.FindKernel("Second"));
        Assert.Contains("#define KERNEL_Second 1", shader.GetKernel(1).Source);
        Assert.DoesNotContain("KERNEL_First 1", shader.GetKernel(1).Source);
        Assert.Equal(-1, shader.FindKernel("Third"));
        // Index 5 is out of range for two kernels; the texture must not end up on kernel 0
        // instead.
        shader.SetTexture(5, "_Result", new RenderTexture(8, 8, 0));
        Assert.Null(shader.GetKernel(0).GetTexture(Shader.PropertyToID("_Result")));
        // One error comes from the unknown name and one from the bad index.
        Assert.Equal(2, log.Count);
        Assert.Equal("CSMain", new ComputeShader("Test/One", "void main() {}").GetKernel(0).Name);
    }

    [Fact]
    public void AnImageWithoutRandomWriteIsRefusedAndNothingIsWritten()
    {
        var (errors, pixel) = gpu.Run(() =>
        {
            using var log = new Errors();
            var shader = new ComputeShader("Test/Refuse", Source);
            // Random write is not enabled on this target, which is what makes the binding invalid.
            var target = new RenderTexture(8, 8, 0);
            var cmd = new CommandBuffer("refuse");
            cmd.SetRenderTarget(target);
            cmd.ClearRenderTarget(false, true, Reef.Mathematics.Color.black);
            cmd.SetComputeTextureParam(shader, 0, "_Result", target);
            // One 8 x 8 group would cover the whole target with white, so a red value of 0 at (3,
            // 3) shows that the kernel wrote nothing.
            cmd.DispatchCompute(shader, 0, 1, 1, 1);
            GLDevice.Current!.Execute(cmd);
            return (log.Count, TestSprites.At(GLDevice.Current.ReadPixels(target), 8, 3, 3));
        });

        Assert.Equal(1, errors);
        Assert.Equal(0, pixel.r);
    }

    private sealed class Errors : ILogSink, IDisposable
    {
        private int count;

        public Errors() => Debug.AddSink(this);

        public int Count => Volatile.Read(ref count);

        public void Write(in LogEntry entry)
        {
            // The interlocked increment, paired with the volatile read in Count, keeps the total
            // right when entries arrive from several threads.
            if (entry.Level >= LogLevel.Error) Interlocked.Increment(ref count);
        }

        /// <summary>
        /// Without this the sink would stay registered and go on counting entries from later tests.
        /// </summary>
        public void Dispose() => Debug.RemoveSink(this);
    }
}
