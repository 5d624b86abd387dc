namespace Reef.Animation;

/// <summary>
/// The states an animator can be in, on one layer named "Base Layer"; the first state added is the default
/// unless <see cref="defaultState"/> names another. Shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController : Core.Object
{
    /// <summary>The name of the controller's only layer, the prefix of full state paths.</summary>
    public const string LayerName = "Base Layer";

    private readonly List<AnimatorState> stateList = [];

    /// <summary>Whether the layer has an inverse-kinematics pass: animators then send "OnAnimatorIK" with the layer index every step.</summary>
    public bool iKPass { get; set; }

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> states => stateList;

    /// <summary>The state an animator enters when it starts; null when there are no states.</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>Every clip the states play, each once, in state order.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            foreach (var s in stateList)
                if (s.motion is not null && !clips.Contains(s.motion)) clips.Add(s.motion);
            return clips.ToArray();
        }
    }

    /// <summary>Adds a state named <paramref name="stateName"/> playing <paramref name="clip"/>; a name taken already replaces that state's clip.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (FindState(stateName) is { } existing)
        {
            existing.motion = clip;
            return existing;
        }
        var state = new AnimatorState(stateName, clip);
        stateList.Add(state);
        defaultState ??= state;
        return state;
    }

    /// <summary>The state called <paramref name="stateName"/> (or "Base Layer." followed by it); null when none.</summary>
    public AnimatorState? FindState(string? stateName)
    {
        if (stateName is null) return null;
        if (stateName.StartsWith(LayerName + ".", StringComparison.Ordinal)) stateName = stateName[(LayerName.Length + 1)..];
        foreach (var s in stateList)
            if (string.Equals(s.name, stateName, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>The state whose short or full-path hash is <paramref name="hash"/>; null when none.</summary>
    public AnimatorState? FindState(int hash)
    {
        foreach (var s in stateList)
            if (s.nameHash == hash || s.fullPathHash == hash) return s;
        return null;
    }
}
