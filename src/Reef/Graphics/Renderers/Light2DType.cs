namespace Reef.Graphics;

/// <summary>The shape a 2D light fills.</summary>
public enum Light2DType
{
    /// <summary>The polygon of its shape path, evenly lit.</summary>
    Freeform,

    /// <summary>A disc of its outer radius, brightest at the centre and fading to nothing at the rim.</summary>
    Point,
}
