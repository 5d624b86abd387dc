using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// The radial blur's volume values. Every override starts off; the effect runs only while <see cref="enabled"/> is on,
/// and the origin is taken outright when volumes blend.
/// </summary>
[VolumeComponentMenu("Thrix/ThrixRadialBlur")]
public sealed class ThrixRadialBlur : VolumeComponent
{
    /// <summary>Sets how many taps the sample walk takes (four per step), 1..10.</summary>
    public ClampedIntParameter skipIterations = new(5, 1, 10);

    /// <summary>The point the blur streaks away from, in 0..1 screen coordinates.</summary>
    public Vector2RangeParameter origin = new(new Vector2(0.5f, 0.5f), 0f, 1f);

    /// <summary>The divisor of the blur textures' size, 1..8.</summary>
    public ClampedIntParameter downSample = new(1, 1, 8);

    /// <summary>How much of the blurred image is mixed in, 0..1.</summary>
    public ClampedFloatParameter intensity = new(0.5f, 0f, 1f);

    /// <summary>The streak length and direction (negative streaks toward the origin), −1..1.</summary>
    public ClampedFloatParameter blur = new(0.5f, -1f, 1f);

    /// <summary>Weights the mix by the distance from the origin.</summary>
    public BoolParameter enabledDistance = new(false);

    /// <summary>Switches the effect on.</summary>
    public BoolParameter enabled = new(false);

    /// <summary>The value of <see cref="enabled"/>.</summary>
    public override bool IsActive() => enabled.value;

    /// <inheritdoc />
    public override bool IsTileCompatible() => false;
}
