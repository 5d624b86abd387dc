namespace Reef.Graphics;

/// <summary>The fixed-function state a shader pass draws with.</summary>
public readonly record struct RenderState(BlendMode Blend, bool DepthTest, bool DepthWrite, CullMode Cull)
{
    /// <summary>With <see cref="DepthTest"/>, every fragment passes (a depth copy writes without comparing).</summary>
    public bool Always { get; init; }

    /// <summary>Alpha-blended, no depth test or write, no culling: sprites, UI and text.</summary>
    public static RenderState Transparent => new(BlendMode.Alpha, false, false, CullMode.Off);

    /// <summary>No blending, depth tested and written, back faces culled.</summary>
    public static RenderState Opaque => new(BlendMode.Off, true, true, CullMode.Back);

    /// <summary>No blending, no depth: full-screen copies.</summary>
    public static RenderState Blit => new(BlendMode.Off, false, false, CullMode.Off);
}
