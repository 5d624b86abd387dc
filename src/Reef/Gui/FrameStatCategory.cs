namespace Reef.Gui;

/// <summary>The area a frame statistic belongs to.</summary>
public enum FrameStatCategory
{
    /// <summary>The engine's own timings.</summary>
    Internal,
    /// <summary>Memory use.</summary>
    Memory,
    /// <summary>Rendering counts.</summary>
    Render,
}
