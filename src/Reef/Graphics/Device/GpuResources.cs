namespace Reef.Graphics;

/// <summary>The device's GL objects for one texture: the texture name and the versions it was last made from.</summary>
internal class GpuTexture
{
    public uint Id;
    // The texture these objects belong to; a device that goes away takes them back from it.
    public Assets.Texture? Owner;
    public int ContentVersion;
    public int SamplerVersion;
    public int Width;
    public int Height;
    // The format an image unit binds it with (compute shaders); 0 when it cannot be bound as an image.
    public Silk.NET.OpenGL.InternalFormat ImageFormat;
}

/// <summary>
/// The device's GL objects for one render texture: its colour texture (none for a depth-only target), its
/// framebuffer and its depth texture (sampleable, so the camera depth can be read by later passes).
/// </summary>
internal sealed class GpuTarget : GpuTexture
{
    public uint Framebuffer;
    public uint DepthTexture;
}

/// <summary>The vertex and index buffers of one mesh, and where each sub-mesh's indices start.</summary>
internal sealed class GpuMesh
{
    public uint Vao;
    public Mesh? Owner;
    public uint Vbo;
    public uint Ebo;
    public int ContentVersion;
    public int[] SubMeshStart = [];
    public int[] SubMeshCount = [];
}

/// <summary>A linked GL program and its active uniforms, each tied to the property id of its name.</summary>
internal sealed class GpuProgram
{
    public uint Id;
    public GpuUniform[] Uniforms = [];
}

/// <summary>
/// One active uniform of a program. <see cref="TexelOf"/> is the texture property a "<c>X_TexelSize</c>" vector
/// describes (-1 otherwise); <see cref="Unit"/> is the texture or image unit of a sampler or image.
/// </summary>
internal readonly record struct GpuUniform(int Location, Silk.NET.OpenGL.UniformType Type, int PropertyId, int Unit, int TexelOf);
