/*
 * Executes a command buffer with unbalanced profiling samples on the GPU, some never ended and
 * some ended too often, and expects sample depth zero and no GL error afterwards.
 */
using Reef.Graphics;

namespace Reef.Tests.Graphics;

[Collection(GpuCollection.Name)]
public sealed class ProfilingScopeGpuTests(GpuFixture gpu)
{
    [Fact]
    public void ProfilingScopesBecomeDebugGroupsAndABufferClosesTheScopesItLeftOpen()
    {
        var (depth, error) = gpu.Run(() =>
        {
            var cmd = new CommandBuffer("scopes");
            using (new ProfilingScope(cmd, new ProfilingSampler("outer")))
            {
                cmd.BeginSample("left open");
            }
            cmd.EndSample("one too many");
            cmd.EndSample("and another");
            cmd.BeginSample("open at the end");
            var device = GLDevice.Current!;
            // GetError hands back recorded errors one at a time, so earlier ones are drained;
            // otherwise the final check could blame this buffer.
            while (device.Gl.GetError() != Silk.NET.OpenGL.GLEnum.NoError)
            {
            }
            device.Execute(cmd);
            return (device.SampleDepth, device.Gl.GetError());
        });

        Assert.Equal(0, depth);
        Assert.Equal(Silk.NET.OpenGL.GLEnum.NoError, error);
    }
}
