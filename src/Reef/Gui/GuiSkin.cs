namespace Reef.Gui;

/// <summary>The shared styles of the GUI's element kinds; one skin serves every caller.</summary>
public sealed class GuiSkin
{
    /// <summary>Style of boxes.</summary>
    public GuiStyle box { get; } = new();

    /// <summary>Style of labels (no background, text at the upper left).</summary>
    public GuiStyle label { get; } = new() { alignment = GuiAlignment.UpperLeft, background = default };

    /// <summary>Style of buttons.</summary>
    public GuiStyle button { get; } = new() { background = new Mathematics.Color(0.3f, 0.3f, 0.3f, 0.85f) };

    /// <summary>Style of toggles.</summary>
    public GuiStyle toggle { get; } = new() { alignment = GuiAlignment.MiddleLeft, background = default };

    /// <summary>Style of text fields.</summary>
    public GuiStyle textField { get; } = new() { alignment = GuiAlignment.MiddleLeft, background = new Mathematics.Color(0.1f, 0.1f, 0.1f, 0.9f) };
}
