namespace Reef.Assets;

// The gate in front of the image decoder. The decoder trusts its input: it can spin on a truncated JPEG and it
// sizes its buffers from what headers and chunks claim. So the structure is walked here first (every length
// against the bytes present, the size against the pixel budget) and only bytes that pass are decoded. The
// content is PNG, and photos downloaded at run time are JPEG; other formats the decoder knows are refused.
internal static class ImageCheck
{
    public static bool TryCheck(ReadOnlySpan<byte> data, long maxPixelBytes, out int width, out int height, out string error)
    {
        width = height = 0;
        if (data.Length == 0)
        {
            error = "no image data";
            return false;
        }
        if (PngCheck.HasSignature(data)) return PngCheck.TryCheck(data, maxPixelBytes, out width, out height, out error);
        if (JpegCheck.HasSignature(data)) return JpegCheck.TryCheck(data, maxPixelBytes, out width, out height, out error);
        var other = OtherFormat(data);
        error = other is null ? "not a PNG or JPEG image" : other + " images are not read; only PNG and JPEG";
        return false;
    }

    // Checks a claimed size against the budget without overflowing.
    public static bool FitsBudget(long width, long height, long maxPixelBytes, out string error)
    {
        if (width <= 0 || height <= 0)
        {
            error = "the image claims a size of " + width + " x " + height;
            return false;
        }
        if (width > maxPixelBytes / 4 / height)
        {
            error = "the image claims " + width + " x " + height + " pixels, more than the " + maxPixelBytes +
                    " bytes allowed for decoded images";
            return false;
        }
        error = "";
        return true;
    }

    private static string? OtherFormat(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith("GIF87a"u8) || data.StartsWith("GIF89a"u8)) return "GIF";
        if (data.StartsWith("BM"u8)) return "BMP";
        if (data.StartsWith("8BPS"u8)) return "PSD";
        if (data.StartsWith("#?RADIANCE"u8) || data.StartsWith("#?RGBE"u8)) return "HDR";
        if (data.Length >= 2 && data[0] == (byte)'P' && data[1] is (byte)'5' or (byte)'6') return "PNM";
        if (data.StartsWith((ReadOnlySpan<byte>)[0x53, 0x80, 0xF6, 0x34])) return "PIC";
        return null;
    }
}
