namespace Reef.Tweening;

/// <summary>How a path tween's look-ahead orientation turns its target.</summary>
public enum PathMode
{
    /// <summary>A turn about Z only, so the target's X axis points along the travel direction.</summary>
    Plane,

    /// <summary>A full turn, so the target's forward axis points at the look-ahead point.</summary>
    Full3D,
}
