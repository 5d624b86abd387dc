using Reef.Core;
using Reef.Tweening;

namespace Shoal;

/// <summary>
/// Shakes a scene object, by default the active "bg_root", once each time the component starts: its steps run one
/// after another, each after its own pause. The sequence is not kept; it plays to its end and goes by itself.
/// </summary>
public sealed class ShakeScreen : Behaviour
{
    private const float ScaleStrength = 0.01f;

    // Keyed weakly, so an object destroyed mid-shake takes its entry with it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Transform, Rest> Rests = new();

    /// <summary>The steps of the shake, in order.</summary>
    public ShakeParam[]? shakes;

    /// <summary>The transform to shake; when none, the active "bg_root" is taken at start.</summary>
    public Transform? shakeObj;

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (shakeObj is null || !Reef.Core.Object.IsAlive(shakeObj))
            shakeObj = GameObject.Find("bg_root")?.transform;
        if (shakeObj is null || shakes is not { Length: > 0 })
            return;

        Tweens.KillTarget(shakeObj);
        // A shake killed mid-swing leaves the object turned; the new one would take that as its rest and return to
        // it. While any shake of the object runs, its rotation from before the first is kept and put back here.
        if (Rests.TryGetValue(shakeObj, out var rest))
        {
            shakeObj.localRotation = rest.Rotation;
        }
        else
        {
            rest = new Rest(shakeObj.localRotation);
            Rests.Add(shakeObj, rest);
        }
        shakeObj.localPosition = Reef.Mathematics.Vector3.zero;
        shakeObj.localScale = Reef.Mathematics.Vector3.one;

        var seq = Tweens.Sequence();
        rest.Owner = seq;
        var target = shakeObj;
        seq.KillCallback = () =>
        {
            if (ReferenceEquals(rest.Owner, seq))
                Rests.Remove(target);
        };
        foreach (var step in shakes)
        {
            if (step is null)
                continue;
            seq.AppendInterval(step.delay);
            var scale = Tweens.ShakeScale(shakeObj, step.duration, ScaleStrength, step.times, step.range, fadeOut: true);
            scale.Ease = Easing.OutBounce;
            scale.AutoKill = true;
            seq.Append(scale);
            var rotation = Tweens.ShakeRotation(shakeObj, step.duration, step.range, step.times, step.range, fadeOut: true);
            rotation.Ease = Easing.OutBounce;
            rotation.AutoKill = true;
            seq.Join(rotation);
        }
    }

    private sealed class Rest(Reef.Mathematics.Quaternion rotation)
    {
        public Reef.Mathematics.Quaternion Rotation { get; } = rotation;

        public Tween? Owner { get; set; }
    }
}
