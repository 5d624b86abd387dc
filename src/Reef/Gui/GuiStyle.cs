using Reef.Mathematics;

namespace Reef.Gui;

/// <summary>
/// The look of one kind of GUI element. Styles are shared objects: a change made by one caller is seen by every
/// later element drawn with the same style, in this pass and the next.
/// </summary>
public sealed class GuiStyle
{
    /// <summary>Where the text sits inside the element.</summary>
    public GuiAlignment alignment { get; set; } = GuiAlignment.MiddleCenter;

    /// <summary>Text size in pixels; 0 means the GUI's default size.</summary>
    public int fontSize { get; set; }

    /// <summary>Shift of the text from where the alignment puts it, in GUI pixels.</summary>
    public Vector2 contentOffset { get; set; }

    /// <summary>Space between the element's edge and its text, in GUI pixels, on every side.</summary>
    public int padding { get; set; } = 4;

    /// <summary>Background fill of the element (transparent: none).</summary>
    public Color background { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Copies the style, so a caller can change the copy without touching the shared one.</summary>
    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();

    /// <summary>The font size in use: <see cref="fontSize"/>, or the GUI's default when it is 0.</summary>
    public int EffectiveFontSize => fontSize > 0 ? fontSize : ImmediateGui.DefaultFontSize;

    /// <summary>The size the text needs with padding, in GUI pixels, from a glyph-width estimate.</summary>
    public Vector2 CalcSize(string? text)
    {
        var size = EffectiveFontSize;
        var lines = (text ?? "").Split('\n');
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, TextWidth(line.TrimEnd('\r'), size));
        return new Vector2(widest + 2 * padding, lines.Length * LineHeight(size) + 2 * padding);
    }

    internal static float LineHeight(int size) => MathF.Ceiling(size * 1.25f);

    // Without a window there are no glyph metrics; wide (CJK) characters count a full em, others about half.
    internal static float TextWidth(string line, int size)
    {
        var width = 0f;
        foreach (var rune in line.EnumerateRunes()) width += rune.Value >= 0x1100 ? size : size * 0.55f;
        return MathF.Ceiling(width);
    }
}
