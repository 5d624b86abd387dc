using Reef.Graphics;

namespace Orvalle.TAA;

/// <summary>The volume component that switches temporal anti-aliasing on and sets its quality, spread and feedback.</summary>
[VolumeComponentMenu("Orvalle/TemporalAntiAliasing")]
public sealed class TemporalAntiAliasing : VolumeComponent
{
    /// <summary>Quality level, Low by default.</summary>
    public VolumeParameter<AntialiasingQuality> quality = new(AntialiasingQuality.Low);

    /// <summary>How far the jitter spreads, in pixels (0..1).</summary>
    public ClampedFloatParameter spread = new(1f, 0f, 1f);

    /// <summary>How much of the history each frame keeps (0..1).</summary>
    public ClampedFloatParameter feedback = new(0f, 0f, 1f);

    /// <summary>Active when feedback is above zero with its override on.</summary>
    public override bool IsActive() => feedback.value > 0f && feedback.overrideState;

    /// <inheritdoc />
    public override bool IsTileCompatible() => false;
}
