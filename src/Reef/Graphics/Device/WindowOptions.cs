namespace Reef.Graphics;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    /// <summary>Client width in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Client height in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>The title bar text.</summary>
    public string Title { get; init; } = "Shoal";

    /// <summary>Whether the user may resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Whether presenting waits for the display's refresh.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Whether the window stays hidden (tests and offscreen rendering).</summary>
    public bool Hidden { get; init; }
}
