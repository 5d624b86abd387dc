namespace Reef.Graphics;

/// <summary>How the pipeline treats a camera: a base camera renders on its own; an overlay camera only in a base camera's stack.</summary>
public enum CameraRenderType
{
    /// <summary>Renders by itself, then its stack.</summary>
    Base,

    /// <summary>Renders only as an entry of a base camera's stack.</summary>
    Overlay,
}
