using Reef.Core;
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// Lets scripts drive the pipeline's chromatic aberration of the volume on its own object: at start
/// <see cref="intensity"/> takes the profile copy's value, and every frame it is written back.
/// </summary>
public sealed class ChromaticAberrationValue : Behaviour
{
    /// <summary>The aberration strength written every frame.</summary>
    public float intensity = 0.5f;

    /// <summary>The volume on this object, found at start.</summary>
    public Volume? volume;

    /// <summary>The profile copy's chromatic aberration, found at start.</summary>
    public ChromaticAberration? chromaticAberration;

    /// <inheritdoc />
    protected override void OnStart()
    {
        volume = GetComponent<Volume>();
        Debug.Log("ChromaticAberrationValue volume: " + (volume is null ? "none" : volume.gameObject.name));
        if (volume?.profile is not { } profile || !profile.TryGet(out ChromaticAberration found)) return;
        chromaticAberration = found;
        intensity = found.intensity.value;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (chromaticAberration is null) return;
        chromaticAberration.intensity.value = intensity;
    }
}
