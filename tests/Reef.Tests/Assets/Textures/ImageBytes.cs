using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Reef.Assets;
using Reef.Mathematics;
using StbImageWriteSharp;

namespace Reef.Tests.Assets.Textures;

// Image files built byte by byte, so a test can damage exactly one length, size or marker.
internal static class ImageBytes
{
    public static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A real PNG of the given size (all pixels one colour), written by the engine's encoder.</summary>
    public static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 7), (byte)(i * 13), 200, 255);
        texture.SetPixels32(pixels);
        return texture.EncodeToPNG();
    }

    /// <summary>A real baseline JPEG of the given size.</summary>
    public static byte[] Jpeg(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 31);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream, 80);
        return stream.ToArray();
    }

    /// <summary>A PNG chunk: length, type, data and a CRC field (left zero; nothing here checks it).</summary>
    public static byte[] Chunk(string type, ReadOnlySpan<byte> data, uint? claimedLength = null)
    {
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, claimedLength ?? (uint)data.Length);
        Encoding.ASCII.GetBytes(type, chunk.AsSpan(4));
        data.CopyTo(chunk.AsSpan(8));
        return chunk;
    }

    /// <summary>An IHDR body: size, samples of the colour type and depth, interlaced or not.</summary>
    public static byte[] Header(uint width, uint height, byte colorType = 6, byte depth = 8, bool interlaced = false)
    {
        var body = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(body, width);
        BinaryPrimitives.WriteUInt32BigEndian(body.AsSpan(4), height);
        body[8] = depth;
        body[9] = colorType;
        body[12] = interlaced ? (byte)1 : (byte)0;
        return body;
    }

    /// <summary>A PNG of RGBA 8-bit rows whose image data is <paramref name="raw"/> (filter bytes included), deflated.</summary>
    public static byte[] PngWithRawData(uint width, uint height, byte[] raw, bool interlaced = false)
    {
        using var deflated = new MemoryStream();
        using (var z = new ZLibStream(deflated, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        return [.. PngSignature, .. Chunk("IHDR", Header(width, height, interlaced: interlaced)), .. Chunk("IDAT", deflated.ToArray()), .. Chunk("IEND", [])];
    }

    /// <summary>The bytes of a hex string such as "ff d8 ff".</summary>
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
}
