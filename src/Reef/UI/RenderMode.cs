namespace Reef.UI;

/// <summary>Where a canvas draws.</summary>
public enum RenderMode
{
    /// <summary>Over every camera, in window pixels divided by the scale factor.</summary>
    ScreenSpaceOverlay,

    /// <summary>On a plane in front of its camera, filling the camera's view.</summary>
    ScreenSpaceCamera,

    /// <summary>In the world like any object, drawn by its camera.</summary>
    WorldSpace,
}
