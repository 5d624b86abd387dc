namespace Shoal;

/// <summary>
/// One event of an animation clip: at <see cref="time"/> seconds into the clip, the function
/// <see cref="functionName"/> is called on the playing object with <see cref="stringParameter"/>. The engine has
/// no animation system yet; this record stands in for the one it will bring.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip at which the event fires.</summary>
    public float time;

    /// <summary>The function called on the playing object.</summary>
    public string functionName = "";

    /// <summary>The text handed to the function.</summary>
    public string stringParameter = "";
}
