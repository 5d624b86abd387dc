using Object = Reef.Core.Object;

namespace Reef.Assets;

/// <summary>
/// Base of every texture: size and sampling state. The GPU side belongs to the graphics device, which creates
/// it on first use and compares <see cref="ContentVersion"/> with what it uploaded to know when to upload again.
/// </summary>
public abstract class Texture : Object
{
    private FilterMode filter = FilterMode.Bilinear;
    private TextureWrapMode wrap = TextureWrapMode.Clamp;

    /// <summary>Width in texels.</summary>
    public abstract int width { get; }

    /// <summary>Height in texels.</summary>
    public abstract int height { get; }

    /// <summary>Sampling between texels.</summary>
    public FilterMode filterMode
    {
        get => filter;
        set { filter = value; SamplerVersion++; }
    }

    /// <summary>Sampling outside 0..1, both axes.</summary>
    public TextureWrapMode wrapMode
    {
        get => wrap;
        set { wrap = value; SamplerVersion++; }
    }

    /// <summary>Bumped when the CPU-side content changes and the GPU copy must be refreshed.</summary>
    internal int ContentVersion { get; set; } = 1;

    /// <summary>Bumped when sampling state changes.</summary>
    internal int SamplerVersion { get; private set; } = 1;

    /// <summary>The device's state for this texture (GL name, uploaded versions); null until first drawn.</summary>
    internal object? GpuState { get; set; }

    // Set by the GL device: gives a destroyed texture's GL objects back.
    internal static Action<Texture>? GpuRelease { get; set; }

    /// <summary>Gives the texture's GL objects back to the device that made them.</summary>
    protected override void ReleaseResources()
    {
        if (GpuState is not null) GpuRelease?.Invoke(this);
    }

    /// <summary>A copy with the same settings and no GPU objects of its own yet; they are made on its first draw.</summary>
    protected override Object CreateCopy()
    {
        var copy = (Texture)base.CreateCopy();
        copy.GpuState = null;
        return copy;
    }
}
