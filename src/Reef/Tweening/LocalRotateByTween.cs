using Reef.Core;
using Reef.Mathematics;

namespace Reef.Tweening;

/// <summary>
/// Adds Euler angles to a transform's local rotation, about its parent's axes. Each evaluation applies only the
/// change since the last one, so tweens that overlap or follow one another add up, and a seek back takes the
/// change away again; over the whole tween the applied changes multiply out to exactly Euler(angles).
/// </summary>
internal sealed class LocalRotateByTween : PropertyTween
{
    private Transform? transform;
    private Vector3 angles;
    private float applied;

    public static LocalRotateByTween Make(Transform transform, Vector3 angles, float duration)
    {
        var t = TweenPool<LocalRotateByTween>.Rent(static () => new LocalRotateByTween());
        t.ResetBase();
        t.transform = transform;
        t.Target = transform;
        t.angles = angles;
        t.duration = duration;
        return t;
    }

    internal override void Begin() => applied = 0f;

    protected override void Set(float e)
    {
        if (e == applied) return;
        var change = Quaternion.Euler(angles * e) * Quaternion.Inverse(Quaternion.Euler(angles * applied));
        applied = e;
        transform!.localRotation = Quaternion.Normalize(change * transform.localRotation);
    }

    internal override void Recycle()
    {
        transform = null;
        TweenPool<LocalRotateByTween>.Return(this);
    }
}
