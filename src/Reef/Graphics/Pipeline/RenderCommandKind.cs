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

    /// <summary>Restricts drawing to a pixel rectangle of the bound target.</summary>
    SetViewport,

    /// <summary>Clears colour and/or depth of the bound target.</summary>
    ClearRenderTarget,

    /// <summary>Sets the view and projection matrices.</summary>
    SetViewProjectionMatrices,

    /// <summary>Copies a source into a destination through a material pass.</summary>
    Blit,

    /// <summary>Draws a sorted list of renderers.</summary>
    DrawRenderers,
}
