using Reef.Assets;

namespace Reef.Graphics;

/// <summary>The shape of a render texture or temporary target; a value that passes copy and change.</summary>
public struct RenderTextureDescriptor
{
    /// <summary>Describes a target of a size, depth bits and colour format.</summary>
    public RenderTextureDescriptor(int width, int height, RenderTextureFormat colorFormat = RenderTextureFormat.ARGB32, int depthBufferBits = 0)
    {
        this.width = width;
        this.height = height;
        this.colorFormat = colorFormat;
        this.depthBufferBits = depthBufferBits;
        msaaSamples = 1;
        filterMode = FilterMode.Bilinear;
    }

    /// <summary>Width in pixels.</summary>
    public int width { get; set; }

    /// <summary>Height in pixels.</summary>
    public int height { get; set; }

    /// <summary>Depth buffer bits (0 for none).</summary>
    public int depthBufferBits { get; set; }

    /// <summary>The colour format.</summary>
    public RenderTextureFormat colorFormat { get; set; }

    /// <summary>Whether compute kernels may write it as an image.</summary>
    public bool enableRandomWrite { get; set; }

    /// <summary>Anti-aliasing samples (1: none; the device draws without multisampling).</summary>
    public int msaaSamples { get; set; }

    /// <summary>How the target is filtered when sampled.</summary>
    public FilterMode filterMode { get; set; }

    /// <inheritdoc />
    public override readonly string ToString() => width + "x" + height + " " + colorFormat + (depthBufferBits > 0 ? " depth " + depthBufferBits : "")
        + (enableRandomWrite ? " random-write" : "");
}
