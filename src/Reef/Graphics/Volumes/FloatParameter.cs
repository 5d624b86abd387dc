using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>A float parameter that interpolates linearly.</summary>
public class FloatParameter : VolumeParameter<float>
{
    /// <summary>Makes the parameter.</summary>
    public FloatParameter(float value, bool overrideState = false) : base(value, overrideState)
    {
    }

    /// <inheritdoc />
    public override float Interp(float from, float to, float t) => from + (to - from) * t;
}
