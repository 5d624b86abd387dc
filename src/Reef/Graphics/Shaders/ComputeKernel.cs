using Reef.Assets;

namespace Reef.Graphics;

/// <summary>
/// One kernel of a compute shader: its name, the source it compiles from (the shader's source with
/// <c>KERNEL_name</c> defined) and the textures and buffers bound to it. The device compiles it on first dispatch.
/// </summary>
public sealed class ComputeKernel
{
    internal ComputeKernel(string name, string source)
    {
        Name = name;
        Source = source;
    }

    /// <summary>The kernel's name.</summary>
    public string Name { get; }

    /// <summary>The GLSL source this kernel compiles.</summary>
    public string Source { get; }

    internal Dictionary<int, Texture> Textures { get; } = [];

    internal Dictionary<int, ComputeBuffer> Buffers { get; } = [];

    /// <summary>The texture bound under a property id, or null.</summary>
    public Texture? GetTexture(int nameId) => Textures.TryGetValue(nameId, out var t) ? t : null;
}
