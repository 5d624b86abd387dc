namespace Reef.Graphics;

/// <summary>
/// When a render pass runs within a camera's frame: passes run in ascending event number, custom passes before
/// built-in ones at equal numbers. Any number is valid (cast it); these are the built-in points.
/// </summary>
public enum RenderPassEvent
{
    /// <summary>Camera colour and depth targets are made and cleared, view and projection set.</summary>
    Setup = 0,

    /// <summary>Opaque renderers, front to back.</summary>
    Opaques = 250,

    /// <summary>Before opaque renderers (custom passes at 250 run before the built-in opaque pass).</summary>
    BeforeRenderingOpaques = 250,

    /// <summary>Depth is copied to "_CameraDepthTexture".</summary>
    DepthCopy = 300,

    /// <summary>Background (sky) drawing.</summary>
    Background = 350,

    /// <summary>Transparent renderers, sprites and camera canvases, back to front.</summary>
    Transparents = 450,

    /// <summary>After transparent renderers: where most custom effects go.</summary>
    AfterRenderingTransparents = 500,

    /// <summary>Post-processing.</summary>
    PostProcessing = 550,

    /// <summary>Before post-processing (custom passes at 550 run first).</summary>
    BeforeRenderingPostProcessing = 550,

    /// <summary>After post-processing, before the final blit.</summary>
    AfterRenderingPostProcessing = 600,

    /// <summary>The camera colour is copied to the camera's target at its viewport rectangle.</summary>
    FinalBlit = 1000,
}
