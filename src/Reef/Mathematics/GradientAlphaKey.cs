namespace Reef.Mathematics;

/// <summary>An opacity of a gradient at a time from 0 to 1.</summary>
public struct GradientAlphaKey
{
    /// <summary>The opacity.</summary>
    public float alpha;

    /// <summary>Where the key sits, 0 to 1.</summary>
    public float time;

    /// <summary>Makes a key.</summary>
    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}
