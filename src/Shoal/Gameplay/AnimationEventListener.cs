using System.Globalization;
using Reef.Animation;
using Reef.Core;

namespace Shoal;

/// <summary>
/// Hands animation clip events to Lua. Events are keyed by text: a time-based event by "clip_time", an authored
/// event by its own name; a key is shared by every clip of the listener. Events this component adds go onto the
/// clip itself and call "OnAnimEvent", so they outlive the listener and fire on every object playing the clip;
/// the handlers belong to the listener and end with it.
/// </summary>
public sealed class AnimationEventListener : Behaviour
{
    /// <summary>A Lua handler of animation events.</summary>
    public delegate void AnimEventDelegate(AnimationEvent evt);

    private const string HandlerFunction = "OnAnimEvent";

    private Animator? animator;
    private readonly Dictionary<string, AnimEvent> animEventMap = new(StringComparer.Ordinal);

    /// <inheritdoc />
    protected override void OnCreate() => animator = GetComponent<Animator>();

    /// <summary>The first clip of the animator whose name is <paramref name="animName"/>; null when none.</summary>
    public AnimationClip? getAnimationClip(string animName)
    {
        if (animator is null || !Reef.Core.Object.IsAlive(animator) || animName is null)
            return null;
        if (animator.runtimeAnimatorController is not { } controller)
            return null;
        foreach (var clip in controller.animationClips)
            if (clip is not null && string.Equals(clip.name, animName, StringComparison.Ordinal))
                return clip;
        return null;
    }

    /// <summary>Hooks <paramref name="handler"/> to the end of the clip <paramref name="animName"/>.</summary>
    public bool AddEvent(string animName, AnimEventDelegate handler)
    {
        var clip = getAnimationClip(animName);
        return clip is not null && AddEvent(clip, clip.length, handler);
    }

    /// <summary>Hooks <paramref name="handler"/> to <paramref name="time"/> seconds into the clip <paramref name="animName"/>.</summary>
    public bool AddEvent(string animName, float time, AnimEventDelegate handler)
    {
        var clip = getAnimationClip(animName);
        return clip is not null && AddEvent(clip, time, handler);
    }

    /// <summary>Hooks <paramref name="handler"/> to <paramref name="time"/> seconds into <paramref name="clip"/>, adding the clip event when the clip lacks it.</summary>
    public bool AddEvent(AnimationClip? clip, float time, AnimEventDelegate handler)
    {
        if (clip is null)
            return false;
        var key = EventKey(clip.name, time);
        if (!animEventMap.TryGetValue(key, out var entry))
        {
            if (!isAnimationEventExist(clip, key))
                clip.AddEvent(new AnimationEvent { time = time, functionName = HandlerFunction, stringParameter = key });
            entry = new AnimEvent();
            animEventMap[key] = entry;
        }
        entry.AddListener(handler);
        return true;
    }

    // Not for Lua: a plain query of the clip.
    internal static bool isAnimationEventExist(AnimationClip? clip, string eventName)
    {
        if (clip is null)
            return false;
        foreach (var evt in clip.events)
            if (string.Equals(evt.stringParameter, eventName, StringComparison.Ordinal))
                return true;
        return false;
    }

    /// <summary>Hooks <paramref name="handler"/> to the authored event <paramref name="eventName"/> of the clip <paramref name="animName"/>.</summary>
    public bool AddListener(string animName, string eventName, AnimEventDelegate handler)
    {
        var clip = getAnimationClip(animName);
        return clip is not null && AddListener(clip, eventName, handler);
    }

    /// <summary>Hooks <paramref name="handler"/> to the authored event <paramref name="eventName"/>; false when neither the listener nor the clip knows it.</summary>
    public bool AddListener(AnimationClip? clip, string eventName, AnimEventDelegate handler)
    {
        if (clip is null || eventName is null)
            return false;
        if (!animEventMap.TryGetValue(eventName, out var entry))
        {
            if (!isAnimationEventExist(clip, eventName))
                return false;
            entry = new AnimEvent();
            animEventMap[eventName] = entry;
        }
        entry.AddListener(handler);
        return true;
    }

    /// <summary>Unhooks <paramref name="handler"/> from the time-based event of the clip <paramref name="animName"/>; the clip keeps its event.</summary>
    public bool RemoveEvent(string animName, float time, AnimEventDelegate handler)
    {
        if (getAnimationClip(animName) is null)
            return false;
        if (!animEventMap.TryGetValue(EventKey(animName, time), out var entry))
            return false;
        entry.RemoveListener(handler);
        return true;
    }

    /// <summary>Called by clip events: runs the handlers of the event's key, in order.</summary>
    public void OnAnimEvent(AnimationEvent? evt)
    {
        if (evt?.stringParameter is { } key && animEventMap.TryGetValue(key, out var entry))
            entry.Invoke(evt);
    }

    /// <summary>Forgets every handler; events added to clips stay on them.</summary>
    public bool RemoveAllListeners()
    {
        animEventMap.Clear();
        return true;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => animEventMap.Clear();

    // The invariant culture keeps a key the same text whatever the machine's locale ("run_1.5", never "run_1,5").
    internal static string EventKey(string animName, float time) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", animName, time);

    /// <summary>The handlers of one event key, called in the order they were added.</summary>
    public sealed class AnimEvent
    {
        private readonly List<AnimEventDelegate> animEventAction = [];

        /// <summary>Adds a handler; a handler added twice runs twice.</summary>
        public void AddListener(AnimEventDelegate? handler)
        {
            if (handler is not null)
                animEventAction.Add(handler);
        }

        /// <summary>Drops the most recently added occurrence of <paramref name="handler"/>.</summary>
        public void RemoveListener(AnimEventDelegate? handler)
        {
            if (handler is null)
                return;
            var at = animEventAction.LastIndexOf(handler);
            if (at >= 0)
                animEventAction.RemoveAt(at);
        }

        /// <summary>Drops every handler.</summary>
        public void RemoveAllListeners() => animEventAction.Clear();

        /// <summary>Calls every handler in order of addition; a handler that changes the list does not disturb this call.</summary>
        public void Invoke(AnimationEvent evt)
        {
            if (animEventAction.Count == 0)
                return;
            foreach (var handler in animEventAction.ToArray())
                handler(evt);
        }
    }
}
