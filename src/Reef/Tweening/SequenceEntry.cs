namespace Reef.Tweening;

/// <summary>One item of a sequence: a tween or a callback, at a start time on the sequence's timeline.</summary>
internal readonly struct SequenceEntry(float start, Tween? tween, Action? callback)
{
    public float Start { get; } = start;

    public Tween? Tween { get; } = tween;

    public Action? Callback { get; } = callback;
}
