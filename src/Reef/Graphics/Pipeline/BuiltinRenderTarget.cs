namespace Reef.Graphics;

/// <summary>Targets that have no object of their own.</summary>
public enum BuiltinRenderTarget
{
    /// <summary>The rendering camera's target: its target texture, else the window.</summary>
    CameraTarget,

    /// <summary>Whatever target is bound at the time the command runs.</summary>
    CurrentActive,
}
