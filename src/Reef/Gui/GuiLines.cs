using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Gui;

/// <summary>
/// Immediate line drawing inside a GUI pass. Points are in GUI pixels (top-left origin) until
/// <see cref="LoadOrtho"/> switches to normalised screen coordinates ((0, 0) bottom-left, (1, 1) top-right);
/// <see cref="PushMatrix"/>/<see cref="PopMatrix"/> save and restore that choice. Lines take their colour from the
/// material made active by <see cref="SetPass"/>, and are drawn only while one is active.
/// </summary>
public static class GuiLines
{
    static GuiLines() => Reef.Core.StaticState.Register(typeof(GuiLines), Reset);

    private static readonly Stack<bool> Saved = new();
    private static bool normalised;
    private static Material? active;

    /// <summary>Whether points are read as normalised screen coordinates.</summary>
    public static bool IsNormalised => normalised;

    /// <summary>Saves the current coordinate mode.</summary>
    public static void PushMatrix() => Saved.Push(normalised);

    /// <summary>Restores the mode saved last (nothing when none is saved) and drops the active material.</summary>
    public static void PopMatrix()
    {
        if (Saved.Count > 0) normalised = Saved.Pop();
        active = null;
    }

    /// <summary>Reads points as normalised screen coordinates from now on.</summary>
    public static void LoadOrtho() => normalised = true;

    /// <summary>Makes <paramref name="material"/>'s pass <paramref name="pass"/> the look of the lines that follow; false when the pass does not exist.</summary>
    public static bool SetPass(Material? material, int pass)
    {
        if (material is null || pass < 0 || pass >= Math.Max(1, material.passCount))
        {
            active = null;
            return false;
        }
        active = material;
        return true;
    }

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> (z is ignored); nothing without an active material.</summary>
    public static void Line(Vector3 a, Vector3 b)
    {
        if (active is null) return;
        ImmediateGui.AddLine(ToGui(a), ToGui(b), LineColor(active));
    }

    internal static void Reset()
    {
        Saved.Clear();
        normalised = false;
        active = null;
    }

    private static Vector2 ToGui(Vector3 p) =>
        normalised ? new Vector2(p.x * GuiScreen.width, (1f - p.y) * GuiScreen.height) : new Vector2(p.x, p.y);

    private static Color LineColor(Material material) =>
        material.HasProperty("_Color") ? material.color : Color.white;
}
