namespace Reef.Graphics;

/// <summary>An integer parameter kept within [min, max]: values clamp when set.</summary>
public sealed class ClampedIntParameter : IntParameter
{
    /// <summary>Makes the parameter; the initial value is clamped too.</summary>
    public ClampedIntParameter(int value, int min, int max, bool overrideState = false) : base(value, overrideState)
    {
        this.min = min;
        this.max = max;
        this.value = value;
    }

    /// <summary>The lowest value.</summary>
    public int min { get; }

    /// <summary>The highest value.</summary>
    public int max { get; }

    /// <inheritdoc />
    public override int value
    {
        get => base.value;
        set => base.value = Math.Clamp(value, min, max);
    }
}
