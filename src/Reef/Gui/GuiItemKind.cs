namespace Reef.Gui;

/// <summary>What one recorded GUI element is.</summary>
public enum GuiItemKind
{
    /// <summary>A box with text.</summary>
    Box,
    /// <summary>Text without a frame.</summary>
    Label,
    /// <summary>A clickable button.</summary>
    Button,
    /// <summary>An on/off switch with a caption.</summary>
    Toggle,
    /// <summary>An editable one-line text.</summary>
    TextField,
    /// <summary>A line segment from <see cref="GuiLines"/>, in GUI pixels.</summary>
    Line,
}
