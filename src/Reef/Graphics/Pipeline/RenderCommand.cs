using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// One recorded command. A value type, so recording a frame allocates nothing; which fields matter depends on
/// <see cref="Kind"/> (see the recording methods of <see cref="CommandBuffer"/>).
/// </summary>
public readonly struct RenderCommand
{
    /// <summary>The command's kind.</summary>
    public RenderCommandKind Kind { get; init; }

    /// <summary>The property id a command names (temporaries, globals).</summary>
    public int NameId { get; init; }

    /// <summary>The destination (blits, target binding) or the source of a global texture.</summary>
    public RenderTargetIdentifier Target { get; init; }

    /// <summary>The source of a blit.</summary>
    public RenderTargetIdentifier Source { get; init; }

    /// <summary>The material of a blit; null for a plain copy.</summary>
    public Material? Material { get; init; }

    /// <summary>The material pass of a blit; -1 for all passes in order.</summary>
    public int Pass { get; init; }

    /// <summary>A global vector or colour, a global number (x), a clear colour.</summary>
    public Vector4 Value { get; init; }

    /// <summary>A clear's depth value.</summary>
    public float Depth { get; init; }

    /// <summary>Whether a clear clears colour.</summary>
    public bool ClearColor { get; init; }

    /// <summary>Whether a clear clears depth.</summary>
    public bool ClearDepth { get; init; }

    /// <summary>A viewport in pixels (viewport commands, blits with <see cref="HasViewport"/>).</summary>
    public Rect Viewport { get; init; }

    /// <summary>Whether a blit draws into <see cref="Viewport"/> instead of the whole destination.</summary>
    public bool HasViewport { get; init; }

    /// <summary>The view matrix, or a global matrix.</summary>
    public Matrix4x4 View { get; init; }

    /// <summary>The projection matrix.</summary>
    public Matrix4x4 Projection { get; init; }

    /// <summary>The renderers a draw command draws.</summary>
    public RendererList? Renderers { get; init; }

    /// <summary>The shape of a temporary target.</summary>
    public RenderTextureDescriptor Descriptor { get; init; }

    /// <inheritdoc />
    public override string ToString() => Kind switch
    {
        RenderCommandKind.GetTemporaryRT => $"GetTemporaryRT {Shader.PropertyName(NameId)} {Descriptor.Width}x{Descriptor.Height}",
        RenderCommandKind.ReleaseTemporaryRT => $"ReleaseTemporaryRT {Shader.PropertyName(NameId)}",
        RenderCommandKind.SetRenderTarget => $"SetRenderTarget {Target}",
        RenderCommandKind.Blit => $"Blit {Source} -> {Target}",
        RenderCommandKind.DrawRenderers => $"DrawRenderers {Renderers?.Name}",
        RenderCommandKind.SetGlobalFloat or RenderCommandKind.SetGlobalVector or RenderCommandKind.SetGlobalTexture
            or RenderCommandKind.SetGlobalMatrix => $"{Kind} {Shader.PropertyName(NameId)}",
        _ => Kind.ToString(),
    };
}
