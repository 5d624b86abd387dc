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

    /// <summary>Two 16-bit float channels.</summary>
    RGHalf,

    /// <summary>Two 32-bit float channels.</summary>
    RGFloat,

    /// <summary>Single 8-bit channel.</summary>
    R8,

    /// <summary>No colour: the target is its depth buffer, and sampling it reads depth.</summary>
    Depth,

    /// <summary>The default format (8 bits per channel).</summary>
    Default = ARGB32,

    /// <summary>The default format of high-dynamic-range targets (16-bit float per channel).</summary>
    DefaultHDR = ARGBHalf,
}
