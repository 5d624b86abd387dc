namespace Reef.Graphics;

/// <summary>
/// A typed volume parameter. The base blend takes the other value as soon as its weight is above zero (no
/// interpolation); numeric and colour parameters override <see cref="Interp"/> to interpolate.
/// </summary>
public class VolumeParameter<T> : VolumeParameter
{
    private T current;

    /// <summary>Makes a parameter with a value and override switch.</summary>
    public VolumeParameter(T value = default!, bool overrideState = false)
    {
        current = value;
        this.overrideState = overrideState;
    }

    /// <summary>The value; clamped parameters clamp what is set.</summary>
    public virtual T value
    {
        get => current;
        set => current = value;
    }

    /// <inheritdoc />
    public override object? boxedValue => current;

    /// <summary>Switches the override on and sets the value.</summary>
    public void Override(T x)
    {
        overrideState = true;
        value = x;
    }

    /// <summary>The value at <paramref name="t"/> between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public virtual T Interp(T from, T to, float t) => t > 0f ? to : from;

    /// <summary>The parameter's value.</summary>
    public static implicit operator T(VolumeParameter<T> parameter) => parameter.value;

    internal override void BlendToward(VolumeParameter other, float t)
    {
        if (other is VolumeParameter<T> typed) value = Interp(value, typed.value, t);
    }

    internal override void CopyValue(VolumeParameter other)
    {
        if (other is VolumeParameter<T> typed) current = typed.current;
    }

    /// <inheritdoc />
    public override string ToString() => (overrideState ? "" : "(off) ") + current;
}
