namespace Reef.Tweening;

/// <summary>A number moved from its value at the start to an end value through a getter and a setter.</summary>
internal sealed class FloatTween : PropertyTween
{
    private Func<float>? getter;
    private Action<float>? setter;
    private float from;
    private float to;

    public static FloatTween Make(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var t = TweenPool<FloatTween>.Rent(static () => new FloatTween());
        t.ResetBase();
        t.getter = getter;
        t.setter = setter;
        t.to = to;
        t.duration = duration;
        return t;
    }

    internal override void Begin() => from = getter!();

    protected override void Set(float e) => setter!(from + (to - from) * e);

    internal override void Recycle()
    {
        getter = null;
        setter = null;
        TweenPool<FloatTween>.Return(this);
    }
}
