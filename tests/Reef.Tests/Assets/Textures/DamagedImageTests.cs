using Reef.Assets;
using Reef.Core;
using Reef.Tests.Core;
using static Reef.Tests.Assets.Textures.ImageBytes;

namespace Reef.Tests.Assets.Textures;

// Runs alone (engine collection): the memory figures below are the process's, and the pixel budget is shared.
public sealed class DamagedImageTests : EngineTest
{
    // A guard against a decoder that never returns: long enough never to trip on a slow machine, short enough
    // that a regression fails the run instead of holding it.
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    // The smallest inputs found by fuzzing: a JPEG whose first segment runs past the end (the decoder spun for
    // ever), a GIF header claiming 7936 x 50197 pixels (3.4 GB of native memory), and a 42-byte PNG whose data
    // chunk claims 256 MiB (the decoder allocated twice that before failing).
    private const string JpegCutInItsHeader = "ff d8 ff e0 00 10";
    private const string GifClaimingAHugeScreen = "47 49 46 38 39 61 00 1f 15 c4";
    private const string PngWhoseDataClaims256MiB =
        "89 50 4e 47 0d 0a 1a 0a 00 00 00 0d 49 48 44 52 00 00 00 01 00 00 00 01 08 06 00 00 00 00 00 00 00 " +
        "10 00 00 00 49 44 41 54 78";

    public static TheoryData<string, byte[], string> DamagedImages()
    {
        var png = Png(5, 4);
        var jpeg = Jpeg(9, 7);
        return new()
        {
            { "JPEG cut inside its first segment", Hex(JpegCutInItsHeader), "JPEG segment 0xE0 at byte 2 runs past the end of the data (claims 16 bytes, 2 follow)" },
            { "GIF header claiming 7936 x 50197", Hex(GifClaimingAHugeScreen), "GIF images are not read; only PNG and JPEG" },
            { "PNG data chunk claiming 256 MiB", Hex(PngWhoseDataClaims256MiB), "PNG chunk IDAT at byte 33 runs past the end of the data (claims 268435456 bytes, 1 follow)" },
            {
                "PNG header claiming 100000 x 100000",
                [.. PngSignature, .. Chunk("IHDR", Header(100_000, 100_000)), .. Chunk("IDAT", [0x78, 0x9c]), .. Chunk("IEND", [])],
                "the image claims 100000 x 100000 pixels, more than the 268435456 bytes allowed"
            },
            { "PNG header claiming 0 pixels wide", [.. PngSignature, .. Chunk("IHDR", Header(0, 4))], "the image claims a size of 0 x 4" },
            { "PNG header of 12 bytes", [.. PngSignature, .. Chunk("IHDR", Header(4, 4)[..12])], "PNG header chunk holds 12 bytes, not 13" },
            { "PNG of colour type 5", [.. PngSignature, .. Chunk("IHDR", Header(4, 4, colorType: 5))], "PNG colour type 5 with 8-bit samples is not valid" },
            { "PNG of palette with 16-bit samples", [.. PngSignature, .. Chunk("IHDR", Header(4, 4, colorType: 3, depth: 16))], "PNG colour type 3 with 16-bit samples is not valid" },
            { "PNG whose first chunk is not the header", [.. PngSignature, .. Chunk("IEND", [])], "PNG does not start with an IHDR chunk" },
            { "PNG without image data", [.. PngSignature, .. Chunk("IHDR", Header(4, 4)), .. Chunk("IEND", [])], "PNG has no image data (IDAT)" },
            { "PNG without its end chunk", png[..^12], "PNG ends without an IEND chunk" },
            { "PNG cut inside a chunk's length", png[..(png.Length - 9)], "is cut off" },
            { "PNG with its data cut short", [.. png[..^30], .. png[^12..]], "runs past the end of the data" },
            { "JPEG without a frame header", Hex("ff d8 ff d9"), "JPEG has no frame header" },
            { "JPEG frame of 60000 x 60000", Hex("ff d8 ff c0 00 11 08 ea 60 ea 60 03 01 11 00 02 11 01 03 11 01 ff d9"), "the image claims 60000 x 60000 pixels" },
            { "JPEG of arithmetic coding", Hex("ff d8 ff c9 00 0b 08 00 04 00 04 01 01 11 00 ff d9"), "JPEG coding 0xC9 is not read; only baseline and progressive" },
            { "JPEG whose segment claims a length of 1", Hex("ff d8 ff e0 00 01 ff d9"), "JPEG segment 0xE0 at byte 2 claims a length of 1" },
            { "JPEG scan before its frame", Hex("ff d8 ff da 00 08 01 01 00 00 3f 00 ff d9"), "comes before the frame header" },
            { "JPEG whose scan data runs to the end", jpeg[..^2], "JPEG scan data from byte" },
            { "JPEG ending after its frame", jpeg[..(Array.IndexOf(jpeg, (byte)0xC0) + 40)], "JPEG" },
            { "BMP", [(byte)'B', (byte)'M', 0x46, 0, 0, 0, 0, 0, 0, 0, 0x36, 0, 0, 0], "BMP images are not read; only PNG and JPEG" },
            { "text", "a carp, not a picture"u8.ToArray(), "not a PNG or JPEG image" },
            { "empty", [], "no image data" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedImages))]
    public void A_damaged_image_returns_at_once_with_its_reason_and_leaves_the_texture_as_it_was(string what, byte[] data, string reason)
    {
        var texture = new Texture2D(3, 2);
        var version = texture.ContentVersion;

        var loaded = Run(() => texture.LoadImage(data));

        Assert.False(loaded, what + " decoded");
        var warning = Assert.Single(Log.Messages(LogLevel.Warning));
        Assert.StartsWith("Texture2D.LoadImage: ", warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Equal((3, 2, version), (texture.width, texture.height, texture.ContentVersion));
        // The process is still healthy: the same texture takes a sound image next.
        Assert.True(texture.LoadImage(Png(5, 4)));
        Assert.Equal((5, 4), (texture.width, texture.height));
    }

    [Theory]
    [InlineData(JpegCutInItsHeader)]
    [InlineData(GifClaimingAHugeScreen)]
    [InlineData(PngWhoseDataClaims256MiB)]
    public void A_refused_image_costs_neither_managed_nor_native_memory(string hex)
    {
        var data = Hex(hex);
        var peak = ProcessMemory.StartPeak();
        long allocated = 0;

        var loaded = Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var result = new Texture2D(1, 1).LoadImage(data);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return result;
        });

