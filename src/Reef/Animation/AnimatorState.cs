namespace Reef.Animation;

/// <summary>A state of an animator controller: a name, the clip it plays and its speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? motion)
    {
        this.name = name;
        this.motion = motion;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(AnimatorController.LayerName + "." + name);
    }

    /// <summary>The state's name.</summary>
    public string name { get; }

    /// <summary>The hash of <see cref="name"/>.</summary>
    public int nameHash { get; }

    /// <summary>The hash of "Base Layer." and <see cref="name"/>.</summary>
    public int fullPathHash { get; }

    /// <summary>The clip the state plays; null plays nothing for the state's time.</summary>
    public AnimationClip? motion { get; set; }

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>A label the state can be asked about.</summary>
    public string tag
    {
        get => tagText;
        set
        {
            tagText = value ?? "";
            tagHash = Animator.StringToHash(tagText);
        }
    }

    /// <summary>The hash of <see cref="tag"/>.</summary>
    public int tagHash { get; private set; } = Animator.StringToHash("");

    private string tagText = "";
}
