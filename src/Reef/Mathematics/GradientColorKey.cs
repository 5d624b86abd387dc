namespace Reef.Mathematics;

/// <summary>A colour of a gradient at a time from 0 to 1.</summary>
public struct GradientColorKey
{
    /// <summary>The colour (its alpha is ignored; alpha keys give it).</summary>
    public Color color;

    /// <summary>Where the key sits, 0 to 1.</summary>
    public float time;

    /// <summary>Makes a key.</summary>
    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