        Assert.False(loaded);
        Assert.InRange(allocated, 0, 64 * 1024);
        Assert.InRange(peak.Growth(), long.MinValue, 48L * 1024 * 1024);
    }

    [Fact]
    public void Sound_PNG_and_JPEG_images_still_decode()
    {
        var texture = new Texture2D(1, 1);

        Assert.True(texture.LoadImage(Png(33, 17)));
        Assert.Equal((33, 17), (texture.width, texture.height));
        Assert.True(texture.LoadImage(Jpeg(20, 12)));
        Assert.Equal((20, 12), (texture.width, texture.height));
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_pixel_budget_is_a_setting()
    {
        var png = Png(64, 64);
        var texture = new Texture2D(1, 1);

        ImageDecodeSettings.MaxPixelBytes = 64 * 64 * 4 - 1;
        Assert.False(texture.LoadImage(png));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("the image claims 64 x 64 pixels, more than the 16383 bytes allowed", StringComparison.Ordinal));

        ImageDecodeSettings.MaxPixelBytes = 64 * 64 * 4;
        Assert.True(texture.LoadImage(png));
        Assert.Equal((64, 64), (texture.width, texture.height));
        Assert.Throws<ArgumentOutOfRangeException>(() => ImageDecodeSettings.MaxPixelBytes = 3);
    }

    // Rows of a 64 x 64 RGBA image take 64 x (1 + 256) bytes once inflated; a few kilobytes of deflate can
    // claim a thousand times more. Under a budget that small files could exceed, the data is measured first.
    [Theory]
    [InlineData(64 * 257, true, "")]
    [InlineData(64 * 257 - 1, false, "PNG image data inflates to 16447 bytes; its size needs 16448")]
    [InlineData(64 * 257 + 1, false, "PNG image data inflates to more than the 16448 bytes its size needs")]
    [InlineData(16 * 1024 * 1024, false, "PNG image data inflates to more than the 16448 bytes its size needs")]
    public void Image_data_that_inflates_to_more_or_less_than_its_rows_is_refused(int rawLength, bool decodes, string reason)
    {
        ImageDecodeSettings.MaxPixelBytes = 64 * 1024;
        var png = PngWithRawData(64, 64, new byte[rawLength]);
        var texture = new Texture2D(1, 1);
        long allocated = 0;

        var loaded = Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var result = texture.LoadImage(png);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return result;
        });

        Assert.Equal(decodes, loaded);
        if (decodes) Assert.Equal((64, 64), (texture.width, texture.height));
        else Assert.Contains(Log.Messages(LogLevel.Warning), m => m.EndsWith(reason, StringComparison.Ordinal));
        // Counting the inflated bytes keeps none of them.
        Assert.InRange(allocated, 0, 1024 * 1024);
    }

    // Interlaced, the same 64 x 64 image is stored as seven smaller passes: 8x8, 8x8, 16x8, 16x16, 32x16, 32x32
    // and 64x32 pixels, each row with its filter byte.
    [Theory]
    [InlineData(8 * 33 + 8 * 33 + 8 * 65 + 16 * 65 + 16 * 129 + 32 * 129 + 32 * 257, true)]
    [InlineData(64 * 257, false)]
    public void An_interlaced_image_needs_the_rows_of_its_seven_passes(int rawLength, bool decodes)
    {
        ImageDecodeSettings.MaxPixelBytes = 64 * 1024;
        var texture = new Texture2D(1, 1);

        Assert.Equal(decodes, texture.LoadImage(PngWithRawData(64, 64, new byte[rawLength], interlaced: true)));

        if (decodes) Assert.Equal((64, 64), (texture.width, texture.height));
        else Assert.Contains(Log.Messages(LogLevel.Warning), m => m.EndsWith("its size needs 16504", StringComparison.Ordinal));
    }

    [Fact]
    public void Image_data_that_does_not_inflate_is_refused_when_it_is_measured()
    {
        ImageDecodeSettings.MaxPixelBytes = 64 * 1024;
        // Long enough that its worst inflation would pass the budget, so it is measured rather than trusted.
        byte[] garbage = [0x78, 0x9c, .. Enumerable.Repeat((byte)0xFF, 64)];
        byte[] png = [.. PngSignature, .. Chunk("IHDR", Header(64, 64)), .. Chunk("IDAT", garbage), .. Chunk("IEND", [])];

        Assert.False(new Texture2D(1, 1).LoadImage(png));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("PNG image data does not inflate", StringComparison.Ordinal));
    }

    // Beyond the table: random damage to sound files (flipped bits, bytes set to 00/FF/7F/80, cuts, splices,
    // inserted fill) always comes back, decoded or refused with a warning, and never throws.
    [Fact]
    public void Randomly_damaged_PNG_and_JPEG_files_always_come_back()
    {
        var random = new Random(22);
        var sources = new[] { Png(21, 13), Jpeg(21, 13) };
        var results = new List<bool>();

        Run(() =>
        {
            foreach (var source in sources)
            {
                for (var i = 0; i < 400; i++)
                {
                    Log.Clear();
                    var texture = new Texture2D(2, 2);
                    var loaded = texture.LoadImage(Mutate(source, random));
                    Assert.True(loaded ? texture.width > 0 && texture.height > 0 : Log.Messages(LogLevel.Warning).Count == 1);
                    results.Add(loaded);
                }
            }
            return true;
        });

        // Both outcomes occur, so the damage reaches past the checks into the decoder as well.
        Assert.Contains(true, results);
        Assert.Contains(false, results);
    }

    private static byte[] Mutate(byte[] source, Random random)
    {
        var b = (byte[])source.Clone();
        for (var k = random.Next(1, 4); k > 0; k--)
        {
            switch (random.Next(5))
            {
                case 0:
                    b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    b[random.Next(b.Length)] = (byte)(random.Next(4) switch { 0 => 0x00, 1 => 0xFF, 2 => 0x7F, _ => 0x80 });
                    break;
                case 2:
                    b = b[..random.Next(1, b.Length)];
                    break;
                case 3:
                    var from = random.Next(b.Length);
                    b = [.. b[..from], .. b[random.Next(from, b.Length)..]];
                    break;
                default:
                    var at = random.Next(b.Length);
                    b = [.. b[..at], .. Enumerable.Repeat((byte)0xFF, random.Next(1, 4)), .. b[at..]];
                    break;
            }
            if (b.Length == 0) b = [0];
        }
        return b;
    }

    private static T Run<T>(Func<T> call)
    {
        var task = Task.Run(call);
        Assert.True(task.Wait(Hang), "the call did not return");
        return task.Result;
    }
}
