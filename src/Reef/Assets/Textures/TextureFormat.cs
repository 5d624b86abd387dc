namespace Reef.Assets;

/// <summary>How a <see cref="Texture2D"/> stores its pixels on the GPU.</summary>
public enum TextureFormat
{
    /// <summary>8-bit red, green, blue and alpha.</summary>
    RGBA32 = 4,

    /// <summary>8-bit red, green, blue and alpha (stored like <see cref="RGBA32"/>).</summary>
    ARGB32 = 5,

    /// <summary>One 8-bit channel (red).</summary>
    R8 = 63,

    /// <summary>One 32-bit float channel (red).</summary>
    RFloat = 18,

    /// <summary>Four 16-bit float channels.</summary>
    RGBAHalf = 17,

    /// <summary>Four 32-bit float channels.</summary>
    RGBAFloat = 20,
}
