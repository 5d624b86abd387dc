using BenchmarkDotNet.Attributes;
using Reef.Assets;
using Reef.Mathematics;
using StbImageSharp;
using StbImageWriteSharp;

namespace Shoal.Benchmarks.Textures;

/// <summary>
/// <see cref="Texture2D.LoadImage"/> (header walk, pixel budget, and for a PNG whose data could inflate past the
/// budget a counting inflate, then the decode and the row flip) beside the bare decoder on the same bytes: a
/// small sprite sheet PNG, a 1024 x 1024 PNG of noise (its data large enough to be measured before decoding)
/// and a 1024 x 1024 JPEG.
/// </summary>
[MemoryDiagnoser]
public class ImageLoadBenchmarks
{
    private byte[] data = [];

    [Params("png-128", "png-noise-1024", "jpeg-1024")]
    public string Image { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        data = Image switch
        {
            "png-128" => Png(128, 128, (x, y) => new Color32((byte)(x * 2), (byte)(y * 2), 90, 255)),
            "png-noise-1024" => Png(1024, 1024, (_, _) => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255)),
            _ => Jpeg(1024, 1024, random),
        };
    }

    [Benchmark(Baseline = true)]
    public int Decoder() => ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Width;

    [Benchmark]
    public int LoadImage()
    {
        var texture = new Texture2D(1, 1);
        if (!texture.LoadImage(data)) throw new InvalidOperationException("the image did not load");
        return texture.width;
    }

    private static byte[] Png(int width, int height, Func<int, int, Color32> pixel)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++) pixels[y * width + x] = pixel(x, y);
        }
        texture.SetPixels32(pixels);
        return texture.EncodeToPNG();
    }

    private static byte[] Jpeg(int width, int height, Random random)
    {
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, 85);
        return stream.ToArray();
    }
}
