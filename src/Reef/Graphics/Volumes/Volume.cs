using Reef.Core;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// Applies a profile to cameras: everywhere when global, else inside a box around the object (<see cref="center"/>
/// and <see cref="size"/> in its local space, scaled and moved with it) and fading out over
/// <see cref="blendDistance"/> outside it. Volumes blend in ascending priority, each by its weight.
/// </summary>
public sealed class Volume : Behaviour
{
    private VolumeProfile? ownProfile;

    /// <summary>Applies everywhere (true) or within its box.</summary>
    public bool isGlobal = true;

    /// <summary>Higher priorities blend later, over lower ones.</summary>
    public float priority;

    /// <summary>How much of the profile applies, 0..1.</summary>
    public float weight = 1f;

    /// <summary>Distance outside the box over which a local volume fades out.</summary>
    public float blendDistance;

    /// <summary>The box centre in local space.</summary>
    public Vector3 center;

    /// <summary>The box size in local space.</summary>
    public Vector3 size = Vector3.one;

    /// <summary>The profile, possibly an asset shared with other volumes.</summary>
    public VolumeProfile? sharedProfile;

    /// <summary>A copy of the shared profile owned by this volume, made on first access.</summary>
    public VolumeProfile? profile
    {
        get
        {
            if (ownProfile is null && sharedProfile is not null)
            {
                ownProfile = Instantiate(sharedProfile);
                sharedProfile = ownProfile;
            }
            return ownProfile ?? sharedProfile;
        }
        set
        {
            sharedProfile = value;
            ownProfile = value;
        }
    }

    /// <summary>How strongly this volume applies at a point: 1 inside (or global), fading to 0 over the blend distance.</summary>
    public float InfluenceAt(Vector3 point)
    {
        if (isGlobal) return 1f;
        var local = transform.InverseTransformPoint(point) - center;
        var half = size * 0.5f;
        var d = new Vector3(Math.Max(0f, Math.Abs(local.x) - half.x), Math.Max(0f, Math.Abs(local.y) - half.y), Math.Max(0f, Math.Abs(local.z) - half.z));
        var scale = transform.lossyScale;
        var distance = new Vector3(d.x * Math.Abs(scale.x), d.y * Math.Abs(scale.y), d.z * Math.Abs(scale.z)).magnitude;
        if (distance <= 0f) return 1f;
        if (blendDistance <= 0f || distance >= blendDistance) return 0f;
        return 1f - distance / blendDistance;
    }

    /// <inheritdoc />
    protected override void OnEnable() => VolumeManager.instance.AddVolume(this);

    /// <inheritdoc />
    protected override void OnDisable() => VolumeManager.instance.RemoveVolume(this);

    /// <inheritdoc />
    protected override void OnDestroy() => VolumeManager.instance.RemoveVolume(this);
}
