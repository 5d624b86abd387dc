using System.Text;
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: each frame (at the engine's animation
/// stage) it advances the state by the frame's time times <see cref="speed"/>, writes the clip's curves onto
/// the object and its children, and sends each clip event the play head passed, by name, to the object's
/// components. A cross-fade plays the next state alongside, weighting its values from 0 to 1 over the
/// transition, then the next state takes over. The controller has one layer; layer arguments other than 0 and
/// -1 are reported and read as 0.
/// </summary>
public sealed class Animator : Behaviour
{
    private const int MaxLoopsPerStep = 64;
    private static readonly Dictionary<string, int> HashCache = new(StringComparer.Ordinal);

    [Serialized] private AnimatorController? controller;
    private Playback current;
    private Playback next;
    private float transitionDuration;
    private float transitionTime;
    private readonly Dictionary<AnimationClip, BoundClip> bound = new(ReferenceEqualityComparer.Instance);

    /// <summary>The controller whose states this animator plays; setting it starts over in its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            bound.Clear();
            current = default;
            next = default;
            if (value?.defaultState is { } s) current = Playback.Enter(s, 0f);
        }
    }

    /// <summary>Multiplies the time every state advances by.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Whether root motion is applied (the object's handlers of "OnAnimatorMove" hear every step either way).</summary>
    public bool applyRootMotion { get; set; }

    /// <summary>Whether clip events are sent.</summary>
    public bool fireEvents { get; set; } = true;

    /// <summary>The number of layers: 1 with a controller, else 0.</summary>
    public int layerCount => controller is null ? 0 : 1;

    /// <summary>Whether the animator has a controller with at least one state.</summary>
    public bool isInitialized => controller is not null && controller.states.Count > 0;

    /// <summary>A stable hash of <paramref name="name"/> (the CRC-32 of its UTF-8 bytes), as state infos carry.</summary>
    public static int StringToHash(string name)
    {
        if (name is null) return 0;
        lock (HashCache)
        {
            if (HashCache.TryGetValue(name, out var h)) return h;
            h = (int)BundleCrc32.Compute(Encoding.UTF8.GetBytes(name));
            if (HashCache.Count < 4096) HashCache[name] = h;
            return h;
        }
    }

    /// <summary>Plays the state <paramref name="stateName"/> from <paramref name="normalizedTime"/> (negative infinity: from the start, or on from where it is when it is playing already), ending any cross-fade.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(Find(stateName, layer, nameof(Play)), normalizedTime);

    /// <summary>Plays the state whose name hash is <paramref name="stateNameHash"/>.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(Find(stateNameHash, layer, nameof(Play)), normalizedTime);

    /// <summary>
    /// Cross-fades to <paramref name="stateName"/> over <paramref name="normalizedTransitionDuration"/> times the
    /// current state's length, starting the next state at <paramref name="normalizedTimeOffset"/> of its own
    /// length (negative infinity: its start). Cross-fading to the state already playing does nothing.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        var length = current.state?.motion?.length ?? 0f;
        CrossFadeSeconds(Find(stateName, layer, nameof(CrossFade)), normalizedTransitionDuration * length, normalizedTimeOffset);
    }

    /// <summary>Cross-fades to <paramref name="stateName"/> over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFadeSeconds(Find(stateName, layer, nameof(CrossFadeInFixedTime)), fixedTransitionDuration, normalizedTimeOffset);

    /// <summary>What layer <paramref name="layerIndex"/> plays now (the state being left, during a cross-fade).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex, nameof(GetCurrentAnimatorStateInfo));
        return Info(current);
    }

    /// <summary>The state a cross-fade on <paramref name="layerIndex"/> goes to; an empty info outside a cross-fade.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex, nameof(GetNextAnimatorStateInfo));
        return Info(next);
    }

    /// <summary>Whether layer <paramref name="layerIndex"/> is cross-fading.</summary>
    public bool IsInTransition(int layerIndex)
    {
        CheckLayer(layerIndex, nameof(IsInTransition));
        return next.state is not null;
    }

    /// <summary>The progress of the cross-fade on <paramref name="layerIndex"/>; zeros outside one.</summary>
    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        CheckLayer(layerIndex, nameof(GetAnimatorTransitionInfo));
        return next.state is null ? default : new AnimatorTransitionInfo { normalizedTime = TransitionWeight, duration = transitionDuration };
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>): samples the clips and sends the events passed.</summary>
    public void Update(float deltaTime)
    {
        if (controller is null) return;
        if (current.state is null && controller.defaultState is { } d) current = Playback.Enter(d, 0f);
        if (current.state is null) return;
        var step = deltaTime * speed;

        var (curFrom, curTo, curFresh) = Advance(ref current, step);
        var fading = next.state is not null;
        var (nextFrom, nextTo, nextFresh) = fading ? Advance(ref next, step) : default;
        if (fading)
        {
            transitionTime += Math.Abs(step);
        }
        var w = fading ? TransitionWeight : 0f;

        Sample(current, 1f);
        if (fading) Sample(next, w);

        if (fireEvents)
        {
            var leaving = current;
            var entering = next;
            Fire(leaving, curFrom, curTo, curFresh, fading ? 1f - w : 1f);
            if (fading) Fire(entering, nextFrom, nextTo, nextFresh, w);
        }
        if (fading && next.state is not null && transitionTime >= transitionDuration)
        {
            current = next;
            next = default;
        }
        gameObject.SendMessage("OnAnimatorMove", null, SendMessageOptions.DontRequireReceiver);
        if (controller?.iKPass == true) gameObject.SendMessage("OnAnimatorIK", 0, SendMessageOptions.DontRequireReceiver);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Animators.Add(this);
        if (current.state is null && controller?.defaultState is { } d) current = Playback.Enter(d, 0f);
    }

    /// <inheritdoc />
    protected override void OnDisable() => Animators.Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => Animators.Remove(this);

    private float TransitionWeight => transitionDuration <= 0f ? 1f : Mathf.Clamp01(transitionTime / transitionDuration);

    private void Play(AnimatorState? state, float normalizedTime)
    {
        if (state is null) return;
        next = default;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (ReferenceEquals(current.state, state)) return;
            normalizedTime = 0f;
        }
        current = Playback.Enter(state, normalizedTime * (state.motion?.length ?? 0f));
    }

    private void CrossFadeSeconds(AnimatorState? state, float seconds, float normalizedOffset)
    {
        if (state is null) return;
        if (current.state is null || seconds <= 0f)
        {
            Play(state, float.IsNegativeInfinity(normalizedOffset) ? 0f : normalizedOffset);
            return;
        }
        if (ReferenceEquals(current.state, state) && next.state is null) return;
        if (ReferenceEquals(next.state, state)) return;
        // A cross-fade begun during another lets the state that was coming in become the one going out.
        if (next.state is not null) current = next;
        var offset = float.IsNegativeInfinity(normalizedOffset) ? 0f : normalizedOffset;
        next = Playback.Enter(state, offset * (state.motion?.length ?? 0f));
        transitionDuration = seconds;
        transitionTime = 0f;
    }

    private AnimatorState? Find(string? stateName, int layer, string caller)
    {
        CheckLayer(layer, caller);
        var state = controller?.FindState(stateName);
        if (state is null)
            Debug.LogWarning("Animator." + caller + ": '" + name + "' has no state '" + stateName + "'.");
        return state;
    }

    private AnimatorState? Find(int hash, int layer, string caller)
    {
        CheckLayer(layer, caller);
        var state = controller?.FindState(hash);
        if (state is null)
            Debug.LogWarning("Animator." + caller + ": '" + name + "' has no state with hash " + hash + ".");
        return state;
    }

    private void CheckLayer(int layer, string caller)
    {
        if (layer is not (-1 or 0))
            Debug.LogWarning("Animator." + caller + ": '" + name + "' has one layer; layer " + layer + " reads as 0.");
    }

    private AnimatorStateInfo Info(in Playback p)
    {
        if (p.state is not { } s) return default;
        var length = s.motion?.length ?? 0f;
        return new AnimatorStateInfo
        {
            state = s,
            shortNameHash = s.nameHash,
            fullPathHash = s.fullPathHash,
            normalizedTime = length > 0f ? p.time / length : 0f,
            length = length,
            speed = s.speed,
            speedMultiplier = speed * s.speed,
            loop = s.motion?.isLooping ?? false,
            tagHash = s.tagHash,
        };
    }

    private static (float From, float To, bool Fresh) Advance(ref Playback p, float step)
    {
        var from = p.time;
        var fresh = p.fresh;
        p.time += step * p.state!.speed;
        p.fresh = false;
        return (from, p.time, fresh);
    }

    private void Sample(in Playback p, float weight)
    {
        if (p.state?.motion is not { } clip) return;
        var b = Bind(clip);
        var t = LocalTime(clip, p.time);
        foreach (var (target, accessor, curve) in b.Targets)
        {
            if (target.IsDestroyed) continue;
            var v = curve.Evaluate(t);
            accessor.Set(target, weight >= 1f ? v : accessor.Get(target) + (v - accessor.Get(target)) * weight);
        }
    }

    private static float LocalTime(AnimationClip clip, float time)
    {
        var length = clip.length;
        if (length <= 0f) return 0f;
        if (clip.isLooping)
        {
            var t = time % length;
            return t < 0f ? t + length : t;
        }
        return Mathf.Clamp(time, 0f, length);
    }

    private BoundClip Bind(AnimationClip clip)
    {
        if (bound.TryGetValue(clip, out var b) && b.Version == clip.Version) return b;
        var targets = new List<(Core.Object, AnimationBindings.Accessor, AnimationCurve)>();
        foreach (var binding in clip.curveBindings)
        {
            var target = AnimationBindings.Target(gameObject, binding.path, binding.type);
            if (target is null) continue;
            var accessor = AnimationBindings.Find(target.GetType(), binding.propertyName);
            if (accessor is null)
            {
                Debug.LogWarning("Animator: clip '" + clip.name + "' drives '" + binding.propertyName + "' of " + binding.type.Name + ", which clips cannot drive.");
                continue;
            }
            targets.Add((target, accessor, binding.curve));
        }
        b = new BoundClip(clip.Version, targets.ToArray());
        bound[clip] = b;
        return b;
    }

    // Sends the events whose times the play head passed going from `from` to `to` seconds into the state; a fresh
    // state also sends those at its start time. A looping clip's passes are laid end to end, so an event at the
    // clip's end and one at its start both fire as the play head crosses the loop point.
    private void Fire(Playback p, float from, float to, bool fresh, float weight)
    {
        if (p.state?.motion is not { } clip || clip.EventList.Count == 0 || to < from) return;
        var length = clip.length;
        if (!clip.isLooping || length <= 0f)
        {
            var a = Math.Min(from, length);
            var b = Math.Min(to, length);
            if (b > a || fresh) FireRange(p, clip, 0f, a, b, fresh, weight);
            return;
        }
        var first = (int)MathF.Floor(from / length);
        var last = (int)MathF.Floor(to / length);
        if (last - first > MaxLoopsPerStep) first = last - MaxLoopsPerStep;
        for (var c = first; c <= last; c++) FireRange(p, clip, c * length, from, to, fresh, weight);
    }

    private void FireRange(Playback p, AnimationClip clip, float offset, float from, float to, bool inclusive, float weight)
    {
        var list = clip.EventList;
        for (var i = 0; i < list.Count; i++)
        {
            var evt = list[i];
            var at = offset + evt.time;
            if (at > to) break;
            if (at < from || (!inclusive && at <= from)) continue;
            if (!isActiveAndEnabled) return;
            evt.animatorStateInfo = Info(p);
            evt.animatorClipInfoWeight = weight;
            gameObject.SendMessage(evt.functionName, evt, SendMessageOptions.DontRequireReceiver);
        }
    }

    private struct Playback
    {
        public AnimatorState? state;
        public float time;
        public bool fresh;

        public static Playback Enter(AnimatorState state, float time) => new() { state = state, time = time, fresh = true };
    }

    private sealed record BoundClip(int Version, (Core.Object Target, AnimationBindings.Accessor Accessor, AnimationCurve Curve)[] Targets);
}
