using Raylib_cs;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Gui;

/// <summary>
/// Screen facts for the GUI and the diagnostics: size in pixels, the safe area (the whole screen on a desktop,
/// unless a caller sets another), density and resolutions. Headless, the size is the render size of headless runs.
/// </summary>
public static class GuiScreen
{
    static GuiScreen() => Reef.Core.StaticState.Register(typeof(GuiScreen), Reset);

    private static Rect? safeAreaOverride;

    /// <summary>Density assumed when the monitor does not report its physical size.</summary>
    public const float DefaultDpi = 96f;

    /// <summary>Screen width in pixels.</summary>
    public static int width => RenderScreen.width;

    /// <summary>Screen height in pixels.</summary>
    public static int height => RenderScreen.height;

    /// <summary>The part of the screen not covered by notches or bars, in pixels from the bottom-left.</summary>
    public static Rect safeArea
    {
        get => safeAreaOverride ?? new Rect(0f, 0f, width, height);
        set => safeAreaOverride = value;
    }

    /// <summary>Pixels per inch of the monitor, or <see cref="DefaultDpi"/> when unknown.</summary>
    public static float dpi
    {
        get
        {
            if (!GameWindow.IsOpen) return DefaultDpi;
            var monitor = Raylib.GetCurrentMonitor();
            var mm = Raylib.GetMonitorPhysicalWidth(monitor);
            var px = Raylib.GetMonitorWidth(monitor);
            return mm > 0 && px > 0 ? px / (mm / 25.4f) : DefaultDpi;
        }
    }

    /// <summary>The monitor's current mode as "W x H @ RHz" (the render size headless).</summary>
    public static string currentResolution
    {
        get
        {
            if (!GameWindow.IsOpen) return width + " x " + height + " @ 60Hz";
            var monitor = Raylib.GetCurrentMonitor();
            return Raylib.GetMonitorWidth(monitor) + " x " + Raylib.GetMonitorHeight(monitor) + " @ "
                + Raylib.GetMonitorRefreshRate(monitor) + "Hz";
        }
    }

    /// <summary>The resolutions the screen supports; the desktop offers its current mode.</summary>
    public static IReadOnlyList<string> resolutions => [currentResolution];

    /// <summary>Forgets a safe area set by a caller (tests; between runs).</summary>
    public static void Reset() => safeAreaOverride = null;
}
