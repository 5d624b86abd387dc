namespace Reef.Tweening;

/// <summary>A tween of one value: each evaluation hands the eased progress of its time to <see cref="Set"/>.</summary>
internal abstract class PropertyTween : Tween
{
    internal override void Apply(float from, float to, bool first, bool isSeek) =>
        Set(EasingFunctions.Evaluate(Ease, duration > 0f ? to / duration : 1f));

    /// <summary>Sets the value at eased progress <paramref name="e"/>.</summary>
    protected abstract void Set(float e);
}
