namespace Reef.Graphics;

/// <summary>
/// A value of a volume component with its override switch: only parameters whose switch is on take part in
/// blending; the blended stack's parameter has its switch on once any volume overrode it.
/// </summary>
public abstract class VolumeParameter
{
    /// <summary>Whether this parameter overrides the value beneath it when volumes blend.</summary>
    public bool overrideState { get; set; }

    /// <summary>The value, boxed.</summary>
    public abstract object? boxedValue { get; }

    /// <summary>Switches the override on or off.</summary>
    public void SetOverride(bool state) => overrideState = state;

    /// <summary>Blends this parameter toward <paramref name="other"/>'s value by <paramref name="t"/> (0..1).</summary>
    internal abstract void BlendToward(VolumeParameter other, float t);

    /// <summary>Takes <paramref name="other"/>'s value as it stands.</summary>
    internal abstract void CopyValue(VolumeParameter other);
}
