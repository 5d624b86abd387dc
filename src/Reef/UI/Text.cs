using System.Text;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.UI;

/// <summary>
/// Draws a string inside its rectangle from the font atlas of its pixel size (font size times the canvas scale),
/// aligned by <see cref="alignment"/>, wrapping at the rectangle's width when <see cref="wrap"/> is on.
/// </summary>
public class Text : Graphic
{
    private readonly List<(int Start, int End, float Width)> lines = [];

    /// <summary>The string shown; '\n' starts a new line.</summary>
    public string text = "";

    /// <summary>Line height in canvas units.</summary>
    public int fontSize = 14;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Multiplier of the line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public bool wrap = true;

    /// <summary>The width the text needs on one line per '\n', in canvas units (0 without a window).</summary>
    public float preferredWidth
    {
        get
        {
            var atlas = AtlasFor(1f);
            if (atlas is null) return 0f;
            Layout(atlas, fontSize / (float)atlas.LineHeight, float.PositiveInfinity);
            var widest = 0f;
            foreach (var line in lines) widest = Math.Max(widest, line.Width);
            return widest;
        }
    }

    internal override void Draw(GLDevice device, float canvasScale)
    {
        var rt = rectTransform;
        if (rt is null || string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var atlas = AtlasFor(canvasScale);
        if (atlas is null) return;
        var k = fontSize / (float)atlas.LineHeight;
        var r = rt.rect;
        Layout(atlas, k, wrap ? r.width : float.PositiveInfinity);
        var lineHeight = fontSize * lineSpacing;
        var total = lines.Count * lineHeight;
        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var top = row switch
        {
            0 => r.yMax,
            1 => r.center.y + total * 0.5f,
            _ => r.yMin + total,
        };
        var m = rt.localToWorldMatrix;
        Color32 c = color;
        var tex = atlas.Texture;
        var tw = (float)tex.width;
        var th = (float)tex.height;
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, end, width) = lines[li];
            var pen = column switch
            {
                0 => r.xMin,
                1 => r.center.x - width * 0.5f,
                _ => r.xMax - width,
            };
            var lineTop = top - li * lineHeight;
            for (var i = start; i < end;)
            {
                var rune = Rune.GetRuneAt(text, i);
                i += rune.Utf16SequenceLength;
                if (!atlas.TryGetGlyph(rune.Value, out var g))
                {
                    pen += fontSize * 0.5f;
                    continue;
                }
                if (g.Width > 0 && g.Height > 0)
                {
                    var x0 = pen + g.OffsetX * k;
                    var y1 = lineTop - g.OffsetY * k;
                    // The atlas is laid out top row first: v grows downwards in it.
                    EmitLocalQuad(device, tex, m, x0, y1 - g.Height * k, x0 + g.Width * k, y1,
                        g.X / tw, (g.Y + g.Height) / th, (g.X + g.Width) / tw, g.Y / th, c);
                }
                pen += g.Advance * k;
            }
        }
    }

    private FontAtlas? AtlasFor(float canvasScale)
    {
        var atlas = TextFonts.Get((int)MathF.Round(fontSize * Math.Max(0.01f, canvasScale)));
        atlas?.Require(text);
        return atlas;
    }

    // Splits the text into lines (start, end, width), wrapping at spaces when a line outgrows maxWidth,
    // or between any two characters when a word alone is wider (CJK text has no spaces).
    private void Layout(FontAtlas atlas, float k, float maxWidth)
    {
        lines.Clear();
        var s = text;
        int lineStart = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f;
        for (var i = 0; i < s.Length;)
        {
            if (s[i] == '\n')
            {
                lines.Add((lineStart, i, width));
                i++;
                lineStart = i;
                lastSpace = -1;
                width = 0f;
                continue;
            }
            var rune = Rune.GetRuneAt(s, i);
            var advance = atlas.TryGetGlyph(rune.Value, out var g) ? g.Advance * k : fontSize * 0.5f;
            if (width + advance > maxWidth && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    lines.Add((lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = MeasureRange(atlas, k, lineStart, i);
                }
                else
                {
                    lines.Add((lineStart, i, width));
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
                continue;
            }
            if (rune.Value == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += advance;
            i += rune.Utf16SequenceLength;
        }
        lines.Add((lineStart, s.Length, width));
    }

    private float MeasureRange(FontAtlas atlas, float k, int start, int end)
    {
        var width = 0f;
        for (var i = start; i < end;)
        {
            var rune = Rune.GetRuneAt(text, i);
            width += atlas.TryGetGlyph(rune.Value, out var g) ? g.Advance * k : fontSize * 0.5f;
            i += rune.Utf16SequenceLength;
        }
        return width;
    }
}
