using Reef.Mathematics;

namespace Reef.Gui;

/// <summary>
/// One element of a GUI pass as it will be drawn: its kind, rectangle in GUI pixels (origin top-left), text,
/// final text colour and the style values in force when it was made (a copy, so later style changes do not
/// alter it). A line keeps its two ends in <see cref="From"/> and <see cref="To"/>.
/// </summary>
public readonly record struct GuiItem(
    GuiItemKind Kind,
    Rect Rect,
    string Text,
    Color TextColor,
    Color Background,
    GuiAlignment Alignment,
    int FontSize,
    Vector2 ContentOffset,
    Vector2 From,
    Vector2 To);
