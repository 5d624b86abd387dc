using Reef.Core;

namespace Reef.Animation;

/// <summary>
/// A named clip: keyed float curves on properties of the animated object and its children, and events kept in
/// time order. Its length is the one it was made with, or the end of its last curve when that is later. Events
/// added at run time belong to the clip, so every object that plays it fires them.
/// </summary>
public sealed class AnimationClip : Core.Object
{
    private readonly List<AnimationEvent> clipEvents = [];
    private readonly List<CurveBinding> bindings = [];
    private float givenLength;

    /// <summary>An empty clip; its length follows its curves.</summary>
    public AnimationClip()
    {
    }

    /// <summary>Creates a clip named <paramref name="clipName"/> lasting <paramref name="clipLength"/> seconds.</summary>
    public AnimationClip(string clipName, float clipLength)
    {
        name = clipName;
        givenLength = Math.Max(0f, clipLength);
    }

    /// <summary>Length of the clip in seconds.</summary>
    public float length
    {
        get
        {
            var l = givenLength;
            foreach (var b in bindings) l = Math.Max(l, b.curve.EndTime);
            return l;
        }
    }

    /// <summary>Samples per second the clip was authored at.</summary>
    public float frameRate { get; set; } = 60f;

    /// <summary>What the clip does at its end.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Once;

    /// <summary>Whether the clip starts over at its end.</summary>
    public bool isLooping => wrapMode == WrapMode.Loop;

    /// <summary>Whether the clip has no curves.</summary>
    public bool empty => bindings.Count == 0;

    /// <summary>A copy of the clip's events, in time order.</summary>
    public AnimationEvent[] events => clipEvents.ToArray();

    /// <summary>The clip's curves with what they drive.</summary>
    public IReadOnlyList<CurveBinding> curveBindings => bindings;

    internal List<AnimationEvent> EventList => clipEvents;

    // Raised whenever the curves change, so animators bind them again.
    internal int Version { get; private set; }

    /// <summary>Adds an event; one at the same time as others goes after them.</summary>
    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        var at = clipEvents.Count;
        while (at > 0 && clipEvents[at - 1].time > evt.time) at--;
        clipEvents.Insert(at, evt);
    }

    /// <summary>
    /// Drives <paramref name="propertyName"/> of the <paramref name="type"/> component on the child at
    /// <paramref name="relativePath"/> with <paramref name="curve"/>; a null curve removes the binding.
    /// </summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(propertyName);
        relativePath ??= "";
        var at = bindings.FindIndex(b => b.path == relativePath && b.type == type && b.propertyName == propertyName);
        Version++;
        if (curve is null)
        {
            if (at >= 0) bindings.RemoveAt(at);
            return;
        }
        if (at >= 0) bindings[at].curve = curve;
        else bindings.Add(new CurveBinding(relativePath, type, propertyName, curve));
    }

    /// <summary>Removes every curve.</summary>
    public void ClearCurves()
    {
        bindings.Clear();
        Version++;
    }

    /// <summary>Writes the clip's values at <paramref name="time"/> seconds onto <paramref name="go"/> and its children.</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        ArgumentNullException.ThrowIfNull(go);
        foreach (var b in bindings)
        {
            var target = AnimationBindings.Target(go, b.path, b.type);
            if (target is null) continue;
            AnimationBindings.Find(target.GetType(), b.propertyName)?.Set(target, b.curve.Evaluate(time));
        }
    }
}
