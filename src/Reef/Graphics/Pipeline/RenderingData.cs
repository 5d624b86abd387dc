using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>What the passes of one camera's frame share: the camera, its target's size and viewport, matrices and the culled renderers.</summary>
public sealed class RenderingData
{
    /// <summary>The property id of the camera colour target, "_CameraColorTexture".</summary>
    public static int CameraColorTexture => ShaderProperty.CameraColorTexture;

    /// <summary>The property id of the camera depth copy, "_CameraDepthTexture".</summary>
    public static int CameraDepthTexture => ShaderProperty.CameraDepthTexture;

    /// <summary>The camera being rendered.</summary>
    public Camera camera { get; internal set; } = null!;

    /// <summary>The camera's viewport in pixels of its target.</summary>
    public Rect pixelRect { get; internal set; }

    /// <summary>The width of the camera colour target (the viewport's width).</summary>
    public int width => Math.Max(1, (int)MathF.Round(pixelRect.width));

    /// <summary>The height of the camera colour target (the viewport's height).</summary>
    public int height => Math.Max(1, (int)MathF.Round(pixelRect.height));

    /// <summary>World to camera (view) matrix.</summary>
    public Matrix4x4 view { get; internal set; }

    /// <summary>Camera to clip (projection) matrix.</summary>
    public Matrix4x4 projection { get; internal set; }

    /// <summary>Opaque renderers, front to back.</summary>
    public RendererList opaque { get; } = new("Opaques");

    /// <summary>Transparent renderers and camera canvases, back to front in sorting layer and order.</summary>
    public RendererList transparent { get; } = new("Transparents");
}
