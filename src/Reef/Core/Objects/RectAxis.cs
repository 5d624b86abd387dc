namespace Reef.Core;

/// <summary>An axis of a rect transform.</summary>
public enum RectAxis
{
    /// <summary>The x axis (width).</summary>
    Horizontal,

    /// <summary>The y axis (height).</summary>
    Vertical,
}
