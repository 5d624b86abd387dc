using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>A 2-vector parameter that does not interpolate: blending takes the other value outright.</summary>
public sealed class NoInterpVector2Parameter : VolumeParameter<Vector2>
{
    /// <summary>Makes the parameter.</summary>
    public NoInterpVector2Parameter(Vector2 value, bool overrideState = false) : base(value, overrideState)
    {
    }
}
