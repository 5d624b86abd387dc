using Reef.Core;

namespace Reef.Graphics;

/// <summary>
/// The text font and its atlases by pixel size. The font file is a TrueType collection; raylib reads single
/// fonts only, so the first face's table directory is moved to the front of a copy (its tables keep their
/// absolute offsets). Without the file, raylib's built-in font is used.
/// </summary>
internal static class TextFonts
{
    private static readonly Dictionary<int, FontAtlas> Atlases = [];
    private static byte[]? fontData;
    private static bool loaded;

    /// <summary>The font file: a TrueType font or collection with the CJK glyphs the content uses.</summary>
    public static string FontPath { get; set; } = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>The atlas for a pixel size (clamped to 6..160), made on first use; null without a window.</summary>
    public static FontAtlas? Get(int pixelSize)
    {
        if (!GameWindow.IsOpen) return null;
        pixelSize = Math.Clamp(pixelSize, 6, 160);
        if (Atlases.TryGetValue(pixelSize, out var atlas)) return atlas;
        if (!loaded)
        {
            loaded = true;
            fontData = ReadFont(FontPath);
        }
        atlas = new FontAtlas(fontData, pixelSize);
        Atlases[pixelSize] = atlas;
        return atlas;
    }

    /// <summary>Frees every atlas (before the window closes).</summary>
    public static void Unload()
    {
        foreach (var atlas in Atlases.Values) atlas.Dispose();
        Atlases.Clear();
        loaded = false;
        fontData = null;
    }

    /// <summary>The bytes of a single font from a font or collection file, or null (with a warning) when unreadable.</summary>
    internal static byte[]? ReadFont(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Text] font " + path + " not readable (" + e.Message + "); using the built-in font");
            return null;
        }
        if (bytes.Length < 16 || bytes[0] != 't' || bytes[1] != 't' || bytes[2] != 'c' || bytes[3] != 'f') return bytes;
        var first = ReadUInt32(bytes, 12);
        if (first + 12 > bytes.Length)
        {
            Debug.LogWarning("[Text] font collection " + path + " is damaged; using the built-in font");
            return null;
        }
        var tables = (bytes[first + 4] << 8) | bytes[first + 5];
        var directory = 12 + 16 * tables;
        if (first + directory > bytes.Length)
        {
            Debug.LogWarning("[Text] font collection " + path + " is damaged; using the built-in font");
            return null;
        }
        Buffer.BlockCopy(bytes, (int)first, bytes, 0, directory);
        return bytes;
    }

    private static uint ReadUInt32(byte[] b, int at) => (uint)((b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3]);
}
