namespace Reef.Animation;

/// <summary>What an animator layer is playing: the state, how far into it and how fast.</summary>
public struct AnimatorStateInfo
{
    internal AnimatorState? state;

    /// <summary>The hash of the state's name without the layer.</summary>
    public int shortNameHash;

    /// <summary>The hash of "Base Layer." and the state's name.</summary>
    public int fullPathHash;

    /// <summary>Time in the state in multiples of its clip's length: 1.5 is halfway through the second pass.</summary>
    public float normalizedTime;

    /// <summary>The clip's length in seconds (0 without a clip).</summary>
    public float length;

    /// <summary>The state's speed.</summary>
    public float speed;

    /// <summary>The animator's speed times the state's.</summary>
    public float speedMultiplier;

    /// <summary>Whether the state's clip loops.</summary>
    public bool loop;

    /// <summary>The hash of the state's tag.</summary>
    public int tagHash;

    /// <summary>Whether this is the state called <paramref name="name"/>, by its short name or by "Base Layer." and it.</summary>
    public readonly bool IsName(string name)
    {
        if (state is null || name is null) return false;
        var hash = Animator.StringToHash(name);
        return hash == shortNameHash || hash == fullPathHash;
    }

    /// <summary>Whether the state's tag is <paramref name="tag"/>.</summary>
    public readonly bool IsTag(string tag) => state is not null && tag is not null && Animator.StringToHash(tag) == tagHash;
}
