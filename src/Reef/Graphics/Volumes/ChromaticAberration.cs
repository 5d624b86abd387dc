namespace Reef.Graphics;

/// <summary>
/// The pipeline's chromatic aberration: the red and blue channels are pulled apart toward the screen edges by up to
/// <see cref="intensity"/> × 1% of the screen. Drawn by the post-processing step (550) while the intensity is above zero.
/// </summary>
[VolumeComponentMenu("Post-processing/Chromatic Aberration")]
public sealed class ChromaticAberration : VolumeComponent
{
    /// <summary>The strength, 0..1.</summary>
    public ClampedFloatParameter intensity = new(0f, 0f, 1f);

    /// <summary>Active while the strength is above zero.</summary>
    public override bool IsActive() => intensity.value > 0f;
}
