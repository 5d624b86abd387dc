namespace Reef.Graphics;

/// <summary>What a recorded command does.</summary>
public enum RenderCommandKind
{
    /// <summary>Allocates a pooled target under a property id.</summary>
    GetTemporaryRT,

    /// <summary>Returns a pooled target to the pool.</summary>
    ReleaseTemporaryRT,

    /// <summary>Sets a global number.</summary>
    SetGlobalFloat,

    /// <summary>Sets a global vector or colour.</summary>
    SetGlobalVector,

    /// <summary>Sets a global texture from a target.</summary>
    SetGlobalTexture,

    /// <summary>Sets a global matrix.</summary>
    SetGlobalMatrix,

    /// <summary>Binds a target for the commands that follow.</summary>
    SetRenderTarget,

    /// <summary>Binds several colour targets and a depth target (multiple render targets).</summary>
    SetRenderTargets,

    /// <summary>Restricts drawing to a pixel rectangle of the bound target.</summary>
    SetViewport,

    /// <summary>Clears colour and/or depth of the bound target.</summary>
    ClearRenderTarget,

    /// <summary>Sets the view and projection matrices.</summary>
    SetViewProjectionMatrices,

    /// <summary>Copies a source into a destination through a material pass.</summary>
    Blit,

    /// <summary>Copies the depth of one target into another's depth.</summary>
    CopyDepth,

    /// <summary>Draws a sorted list of renderers.</summary>
    DrawRenderers,

    /// <summary>Draws one sub-mesh with a material pass at a matrix.</summary>
    DrawMesh,

    /// <summary>Switches a global shader keyword on.</summary>
    EnableShaderKeyword,

    /// <summary>Switches a global shader keyword off.</summary>
    DisableShaderKeyword,

    /// <summary>Opens a named profiling scope.</summary>
    BeginSample,

    /// <summary>Closes the innermost profiling scope.</summary>
    EndSample,

    /// <summary>Binds a texture (or target) to a compute kernel.</summary>
    SetComputeTexture,

    /// <summary>Binds a buffer to a compute kernel.</summary>
    SetComputeBuffer,

    /// <summary>Sets a compute shader's number.</summary>
    SetComputeFloat,

    /// <summary>Sets a compute shader's integer.</summary>
    SetComputeInt,

    /// <summary>Sets a compute shader's vector.</summary>
    SetComputeVector,

    /// <summary>Sets a compute shader's matrix.</summary>
    SetComputeMatrix,

    /// <summary>Runs a compute kernel over thread groups, then makes its writes visible to later commands.</summary>
    DispatchCompute,
}
