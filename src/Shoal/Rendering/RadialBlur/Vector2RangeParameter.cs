using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal;

/// <summary>A 2-vector parameter kept within [min, max] per component, taken outright when volumes blend.</summary>
public sealed class Vector2RangeParameter : VolumeParameter<Vector2>
{
    /// <summary>Makes the parameter; the initial value is clamped too.</summary>
    public Vector2RangeParameter(Vector2 value, float min, float max, bool overrideState = false) : base(value, overrideState)
    {
        this.min = min;
        this.max = max;
        this.value = value;
    }

    /// <summary>The lowest component value.</summary>
    public float min { get; }

    /// <summary>The highest component value.</summary>
    public float max { get; }

    /// <inheritdoc />
    public override Vector2 value
    {
        get => base.value;
        set => base.value = new Vector2(Math.Clamp(value.x, min, max), Math.Clamp(value.y, min, max));
    }
}
