using Reef.Assets;

namespace Reef.Graphics;

/// <summary>
/// A texture the GPU draws into: a colour attachment of <see cref="format"/> and, when <see cref="depth"/> is
/// above zero, a depth buffer. The device makes the GL objects on first use; <see cref="Release"/> frees them.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> TemporaryPool = [];
    private readonly int w;
    private readonly int h;

    /// <summary>Describes a render texture; nothing is allocated until it is first used or <see cref="Create"/> is called.</summary>
    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        w = width;
        h = height;
        this.depth = depth;
        this.format = format;
        name = "RenderTexture";
    }

    /// <inheritdoc />
    public override int width => w;

    /// <inheritdoc />
    public override int height => h;

    /// <summary>Makes a render texture of a descriptor's size, formats and random-write switch.</summary>
    public RenderTexture(RenderTextureDescriptor desc) : this(desc.width, desc.height, desc.depthBufferBits, desc.colorFormat)
    {
        enableRandomWrite = desc.enableRandomWrite;
        filterMode = desc.filterMode;
    }

    /// <summary>Depth buffer bits (0 for none).</summary>
    public int depth { get; }

    /// <summary>Whether compute kernels may write it as an image; set before it is created.</summary>
    public bool enableRandomWrite { get; set; }

    /// <summary>Anti-aliasing samples; always 1 (the device draws without multisampling).</summary>
    public int antiAliasing => 1;

    /// <summary>This texture's shape as a descriptor.</summary>
    public RenderTextureDescriptor descriptor => new(w, h, format, depth) { enableRandomWrite = enableRandomWrite, filterMode = filterMode };

    /// <summary>The colour format.</summary>
    public RenderTextureFormat format { get; }

    /// <summary>The target that read-backs read from when no other is named; null is the window.</summary>
    public static RenderTexture? active { get; set; }

    /// <summary>Whether the GPU objects exist.</summary>
    public bool IsCreated() => GpuState is not null;

    /// <summary>Makes the GPU objects now (a device must be current); true when they exist afterwards.</summary>
    public bool Create()
    {
        var device = GLDevice.Current;
        if (device is null) return false;
        device.EnsureTarget(this);
        return IsCreated();
    }

    /// <summary>Frees the GPU objects; the texture can be used again and is then made anew.</summary>
    public void Release() => GLDevice.Current?.ReleaseTarget(this);

    /// <summary>A pooled target of exactly this size, depth and format; return it with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32) =>
        GetTemporary(new RenderTextureDescriptor(width, height, format, depthBuffer));

    /// <summary>A pooled target of exactly a descriptor's shape (its filter mode applied); return it with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(RenderTextureDescriptor desc)
    {
        int width = Math.Max(1, desc.width), height = Math.Max(1, desc.height), depthBuffer = desc.depthBufferBits;
        var format = desc.colorFormat;
        var randomWrite = desc.enableRandomWrite;
        lock (TemporaryPool)
        {
            var i = TemporaryPool.FindIndex(t => t.w == width && t.h == height && t.depth == depthBuffer && t.format == format
                && t.enableRandomWrite == randomWrite);
            if (i >= 0)
            {
                var found = TemporaryPool[i];
                TemporaryPool.RemoveAt(i);
                if (!found.IsDestroyed)
                {
                    found.filterMode = desc.filterMode;
                    return found;
                }
            }
        }
        return new RenderTexture(width, height, depthBuffer, format)
        {
            name = "TempBuffer " + width + "x" + height,
            enableRandomWrite = randomWrite,
            filterMode = desc.filterMode,
        };
    }

    /// <summary>How many released temporaries wait in the pool (tests and statistics).</summary>
    public static int pooledCount
    {
        get
        {
            lock (TemporaryPool) return TemporaryPool.Count;
        }
    }

    /// <summary>Returns a target from <see cref="GetTemporary"/> to the pool.</summary>
    public static void ReleaseTemporary(RenderTexture texture)
    {
        lock (TemporaryPool)
        {
            if (!TemporaryPool.Contains(texture)) TemporaryPool.Add(texture);
        }
    }
}
