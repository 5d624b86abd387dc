/*
 * Maps linear progress to shaped progress with closed formulas and no stored state, so equal
 * inputs give equal results. Evaluate clamps its input and picks a formula; the shapes with
 * guarded ends or several pieces go on to a helper. OutElastic and InBounce mirror their opposite
 * shape as 1 - f(1 - t), and the shapes split at t = 0.5 meet there at 0.5. Back and Elastic
 * results can leave 0..1, so callers must not rely on a bounded value.
 */
namespace Reef.Tweening;

/// <summary>Evaluates an <see cref="Easing"/>: progress 0..1 in, eased progress out (0 at 0 and 1 at 1 for every shape).</summary>
public static class EasingFunctions
{
    /// <summary>
    /// Sets how far the Back shapes overrun: with this value InBack dips to about -0.1 near t =
    /// 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>The eased progress of <paramref name="t"/>, which is clamped to 0..1 first.</summary>
    public static float Evaluate(Easing easing, float t)
    {
        // NaN fails both comparisons and passes through unchanged.
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        // InExpo and OutExpo test one end because their power misses it: 2^-10 is about 0.001, not
        // 0. A value outside the enum falls through to linear progress.
        return easing switch
        {
            Easing.Linear => t,
            Easing.InSine => 1f - MathF.Cos(t * HalfPi),
            Easing.OutSine => MathF.Sin(t * HalfPi),
            Easing.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
            Easing.InQuad => t * t,
            Easing.OutQuad => t * (2f - t),
            Easing.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Easing.InCubic => t * t * t,
            Easing.OutCubic => 1f - Pow(1f - t, 3),
            Easing.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f,
            Easing.InQuart => Pow(t, 4),
            Easing.OutQuart => 1f - Pow(1f - t, 4),
            Easing.InOutQuart => t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f,
            Easing.InQuint => Pow(t, 5),
            Easing.OutQuint => 1f - Pow(1f - t, 5),
            Easing.InOutQuint => t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f,
            Easing.InExpo => t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
            Easing.OutExpo => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            Easing.InOutExpo => InOutExpo(t),
            Easing.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Easing.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Easing.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f,
            Easing.InBack => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
            Easing.OutBack => 1f + (BackOvershoot + 1f) * Pow(t - 1f, 3) + BackOvershoot * Pow(t - 1f, 2),
            Easing.InOutBack => InOutBack(t),
            Easing.InElastic => InElastic(t),
            Easing.OutElastic => 1f - InElastic(1f - t),
            Easing.InOutElastic => InOutElastic(t),
            Easing.InBounce => 1f - OutBounce(1f - t),
            Easing.OutBounce => OutBounce(t),
            Easing.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => t,
        };
    }

    /// <summary>
    /// Repeated multiplication keeps the sign of x for odd n, which OutBack relies on when it cubes
    /// t - 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }

    private static float InOutExpo(float t)
    {
        if (t == 0f || t == 1f) return t;
        return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
    }

    private static float InOutBack(float t)
    {
        // The larger overshoot, about 2.595, leaves the join alone: both halves give 0.5 at t =
        // 0.5.
        const float c = BackOvershoot * 1.525f;
        return t < 0.5f
            ? Pow(2f * t, 2) * ((c + 1f) * 2f * t - c) / 2f
            : (Pow(2f * t - 2f, 2) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
    }

    private static float InElastic(float t)
    {
        // Without this guard t = 0 would give about -0.0005 instead of 0.
        if (t == 0f || t == 1f) return t;
        return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
    }

    private static float InOutElastic(float t)
    {
        // The standard period of 0.45 over the doubled time (the one-sided shapes use 0.3).
        const float c = 2f * MathF.PI / 4.5f;
        if (t == 0f || t == 1f) return t;
        return t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
    }

    private static float OutBounce(float t)
    {
        // This is d squared, so the first arc reaches exactly 1 at t = 1/d. Each later arc is the
        // same parabola moved to its own centre and raised to touch 1 at its edges: the second
        // spans 0.5/d either side, and 0.25 + 0.75 = 1. Change the constants only together.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
