/*
 * Maps a render texture format to the three values GL needs to allocate its storage, through a
 * single switch with no state.
 */
using Silk.NET.OpenGL;

namespace Reef.Graphics;

/// <summary>The GL storage of each render texture format.</summary>
internal static class TargetFormats
{
    /// <summary>
    /// Internal sets how GL stores the texels; Format and Type describe the matching pixel data in
    /// client memory.
    /// </summary>
    public readonly record struct GlFormat(InternalFormat Internal, PixelFormat Format, PixelType Type);

    /// <summary>
    /// RGHalf, for example, gives two 16-bit float channels, 4 bytes a pixel. A format without its
    /// own arm falls back to 8-bit RGBA.
    /// </summary>
    public static GlFormat Of(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.ARGBHalf => new(InternalFormat.Rgba16f, PixelFormat.Rgba, PixelType.HalfFloat),
        RenderTextureFormat.ARGBFloat => new(InternalFormat.Rgba32f, PixelFormat.Rgba, PixelType.Float),
        RenderTextureFormat.RHalf => new(InternalFormat.R16f, PixelFormat.Red, PixelType.HalfFloat),
        RenderTextureFormat.RFloat => new(InternalFormat.R32f, PixelFormat.Red, PixelType.Float),
        RenderTextureFormat.RGHalf => new(InternalFormat.RG16f, PixelFormat.RG, PixelType.HalfFloat),
        RenderTextureFormat.RGFloat => new(InternalFormat.RG32f, PixelFormat.RG, PixelType.Float),
        RenderTextureFormat.R8 => new(InternalFormat.R8, PixelFormat.Red, PixelType.UnsignedByte),
        _ => new(InternalFormat.Rgba8, PixelFormat.Rgba, PixelType.UnsignedByte),
    };
}
