using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Gui;

/// <summary>
/// The immediate-mode GUI: behaviours call its element methods from their GUI call-in; each pass records the
/// elements in order and, when a window is open, draws them through raylib at the end of the pass. Headless, the
/// pass still records, lays out and answers input (button clicks, toggles, typed text), so callers behave the
/// same with or without a window. Coordinates are GUI pixels with the origin at the top-left of the screen.
/// </summary>
public static class ImmediateGui
{
    static ImmediateGui() => StaticState.Register(typeof(ImmediateGui), Reset);

    private static readonly List<GuiItem> Pass = [];
    private static readonly Action BeginHook = BeginPass;
    private static readonly Action EndHook = EndPass;
    private static float layoutY;

    /// <summary>Text size used by styles whose font size is 0.</summary>
    public const int DefaultFontSize = 14;

    /// <summary>The shared styles.</summary>
    public static GuiSkin skin { get; private set; } = new();

    /// <summary>Tint of every element (background and text).</summary>
    public static Color color { get; set; } = Color.white;

    /// <summary>Tint of the text only, applied on top of <see cref="color"/>.</summary>
    public static Color contentColor { get; set; } = Color.white;

    /// <summary>The elements recorded so far in this pass (or the last pass, between passes), in drawing order.</summary>
    public static IReadOnlyList<GuiItem> Items => Pass;

    /// <summary>How many passes have ended since start or reset.</summary>
    public static int PassCount { get; private set; }

    /// <summary>Plugs the pass into the engine's GUI stages and the frame statistics into the frame; safe to call again.</summary>
    public static void Install()
    {
        Engine.RemoveHook(EngineStage.GuiBegin, BeginHook);
        Engine.RemoveHook(EngineStage.GuiEnd, EndHook);
        Engine.AddHook(EngineStage.GuiBegin, BeginHook);
        Engine.AddHook(EngineStage.GuiEnd, EndHook);
        FrameStats.Install();
    }

    /// <summary>Starts a pass: forgets the last pass's elements and restarts automatic layout.</summary>
    public static void BeginPass()
    {
        Pass.Clear();
        layoutY = 0f;
    }

    /// <summary>Ends a pass and draws its elements when a window is open.</summary>
    public static void EndPass()
    {
        PassCount++;
        if (GameWindow.IsOpen) GuiRenderer.Draw(Pass);
    }

    /// <summary>A box with <paramref name="text"/> in the shared box style.</summary>
    public static void Box(Rect position, string? text) => Box(position, text, skin.box);

    /// <summary>A box with <paramref name="text"/> in <paramref name="style"/>.</summary>
    public static void Box(Rect position, string? text, GuiStyle? style) =>
        Add(GuiItemKind.Box, position, text, style ?? skin.box);

    /// <summary>A box placed by automatic layout (below the elements laid out before it) and sized to its text.</summary>
    public static Rect LayoutBox(string? text, GuiStyle? style = null)
    {
        style ??= skin.box;
        var size = style.CalcSize(text);
        var rect = new Rect(0f, layoutY, size.x, size.y);
        layoutY += size.y;
        Add(GuiItemKind.Box, rect, text, style);
        return rect;
    }

    /// <summary>Text without a frame.</summary>
    public static void Label(Rect position, string? text, GuiStyle? style = null) =>
        Add(GuiItemKind.Label, position, text, style ?? skin.label);

    /// <summary>A button; true in the pass in which the left mouse button went down over it.</summary>
    public static bool Button(Rect position, string? text, GuiStyle? style = null)
    {
        Add(GuiItemKind.Button, position, text, style ?? skin.button);
        return Input.GetMouseButtonDown(0) && position.Contains(MouseInGui());
    }

    /// <summary>An on/off switch; returns <paramref name="value"/>, flipped in the pass in which it was clicked.</summary>
    public static bool Toggle(Rect position, bool value, string? text, GuiStyle? style = null)
    {
        if (Input.GetMouseButtonDown(0) && position.Contains(MouseInGui())) value = !value;
        Add(GuiItemKind.Toggle, position, (value ? "[x] " : "[ ] ") + (text ?? ""), style ?? skin.toggle);
        return value;
    }

    /// <summary>A one-line text field; while the mouse is over it, typed text is appended and backspace removes the last character.</summary>
    public static string TextField(Rect position, string? text, GuiStyle? style = null)
    {
        var value = text ?? "";
        if (position.Contains(MouseInGui()))
        {
            if (Input.GetKeyDown(KeyCode.Backspace) && value.Length > 0) value = value[..^1];
            foreach (var c in Input.inputString)
                if (!char.IsControl(c)) value += c;
        }
        Add(GuiItemKind.TextField, position, value, style ?? skin.textField);
        return value;
    }

    /// <summary>Returns the skin, colours and recorded elements to their start state (tests; between runs).</summary>
    public static void Reset()
    {
        Pass.Clear();
        layoutY = 0f;
        skin = new GuiSkin();
        color = Color.white;
        contentColor = Color.white;
        PassCount = 0;
        GuiLines.Reset();
    }

    internal static void AddLine(Vector2 from, Vector2 to, Color tint)
    {
        var min = Vector2.Min(from, to);
        var max = Vector2.Max(from, to);
        Pass.Add(new GuiItem(GuiItemKind.Line, Rect.MinMaxRect(min.x, min.y, max.x, max.y), "", tint * color,
            default, GuiAlignment.UpperLeft, 0, Vector2.zero, from, to));
    }

    // Input reports the mouse from the bottom-left, as the screen does; the GUI counts from the top-left.
    private static Vector2 MouseInGui()
    {
        var m = Input.mousePosition;
        return new Vector2(m.x, GuiScreen.height - m.y);
    }

    private static void Add(GuiItemKind kind, Rect rect, string? text, GuiStyle style) =>
        Pass.Add(new GuiItem(kind, rect, text ?? "", color * contentColor, style.background * color, style.alignment,
            style.EffectiveFontSize, style.contentOffset, Vector2.zero, Vector2.zero));
}
