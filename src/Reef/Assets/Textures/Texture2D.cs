using Reef.Core;
using Reef.Mathematics;
using StbImageSharp;
using StbImageWriteSharp;

namespace Reef.Assets;

/// <summary>
/// A texture whose pixels live on the CPU side as RGBA bytes, rows bottom-up (pixel (0, 0) is the lower left).
/// Changes reach the GPU after <see cref="Apply"/>, at the next draw; decoding needs no window.
/// </summary>
public sealed class Texture2D : Texture
{
    private static Texture2D? white;
    private int w;
    private int h;
    private byte[] pixels;
    // Float formats keep full-precision values here (four per pixel); the bytes stay an 8-bit mirror of them.
    private float[]? values;

    /// <summary>Makes a texture of a size and format, all pixels transparent black (mip chains are not kept).</summary>
    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain = false) : this(width, height)
    {
        format = textureFormat;
        if (textureFormat is TextureFormat.RFloat or TextureFormat.RGBAHalf or TextureFormat.RGBAFloat) values = new float[width * height * 4];
    }

    /// <summary>Makes a texture of the given size, all pixels transparent black.</summary>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        w = width;
        h = height;
        pixels = new byte[width * height * 4];
    }

    /// <inheritdoc />
    public override int width => w;

    /// <summary>A copy with pixels of its own, so that changing one texture leaves the other as it was.</summary>
    protected override Core.Object CreateCopy()
    {
        var copy = (Texture2D)base.CreateCopy();
        copy.pixels = (byte[])pixels.Clone();
        copy.values = (float[]?)values?.Clone();
        return copy;
    }

    /// <inheritdoc />
    public override int height => h;

    /// <summary>A shared 1x1 opaque white texture, drawn where no texture is given.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (white is null || white.IsDestroyed)
            {
                var t = new Texture2D(1, 1) { name = "WhiteTexture" };
                t.SetPixel(0, 0, Color.white);
                t.Apply();
                white = t;
            }
            return white;
        }
    }

    /// <summary>How the pixels are stored on the GPU.</summary>
    public TextureFormat format { get; } = TextureFormat.RGBA32;

    /// <summary>The raw RGBA bytes, bottom row first; the device uploads from here.</summary>
    internal ReadOnlySpan<byte> RawPixels => pixels;

    /// <summary>The float values (RGBA per pixel, bottom row first) of a float format, else empty.</summary>
    internal ReadOnlySpan<float> RawValues => values;

    /// <summary>Replaces size and content with a decoded PNG (or JPEG, BMP, TGA); false and a warning when the bytes do not decode.</summary>
    public bool LoadImage(byte[] data)
    {
        if (data is null || data.Length == 0)
        {
            Debug.LogWarning("Texture2D.LoadImage: no image data");
            return false;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            Debug.LogWarning("Texture2D.LoadImage: cannot decode image (" + e.Message + ")");
            return false;
        }
        if (image.Width <= 0 || image.Height <= 0)
        {
            Debug.LogWarning("Texture2D.LoadImage: image has no pixels");
            return false;
        }
        w = image.Width;
        h = image.Height;
        pixels = FlipRows(image.Data, w, h);
        if (values is not null)
        {
            values = new float[pixels.Length];
            for (var i = 0; i < pixels.Length; i++) values[i] = pixels[i] / 255f;
        }
        Apply();
        return true;
    }

    /// <summary>Encodes the pixels as PNG bytes (top row first, as PNG stores them).</summary>
    public byte[] EncodeToPNG() => EncodePng(pixels, w, h);

    /// <summary>The colour at (x, y), clamped to the edges.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(Math.Clamp(x, 0, w - 1), Math.Clamp(y, 0, h - 1));
        var c = values is null ? (Color)new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3])
            : new Color(values[i], values[i + 1], values[i + 2], values[i + 3]);
        // Single-channel formats hold red only.
        return format is TextureFormat.R8 or TextureFormat.RFloat ? new Color(c.r, 0f, 0f, 1f) : c;
    }

    /// <summary>The 8-bit colour at (x, y), clamped to the edges.</summary>
    public Color32 GetPixel32(int x, int y)
    {
        var i = Index(Math.Clamp(x, 0, w - 1), Math.Clamp(y, 0, h - 1));
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Every pixel, bottom row first.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[w * h];
        for (var i = 0; i < result.Length; i++) result[i] = GetPixel(i % w, i / w);
        return result;
    }

    /// <summary>Every pixel as 8-bit colours, bottom row first.</summary>
    public Color32[] GetPixels32()
    {
        var result = new Color32[w * h];
        for (var i = 0; i < result.Length; i++) result[i] = new Color32(pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]);
        return result;
    }

    /// <summary>Sets the colour at (x, y); outside the texture nothing changes. Visible after <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        Store(Index(x, y), color);
    }

    /// <summary>Sets every pixel, bottom row first; the array must hold width x height colours.</summary>
    public void SetPixels(Color[] colors)
    {
        CheckLength(colors.Length);
        for (var i = 0; i < colors.Length; i++) Store(i * 4, colors[i]);
    }

    /// <summary>Sets every pixel from 8-bit colours, bottom row first; the array must hold width x height colours.</summary>
    public void SetPixels32(Color32[] colors)
    {
        CheckLength(colors.Length);
        for (var i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            pixels[i * 4] = c.r;
            pixels[i * 4 + 1] = c.g;
            pixels[i * 4 + 2] = c.b;
            pixels[i * 4 + 3] = c.a;
            if (values is not null) StoreValues(i * 4, c);
        }
    }

    /// <summary>Replaces the content with raw RGBA bytes, bottom row first (read-backs use this).</summary>
    internal void SetRawPixels(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        w = width;
        h = height;
        pixels = rgba;
        if (values is not null)
        {
            values = new float[width * height * 4];
            for (var i = 0; i < rgba.Length; i++) values[i] = rgba[i] / 255f;
        }
        Apply();
    }

    /// <summary>Marks the CPU-side pixels for upload at the next draw.</summary>
    public void Apply() => ContentVersion++;

    /// <summary>PNG bytes from bottom-up RGBA rows.</summary>
    internal static byte[] EncodePng(byte[] rgbaBottomUp, int width, int height)
    {
        var topDown = FlipRows(rgbaBottomUp, width, height);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(topDown, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    private static byte[] FlipRows(byte[] source, int width, int height)
    {
        var stride = width * 4;
        var result = new byte[source.Length];
        for (var y = 0; y < height; y++) Buffer.BlockCopy(source, y * stride, result, (height - 1 - y) * stride, stride);
        return result;
    }

    private int Index(int x, int y) => (y * w + x) * 4;

    private void Store(int i, Color color)
    {
        Color32 c = color;
        pixels[i] = c.r;
        pixels[i + 1] = c.g;
        pixels[i + 2] = c.b;
        pixels[i + 3] = c.a;
        if (values is not null) StoreValues(i, color);
    }

    private void StoreValues(int i, Color color)
    {
        values![i] = color.r;
        values[i + 1] = color.g;
        values[i + 2] = color.b;
        values[i + 3] = color.a;
    }

    private void CheckLength(int length)
    {
        if (length != w * h) throw new ArgumentException($"expected {w * h} colours, got {length}");
    }
}
