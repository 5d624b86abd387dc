/*
 * Drives one transform vector, chosen by a flag, on pooled tween objects. Make rents and fills an
 * instance, Begin captures the start value, Set writes each blend and Recycle hands the instance
 * back. Begin must precede Set, or a reused tween would blend from its previous start.
 */
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Tweening;

/// <summary>A transform's local position or local scale moved from its value at the start to an end value.</summary>
internal sealed class LocalMoveTween : PropertyTween
{
    private Transform? transform;
    private bool scale;
    private Vector3 from;
    private Vector3 to;

    public static LocalMoveTween Make(Transform transform, Vector3 to, float duration, bool scale)
    {
        var t = TweenPool<LocalMoveTween>.Rent(static () => new LocalMoveTween());
        t.ResetBase();
        t.transform = transform;
        t.Target = transform;
        t.scale = scale;
        t.to = to;
        t.duration = duration;
        return t;
    }

    internal override void Begin() => from = scale ? transform!.localScale : transform!.localPosition;

    protected override void Set(float e)
    {
        // Unclamped, so an e outside 0..1, as OutBack yields, carries past the end value.
        var v = Vector3.LerpUnclamped(from, to, e);
        if (scale) transform!.localScale = v;
        else transform!.localPosition = v;
    }

    internal override void Recycle()
    {
        // Cleared first so the pooled object doesn't keep the transform reachable.
        transform = null;
        TweenPool<LocalMoveTween>.Return(this);
    }
}
