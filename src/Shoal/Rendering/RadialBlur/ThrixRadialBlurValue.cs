using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// Lets scripts drive the radial blur of the volume on its own object: at start the fields take the values of the
/// volume's own profile copy, and every frame they are written back into it. Overrides and <c>enabled</c> are the
/// profile's. Without a volume or a <see cref="ThrixRadialBlur"/> in it the fields keep their values and nothing is written.
/// </summary>
public sealed class ThrixRadialBlurValue : Behaviour
{
    /// <summary>See <see cref="ThrixRadialBlur.skipIterations"/>.</summary>
    public int skipIterations = 5;

    /// <summary>See <see cref="ThrixRadialBlur.origin"/>.</summary>
    public Vector2 origin = new(0.5f, 0.5f);

    /// <summary>See <see cref="ThrixRadialBlur.downSample"/>.</summary>
    public int downSample = 1;

    /// <summary>See <see cref="ThrixRadialBlur.intensity"/>.</summary>
    public float intensity = 0.5f;

    /// <summary>See <see cref="ThrixRadialBlur.blur"/>.</summary>
    public float blur = 0.5f;

    /// <summary>See <see cref="ThrixRadialBlur.enabledDistance"/>.</summary>
    public bool enabledDistance;

    /// <summary>The volume on this object, found at start.</summary>
    public Volume? volume;

    /// <summary>The profile copy's radial blur, found at start.</summary>
    public ThrixRadialBlur? radialBlur;

    /// <inheritdoc />
    protected override void OnStart()
    {
        volume = GetComponent<Volume>();
        if (volume is null) return;
        if (volume.profile is not { } profile || !profile.TryGet(out ThrixRadialBlur found)) return;
        radialBlur = found;
        skipIterations = found.skipIterations.value;
        origin = found.origin.value;
        downSample = found.downSample.value;
        intensity = found.intensity.value;
        blur = found.blur.value;
        enabledDistance = found.enabledDistance.value;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (radialBlur is null) return;
        radialBlur.skipIterations.value = skipIterations;
        radialBlur.origin.value = origin;
        radialBlur.downSample.value = downSample;
        radialBlur.intensity.value = intensity;
        radialBlur.blur.value = blur;
        radialBlur.enabledDistance.value = enabledDistance;
    }
}
