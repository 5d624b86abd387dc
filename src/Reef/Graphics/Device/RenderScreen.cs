namespace Reef.Graphics;

/// <summary>The size cameras without a target texture render at: the window's framebuffer, or a fixed size headless.</summary>
public static class RenderScreen
{
    /// <summary>The size used when no window is open (headless runs and tests).</summary>
    public static (int Width, int Height) HeadlessSize { get; set; } = (1280, 720);

    /// <summary>Current width in pixels.</summary>
    public static int width => GameWindow.IsOpen ? GameWindow.Width : HeadlessSize.Width;

    /// <summary>Current height in pixels.</summary>
    public static int height => GameWindow.IsOpen ? GameWindow.Height : HeadlessSize.Height;
}
