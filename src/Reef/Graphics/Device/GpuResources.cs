namespace Reef.Graphics;

/// <summary>The device's GL objects for one texture: the texture name and the versions it was last made from.</summary>
internal class GpuTexture
{
    public uint Id;
    public int ContentVersion;
    public int SamplerVersion;
    public int Width;
    public int Height;
}

/// <summary>The device's GL objects for one render texture: colour texture, framebuffer and depth buffer.</summary>
internal sealed class GpuTarget : GpuTexture
{
    public uint Framebuffer;
    public uint DepthBuffer;
}

/// <summary>A linked GL program and its active uniforms, each tied to the property id of its name.</summary>
internal sealed class GpuProgram
{
    public uint Id;
    public GpuUniform[] Uniforms = [];
}

/// <summary>One active uniform of a program.</summary>
internal readonly record struct GpuUniform(int Location, Silk.NET.OpenGL.UniformType Type, int PropertyId, int SamplerUnit);
