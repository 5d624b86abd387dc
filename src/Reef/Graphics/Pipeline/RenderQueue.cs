namespace Reef.Graphics;

/// <summary>Well-known render queue values; queues below <see cref="TransparentThreshold"/> draw as opaque.</summary>
public static class RenderQueue
{
    /// <summary>Solid geometry.</summary>
    public const int Geometry = 2000;

    /// <summary>Queues from here up are drawn back to front with blending.</summary>
    public const int TransparentThreshold = 2500;

    /// <summary>Blended geometry, sprites and world-space UI.</summary>
    public const int Transparent = 3000;
}
