namespace Reef.Mathematics;

/// <summary>
/// Colour over a 0-to-1 time, blended linearly between colour keys and, separately, between alpha keys; outside
/// the keys it holds the end values. A new gradient is opaque white. Evaluation allocates nothing.
/// </summary>
[Serializable]
public sealed class Gradient
{
    [Core.Serialized] private GradientColorKey[] colors = [new(Color.white, 0f), new(Color.white, 1f)];
    [Core.Serialized] private GradientAlphaKey[] alphas = [new(1f, 0f), new(1f, 1f)];

    /// <summary>A copy of the colour keys in time order.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set => colors = value is { Length: > 0 } ? value.OrderBy(k => k.time).ToArray() : [new(Color.white, 0f)];
    }

    /// <summary>A copy of the alpha keys in time order.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set => alphas = value is { Length: > 0 } ? value.OrderBy(k => k.time).ToArray() : [new(1f, 0f)];
    }

    /// <summary>Replaces both key lists.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>The colour at <paramref name="time"/> (0 to 1).</summary>
    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var k = colors;
        if (t <= k[0].time) return k[0].color;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            var span = k[i].time - k[i - 1].time;
            return span <= 0f ? k[i].color : Color.LerpUnclamped(k[i - 1].color, k[i].color, (t - k[i - 1].time) / span);
        }
        return k[^1].color;
    }

    private float EvaluateAlpha(float t)
    {
        var k = alphas;
        if (t <= k[0].time) return k[0].alpha;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            var span = k[i].time - k[i - 1].time;
            return span <= 0f ? k[i].alpha : k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * (t - k[i - 1].time) / span;
        }
        return k[^1].alpha;
    }
}
