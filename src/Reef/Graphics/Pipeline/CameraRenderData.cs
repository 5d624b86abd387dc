namespace Reef.Graphics;

/// <summary>
/// The pipeline's extra settings of a camera on the same object: its kind and, for a base camera, the overlay cameras
/// drawn over it after it, in list order. The list is the only owner of the stack; entries are not owned (a destroyed
/// camera stays listed until someone removes it).
/// </summary>
public sealed class CameraRenderData : Reef.Core.Behaviour
{
    /// <summary>Base or overlay.</summary>
    public CameraRenderType renderType = CameraRenderType.Base;

    /// <summary>Whether an overlay camera clears the depth its base camera left (colour is always kept).</summary>
    public bool clearDepth = true;

    /// <summary>Whether the pipeline copies this camera's depth into "_CameraDepthTexture" even when no pass asks for it.</summary>
    public bool requiresDepthTexture;

    /// <summary>The overlay cameras of this base camera, in drawing order.</summary>
    public List<Camera> cameraStack { get; } = [];
}
