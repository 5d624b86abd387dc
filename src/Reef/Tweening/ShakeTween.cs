using Reef.Core;
using Reef.Mathematics;

namespace Reef.Tweening;

/// <summary>
/// Shakes a transform's local scale or local rotation around its value at the start and returns it there. The
/// swings are drawn when the shake starts: each one points roughly opposite the one before, turned by up to
/// <c>randomness</c> degrees, and with fade-out the swings shrink evenly to nothing. The eased progress walks
/// through the swings, so an out-bounce easing hurries through them and settles at the start value.
/// </summary>
internal sealed class ShakeTween : PropertyTween
{
    private static Random random = new(7);

    private Transform? transform;
    private bool rotation;
    private Vector3 strength;
    private int vibrato;
    private float randomness;
    private bool fadeOut;
    private Vector3 startScale;
    private Quaternion startRotation;
    private Vector3[] swings = new Vector3[8];

    public static ShakeTween Make(Transform transform, bool rotation, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var t = TweenPool<ShakeTween>.Rent(static () => new ShakeTween());
        t.ResetBase();
        t.transform = transform;
        t.Target = transform;
        t.rotation = rotation;
        t.duration = duration;
        t.strength = strength;
        t.vibrato = Math.Max(1, vibrato);
        t.randomness = Math.Clamp(randomness, 0f, 180f);
        t.fadeOut = fadeOut;
        return t;
    }

    /// <summary>Re-seeds the swing generator so runs are repeatable (tests).</summary>
    internal static void Seed(int seed) => random = new Random(seed);

    internal override void Begin()
    {
        startScale = transform!.localScale;
        startRotation = transform.localRotation;
        // Swings 1..vibrato; 0 and vibrato + 1 are the rest position.
        if (swings.Length < vibrato + 2) swings = new Vector3[vibrato + 2];
        swings[0] = Vector3.zero;
        var direction = RandomDirection();
        for (var k = 1; k <= vibrato; k++)
        {
            if (k > 1)
            {
                var turn = ((float)random.NextDouble() * 2f - 1f) * randomness;
                direction = (Quaternion.AngleAxis(turn, RandomDirection()) * -direction).normalized;
            }
            var fade = fadeOut ? (vibrato - k + 1) / (float)vibrato : 1f;
            swings[k] = Vector3.Scale(direction, strength) * fade;
        }
        swings[vibrato + 1] = Vector3.zero;
    }

    protected override void Set(float e)
    {
        var s = e * (vibrato + 1);
        var i = Math.Clamp((int)MathF.Floor(s), 0, vibrato);
        var offset = Vector3.LerpUnclamped(swings[i], swings[i + 1], s - i);
        if (rotation) transform!.localRotation = startRotation * Quaternion.Euler(offset);
        else transform!.localScale = startScale + offset;
    }

    private static Vector3 RandomDirection()
    {
        for (var tries = 0; tries < 16; tries++)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            var m = v.sqrMagnitude;
            if (m > 1e-4f && m <= 1f) return v / MathF.Sqrt(m);
        }
        return Vector3.right;
    }

    internal override void Recycle()
    {
        transform = null;
        TweenPool<ShakeTween>.Return(this);
    }
}
