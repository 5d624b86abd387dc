namespace Orvalle.TAA;

/// <summary>The three quality levels of temporal anti-aliasing.</summary>
public enum AntialiasingQuality
{
    /// <summary>Low.</summary>
    Low = 0,

    /// <summary>Medium.</summary>
    Medium = 1,

    /// <summary>High.</summary>
    High = 2,
}
