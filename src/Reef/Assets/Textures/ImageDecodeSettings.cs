namespace Reef.Assets;

/// <summary>
/// Bounds on decoding images from outside bytes. An image whose decoded pixels (width x height x 4 bytes) would
/// exceed <see cref="MaxPixelBytes"/> is refused from its header, before the decoder sees it.
/// </summary>
public static class ImageDecodeSettings
{
    static ImageDecodeSettings() => Reef.Core.StaticState.Register(typeof(ImageDecodeSettings), Reset, Reef.Core.ResetScope.Engine);

    /// <summary>The default bound: 256 MiB of RGBA pixels, e.g. 8192 x 8192.</summary>
    public const long DefaultMaxPixelBytes = 256L * 1024 * 1024;

    private static long maxPixelBytes = DefaultMaxPixelBytes;

    /// <summary>The largest decoded size accepted, in bytes of RGBA pixels; at least 4 (one pixel).</summary>
    public static long MaxPixelBytes
    {
        get => Volatile.Read(ref maxPixelBytes);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 4L);
            Volatile.Write(ref maxPixelBytes, value);
        }
    }

    internal static void Reset() => Volatile.Write(ref maxPixelBytes, DefaultMaxPixelBytes);
}
