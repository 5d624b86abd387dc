namespace Reef.Gui;

/// <summary>
/// The in-game log viewer's switches. <see cref="Disabled"/> is the global switch that keeps the viewer off
/// whatever else asks for it.
/// </summary>
public static class LogViewer
{
    /// <summary>Keeps the viewer off when true.</summary>
    public static bool Disabled { get; set; }
}
