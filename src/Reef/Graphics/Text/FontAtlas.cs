using System.Runtime.InteropServices;
using Raylib_cs;

namespace Reef.Graphics;

/// <summary>
/// Glyphs of one font at one pixel size, rasterised by raylib into a GL texture of the window's context.
/// The codepoint set grows as text asks for new characters; the atlas is then rebuilt once with the union.
/// Owns the raylib font until <see cref="Dispose"/>.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly byte[]? fontData;
    private readonly HashSet<int> requested = [];
    private readonly Dictionary<int, int> glyphIndex = [];
    private Font font;
    private bool ownsFont;

    public FontAtlas(byte[]? fontData, int pixelSize)
    {
        this.fontData = fontData;
        PixelSize = pixelSize;
        for (var c = 32; c < 127; c++) requested.Add(c);
        Build();
    }

    /// <summary>The size glyphs were rasterised at; with the default font, its own base size.</summary>
    public int PixelSize { get; }

    /// <summary>The height of a line at <see cref="PixelSize"/>, in atlas pixels.</summary>
    public int LineHeight => font.BaseSize;

    /// <summary>The atlas texture as the device sees it.</summary>
    public ExternalTexture Texture { get; private set; } = null!;

    /// <summary>Whether the font came from a file (false: raylib's built-in font).</summary>
    public bool IsFileFont => ownsFont;

    /// <summary>Adds the characters of <paramref name="text"/>; rebuilds the atlas when some were new.</summary>
    public void Require(string text)
    {
        if (fontData is null) return;
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && requested.Add(rune.Value)) grew = true;
        }
        if (grew) Build();
    }

    /// <summary>Glyph metrics of a codepoint in atlas pixels; false when the font lacks it.</summary>
    public bool TryGetGlyph(int codepoint, out GlyphMetrics glyph)
    {
        if (!glyphIndex.TryGetValue(codepoint, out var i))
        {
            glyph = default;
            return false;
        }
        var info = font.Glyphs[i];
        var rec = font.Recs[i];
        glyph = new GlyphMetrics(rec.X, rec.Y, rec.Width, rec.Height, info.OffsetX, info.OffsetY,
            info.AdvanceX != 0 ? info.AdvanceX : rec.Width);
        return true;
    }

    public void Dispose()
    {
        if (ownsFont) Raylib.UnloadFont(font);
        ownsFont = false;
    }

    private void Build()
    {
        Dispose();
        if (fontData is not null)
        {
            var codepoints = requested.ToArray();
            var loaded = Raylib.LoadFontFromMemory(".ttf", fontData, PixelSize, codepoints, codepoints.Length);
            if (loaded.GlyphCount > 0 && loaded.Texture.Id != 0)
            {
                font = loaded;
                ownsFont = true;
            }
        }
        if (!ownsFont) font = Raylib.GetFontDefault();
        glyphIndex.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var value = font.Glyphs[i].Value;
            // raylib puts a blank glyph in place of a codepoint the font lacks; only the first entry of a value counts.
            if (value == 32 || font.Recs[i].Width > 0 || font.Glyphs[i].AdvanceX > 0) glyphIndex.TryAdd(value, i);
        }
        Texture = new ExternalTexture(font.Texture.Id, font.Texture.Width, font.Texture.Height, "FontAtlas " + PixelSize);
        Texture.filterMode = Assets.FilterMode.Bilinear;
    }
}

/// <summary>Where a glyph sits in the atlas (x, y from the atlas's top, as raylib lays it out) and how it is placed on a line.</summary>
[StructLayout(LayoutKind.Auto)]
internal readonly record struct GlyphMetrics(float X, float Y, float Width, float Height, float OffsetX, float OffsetY, float Advance);
