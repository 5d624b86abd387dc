namespace Reef.Animation;

/// <summary>
/// One event of an animation clip: when the play head passes <see cref="time"/> seconds into the clip, the
/// function <see cref="functionName"/> is called on the playing object's components with this record.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip at which the event fires.</summary>
    public float time;

    /// <summary>The function called on the playing object.</summary>
    public string functionName = "";

    /// <summary>The text handed to the function.</summary>
    public string stringParameter = "";

    /// <summary>A number handed to the function.</summary>
    public float floatParameter;

    /// <summary>An integer handed to the function.</summary>
    public int intParameter;

    /// <summary>An object handed to the function.</summary>
    public Core.Object? objectReferenceParameter;

    /// <summary>The state playing the clip when the event fired (empty before it first fires).</summary>
    public AnimatorStateInfo animatorStateInfo;

    /// <summary>The clip's weight in the blend when the event fired (1 outside a cross-fade).</summary>
    public float animatorClipInfoWeight = 1f;
}
