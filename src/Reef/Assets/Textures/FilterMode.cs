namespace Reef.Assets;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    /// <summary>Nearest texel.</summary>
    Point,

    /// <summary>Linear between the four nearest texels.</summary>
    Bilinear,

    /// <summary>Bilinear; kept for content that asks for it (no mipmaps are made).</summary>
    Trilinear,
}
