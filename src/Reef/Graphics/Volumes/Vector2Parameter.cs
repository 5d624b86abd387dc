using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>A 2-vector parameter that interpolates linearly.</summary>
public class Vector2Parameter : VolumeParameter<Vector2>
{
    /// <summary>Makes the parameter.</summary>
    public Vector2Parameter(Vector2 value, bool overrideState = false) : base(value, overrideState)
    {
    }

    /// <inheritdoc />
    public override Vector2 Interp(Vector2 from, Vector2 to, float t) => new(from.x + (to.x - from.x) * t, from.y + (to.y - from.y) * t);
}
