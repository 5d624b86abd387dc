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

    /// <summary>The property id a command names (temporaries, globals, compute parameters).</summary>
    public int NameId { get; init; }

    /// <summary>The destination (blits, target binding), the source of a global or compute texture, or the depth target of an MRT binding.</summary>
    public RenderTargetIdentifier Target { get; init; }

    /// <summary>The source of a blit or depth copy.</summary>
    public RenderTargetIdentifier Source { get; init; }

    /// <summary>The colour targets of an MRT binding.</summary>
    public RenderTargetIdentifier[]? Colors { get; init; }

    /// <summary>The material of a blit or mesh draw; null for a plain copy.</summary>
    public Material? Material { get; init; }

    /// <summary>The material pass of a blit or mesh draw; -1 for all passes in order.</summary>
    public int Pass { get; init; }

    /// <summary>A global vector or colour, a number (x), a clear colour, or thread group counts (x, y, z).</summary>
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

    /// <summary>The view matrix, a global or compute matrix, or a mesh's model matrix.</summary>
    public Matrix4x4 View { get; init; }

    /// <summary>The projection matrix.</summary>
    public Matrix4x4 Projection { get; init; }

    /// <summary>The renderers a draw command draws.</summary>
    public RendererList? Renderers { get; init; }

    /// <summary>The LightMode tag a renderer draw picks passes by; null for each material's first pass.</summary>
    public string? PassTag { get; init; }

    /// <summary>The shape of a temporary target.</summary>
    public RenderTextureDescriptor Descriptor { get; init; }

    /// <summary>A keyword or a profiling scope's name.</summary>
    public string? Text { get; init; }

    /// <summary>The compute shader of a compute command.</summary>
    public ComputeShader? Compute { get; init; }

    /// <summary>The kernel index of a compute command.</summary>
    public int Kernel { get; init; }

    /// <summary>The buffer of a compute buffer binding.</summary>
    public ComputeBuffer? Buffer { get; init; }

    /// <summary>The mesh of a mesh draw.</summary>
    public Mesh? Mesh { get; init; }

    /// <summary>The sub-mesh of a mesh draw; the property block of a mesh draw is <see cref="Block"/>.</summary>
    public int SubMesh { get; init; }

    /// <summary>The property block of a mesh draw, or null.</summary>
    public MaterialPropertyBlock? Block { get; init; }

    /// <summary>The thread groups of a dispatch.</summary>
    public (int X, int Y, int Z) ThreadGroups => ((int)Value.x, (int)Value.y, (int)Value.z);

    /// <inheritdoc />
    public override string ToString() => Kind switch
    {
        RenderCommandKind.GetTemporaryRT => $"GetTemporaryRT {Shader.PropertyName(NameId)} {Descriptor.width}x{Descriptor.height} {Descriptor.colorFormat}",
        RenderCommandKind.ReleaseTemporaryRT => $"ReleaseTemporaryRT {Shader.PropertyName(NameId)}",
        RenderCommandKind.SetRenderTarget => $"SetRenderTarget {Target}",
        RenderCommandKind.SetRenderTargets => $"SetRenderTargets [{string.Join(", ", Colors ?? [])}] depth {Target}",
        RenderCommandKind.Blit => $"Blit {Source} -> {Target}",
        RenderCommandKind.CopyDepth => $"CopyDepth {Source} -> {Target}",
        RenderCommandKind.DrawRenderers => $"DrawRenderers {Renderers?.Name}" + (PassTag is null ? "" : " " + PassTag),
        RenderCommandKind.DrawMesh => $"DrawMesh {Mesh?.name} {Material?.name}",
        RenderCommandKind.EnableShaderKeyword or RenderCommandKind.DisableShaderKeyword or RenderCommandKind.BeginSample => $"{Kind} {Text}",
        RenderCommandKind.DispatchCompute => $"DispatchCompute {Compute?.name} #{Kernel} {ThreadGroups}",
        RenderCommandKind.SetComputeTexture or RenderCommandKind.SetComputeBuffer => $"{Kind} {Compute?.name} #{Kernel} {Shader.PropertyName(NameId)}",
        RenderCommandKind.SetComputeFloat or RenderCommandKind.SetComputeInt or RenderCommandKind.SetComputeVector
            or RenderCommandKind.SetComputeMatrix => $"{Kind} {Compute?.name} {Shader.PropertyName(NameId)}",
        RenderCommandKind.SetGlobalFloat or RenderCommandKind.SetGlobalVector or RenderCommandKind.SetGlobalTexture
            or RenderCommandKind.SetGlobalMatrix => $"{Kind} {Shader.PropertyName(NameId)}",
        _ => Kind.ToString(),
    };
}
