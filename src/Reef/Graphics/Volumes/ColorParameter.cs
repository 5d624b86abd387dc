using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>A colour parameter that interpolates per channel.</summary>
public sealed class ColorParameter : VolumeParameter<Color>
{
    /// <summary>Makes the parameter.</summary>
    public ColorParameter(Color value, bool overrideState = false) : base(value, overrideState)
    {
    }

    /// <inheritdoc />
    public override Color Interp(Color from, Color to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
}
