namespace Reef.Graphics;

/// <summary>Colour formats of render targets.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel.</summary>
    ARGB32,

    /// <summary>16-bit float per channel.</summary>
    ARGBHalf,

    /// <summary>32-bit float per channel.</summary>
    ARGBFloat,

    /// <summary>Single 16-bit float channel.</summary>
    RHalf,

    /// <summary>Single 32-bit float channel.</summary>
    RFloat,

    /// <summary>The default format (8 bits per channel).</summary>
    Default = ARGB32,
}
