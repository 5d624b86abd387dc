using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>A float parameter kept within [min, max]: values clamp when set.</summary>
public sealed class ClampedFloatParameter : FloatParameter
{
    /// <summary>Makes the parameter; the initial value is clamped too.</summary>
    public ClampedFloatParameter(float value, float min, float max, bool overrideState = false) : base(value, overrideState)
    {
        this.min = min;
        this.max = max;
        this.value = value;
    }

    /// <summary>The lowest value.</summary>
    public float min { get; }

    /// <summary>The highest value.</summary>
    public float max { get; }

    /// <inheritdoc />
    public override float value
    {
        get => base.value;
        set => base.value = Mathf.Clamp(value, min, max);
    }
}
