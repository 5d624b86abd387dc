namespace Reef.Animation;

/// <summary>How far a cross-fade has got: 0 at its start, 1 when the next state has taken over.</summary>
public struct AnimatorTransitionInfo
{
    /// <summary>The share of the transition done, which is also the next state's weight.</summary>
    public float normalizedTime;

    /// <summary>The transition's length in seconds.</summary>
    public float duration;
}
