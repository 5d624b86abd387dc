/*
 * Draws GUI items in list order, so later ones land on top. Draw sends lines straight to raylib;
 * for other kinds it fills the background, then places the text with a font from FontFor. The font
 * cache is keyed by text size and emptied by Unload, but the font file's bytes stay in memory, so
 * fonts can be built again afterwards.
 */
using System.Numerics;
using Raylib_cs;
using Reef.Graphics;

namespace Reef.Gui;

/// <summary>
/// Draws a pass's elements with raylib into the window's back buffer. Keeps one raylib font per text size,
/// rebuilt when text asks for characters it lacks; the fonts belong to the window's context and go with it.
/// </summary>
internal static class GuiRenderer
{
    private static readonly Dictionary<int, (Font Font, HashSet<int> Codepoints)> Fonts = [];
    private static byte[]? fontData;
    private static bool fontRead;

    public static void Draw(IReadOnlyList<GuiItem> items)
    {
        GameWindow.FlushRaylibBatch();
        foreach (var item in items)
        {
            if (item.Kind == GuiItemKind.Line)
            {
                Raylib.DrawLineV(new Vector2(item.From.x, item.From.y), new Vector2(item.To.x, item.To.y), ToRaylib(item.TextColor));
                continue;
            }
            var r = item.Rect;
            if (item.Background.a > 0f)
                Raylib.DrawRectangle((int)r.x, (int)r.y, (int)r.width, (int)r.height, ToRaylib(item.Background));
            if (item.Text.Length == 0) continue;
            var font = FontFor(item.FontSize, item.Text);
            var size = Raylib.MeasureTextEx(font, item.Text, item.FontSize, 1f);
            // The alignment number is read as a 3 by 3 grid, row by row: 5 gives column 2, row 1,
            // so right-aligned and vertically centred.
            var col = (int)item.Alignment % 3;
            var row = (int)item.Alignment / 3;
            var x = col switch { 0 => r.x + 4, 1 => r.x + (r.width - size.X) / 2, _ => r.x + r.width - size.X - 4 };
            var y = row switch { 0 => r.y + 4, 1 => r.y + (r.height - size.Y) / 2, _ => r.y + r.height - size.Y - 4 };
            Raylib.DrawTextEx(font, item.Text, new Vector2(x + item.ContentOffset.x, y + item.ContentOffset.y),
                item.FontSize, 1f, ToRaylib(item.TextColor));
        }
        Rlgl.DrawRenderBatchActive();
    }

    public static void Unload()
    {
        foreach (var (font, _) in Fonts.Values) Raylib.UnloadFont(font);
        Fonts.Clear();
    }

    private static Font FontFor(int size, string text)
    {
        if (!fontRead)
        {
            // Set before the read, so a null result is remembered and not retried.
            fontRead = true;
            fontData = TextFonts.ReadFont(TextFonts.FontPath);
        }
        if (fontData is null) return Raylib.GetFontDefault();
        Fonts.TryGetValue(size, out var entry);
        var set = entry.Codepoints ?? [];
        var grew = entry.Codepoints is null;
        // A new size starts with printable ASCII, 32 to 126, so plain text needs no rebuild.
        if (grew) for (var c = 32; c < 127; c++) set.Add(c);
        // Adds to the cached set in place; one new character forces a rebuild, while control
        // characters such as line breaks are skipped.
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && set.Add(rune.Value)) grew = true;
        if (!grew) return entry.Font;
        if (entry.Codepoints is not null) Raylib.UnloadFont(entry.Font);
        var codepoints = set.ToArray();
        var font = Raylib.LoadFontFromMemory(".ttf", fontData, size, codepoints, codepoints.Length);
        Fonts[size] = (font, set);
        return font;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, so 0.5 becomes 128; clamping makes 1.2 give
    /// 255 instead of wrapping.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(Mathematics.Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));
}
