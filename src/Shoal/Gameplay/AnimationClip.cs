namespace Shoal;

/// <summary>
/// A named animation clip of a given length with its events, kept in time order. Events added at run time belong
/// to the clip, so every object that plays it fires them. Stands in for the engine's clip until the engine has one.
/// </summary>
public sealed class AnimationClip : Reef.Core.Object
{
    private readonly List<AnimationEvent> clipEvents = [];

    /// <summary>Creates a clip named <paramref name="clipName"/> lasting <paramref name="clipLength"/> seconds.</summary>
    public AnimationClip(string clipName, float clipLength)
    {
        name = clipName;
        length = clipLength;
    }

    /// <summary>Length of the clip in seconds.</summary>
    public float length { get; }

    /// <summary>A copy of the clip's events, in time order.</summary>
    public AnimationEvent[] events => clipEvents.ToArray();

    /// <summary>Adds an event; one at the same time as others goes after them.</summary>
    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        var at = clipEvents.Count;
        while (at > 0 && clipEvents[at - 1].time > evt.time) at--;
        clipEvents.Insert(at, evt);
    }
}
