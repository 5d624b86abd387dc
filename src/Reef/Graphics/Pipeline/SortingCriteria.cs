namespace Reef.Graphics;

/// <summary>How a filtered draw orders its renderers.</summary>
[Flags]
public enum SortingCriteria
{
    /// <summary>In registration order.</summary>
    None = 0,

    /// <summary>By sorting layer, then order in layer.</summary>
    SortingLayer = 1,

    /// <summary>By render queue.</summary>
    RenderQueue = 2,

    /// <summary>Farthest first.</summary>
    BackToFront = 4,

    /// <summary>Nearest first.</summary>
    QuietFrontToBack = 8,

    /// <summary>Keeps renderers of one material together where the order allows (a tie-breaker here).</summary>
    OptimizeStateChanges = 16,

    /// <summary>The order of transparent drawing: sorting layer, render queue, back to front, fewer state changes.</summary>
    CommonTransparent = SortingLayer | RenderQueue | BackToFront | OptimizeStateChanges,

    /// <summary>The order of opaque drawing: render queue, front to back, fewer state changes.</summary>
    CommonOpaque = RenderQueue | QuietFrontToBack | OptimizeStateChanges,
}
