using Reef.Core;

namespace Shoal;

/// <summary>
/// The clips an object can play and the firing of their events. Stands in for the engine's animator until the
/// engine has an animation system: <see cref="clips"/> are the clips of its controller, and
/// <see cref="FireEvents"/> is what the animation stage does when a clip's play head moves.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The clips of the animator's controller, in the controller's order.</summary>
    public List<AnimationClip> clips = [];

    /// <summary>
    /// Fires every event of <paramref name="clip"/> whose time lies in (<paramref name="fromTime"/>,
    /// <paramref name="toTime"/>], in time order, by calling its function on the object's components.
    /// An event at time 0 fires when <paramref name="fromTime"/> is negative.
    /// </summary>
    public void FireEvents(AnimationClip clip, float fromTime, float toTime)
    {
        ArgumentNullException.ThrowIfNull(clip);
        foreach (var evt in clip.events)
            if (evt.time > fromTime && evt.time <= toTime)
                gameObject.SendMessage(evt.functionName, evt, SendMessageOptions.DontRequireReceiver);
    }
}
