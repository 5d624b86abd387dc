/*
 * Decides whether PNG bytes may go on to the image decoder, and reports the size they claim.
 * TryCheck expects HasSignature to have matched, then walks the chunks once: TryHeader judges the
 * first, and the lengths of the image data chunks are added up. RawLength then works out how many
 * bytes the pixels need when inflated. Only when the compressed data is large enough to threaten
 * the budget does TryInflatedLength walk the chunks again and inflate them to compare. Refusals
 * come back as false with a message, not as exceptions for bad data.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Reef.Assets;

// Walks a PNG's chunks: IHDR first with a valid size, colour type and depth; every chunk inside the bytes
// present; image data present; IEND last. When the image data could inflate to more than the pixel budget
// allows (a small file can inflate a thousandfold), it is inflated once here, counting, and refused when it
// holds more (or less) than the image's rows need.
internal static class PngCheck
{
    /// <summary>
    /// Its length is also the offset at which both chunk walks start.
    /// </summary>
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // Deflate's best ratio is a little over 1032:1.
    private const long MaxInflateRatio = 1033;

    public static bool HasSignature(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>
    /// On success error is empty. After a refusal width and height may already hold the claimed
    /// size, so callers must go by the result.
    /// </summary>
    public static bool TryCheck(ReadOnlySpan<byte> data, long maxPixelBytes, out int width, out int height, out string error)
    {
        width = height = 0;
        var pos = Signature.Length;
        var first = true;
        var channels = 0;
        var depth = 0;
        var interlaced = false;
        long dataBytes = 0;
        var dataChunks = 0;
        var ended = false;
        while (!ended)
        {
            // A chunk opens with a 4-byte length and a 4-byte type. Running out exactly on a chunk
            // boundary means IEND is missing; anything else is a chunk cut short.
            if (data.Length - pos < 8)
            {
                error = pos == data.Length ? "PNG ends without an IEND chunk" : "PNG chunk at byte " + pos + " is cut off";
                return false;
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(pos, 4));
            var type = data.Slice(pos + 4, 4);
            var name = ChunkName(type);
            // After length and type: the data, then a 4-byte CRC.
            var left = data.Length - pos - 8;
            // The sum is done in long, so a length near the top of the unsigned range cannot wrap
            // round. With 20 bytes left a length of 16 passes and 17 does not. The int casts below
            // rely on this test.
            if (length > int.MaxValue || length + 4L > left)
            {
                error = "PNG chunk " + name + " at byte " + pos + " runs past the end of the data (claims " + length + " bytes, " +
                        left + " follow)";
                return false;
            }
            var body = data.Slice(pos + 8, (int)length);
            // One comparison covers two faults: the first chunk is not IHDR, or a later one is.
            if (first != type.SequenceEqual("IHDR"u8))
            {
                error = first ? "PNG does not start with an IHDR chunk" : "PNG has a second IHDR chunk";
                return false;
            }
            if (first)
            {
                if (!TryHeader(body, maxPixelBytes, out width, out height, out channels, out depth, out interlaced, out error)) return false;
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // Each length was found to lie inside data, so the sum stays below data.Length.
                dataBytes += length;
                dataChunks++;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
            }
            // The 12 bytes are length, type and CRC. The header chunk, with 13 bytes of data,
            // moves pos from 8 to 33.
            pos += 12 + (int)length;
        }
        if (dataChunks == 0)
        {
            error = "PNG has no image data (IDAT)";
            return false;
        }
        // The total for all rows, not for one. As for the test below, under the default budget of
        // 268435456 bytes up to 129929 bytes of image data skip the inflating pass, and 129930 go
        // through it.
        var rowBytes = RawLength(width, height, channels, depth, interlaced);
        // The decoder grows its inflate buffer by doubling from the expected size, so it never holds more than
        // twice what the stream inflates to; skip the extra pass when even the worst ratio stays inside the budget.
        if (2 * (dataBytes * MaxInflateRatio + 1024) > maxPixelBytes &&
            !TryInflatedLength(data, dataBytes, rowBytes, out error))
        {
            return false;
        }
        error = "";
        return true;
    }

    private static bool TryHeader(ReadOnlySpan<byte> body, long maxPixelBytes, out int width, out int height, out int channels,
        out int depth, out bool interlaced, out string error)
    {
        width = height = channels = depth = 0;
        interlaced = false;
        // Width and height take 4 bytes each; depth, colour type, compression, filter and
        // interlace take one each.
        if (body.Length != 13)
        {
            error = "PNG header chunk holds " + body.Length + " bytes, not 13";
            return false;
        }
        var w = BinaryPrimitives.ReadUInt32BigEndian(body);
        var h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        // The sizes are unsigned, so one with the top bit set counts as huge, not negative. Four
        // bytes per pixel are counted whatever the colour type: 8192 x 8192 just fits the default
        // budget. A zero side is refused here too.
        if (!ImageCheck.FitsBudget(w, h, maxPixelBytes, out error)) return false;
        width = (int)w;
        height = (int)h;
        depth = body[8];
        var colorType = body[9];
        // Samples per pixel; a palette image (3) stores one index, and 0 marks an unknown type.
        channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        var depthFits = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (channels == 0 || !depthFits)
        {
            error = "PNG colour type " + colorType + " with " + depth + "-bit samples is not valid";
            return false;
        }
        if (body[10] != 0 || body[11] != 0 || body[12] > 1)
        {
            error = "PNG compression, filter or interlace method is not valid";
            return false;
        }
        interlaced = body[12] == 1;
        return true;
    }

    // Bytes the inflated image data holds: one filter byte per row plus the packed samples, per interlace pass.
    private static long RawLength(int width, int height, int channels, int depth, bool interlaced)
    {
        if (!interlaced) return Rows(width, height, channels, depth);
        // The seven Adam7 passes: the first column and row of each, then the step between its
        // columns and rows.
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0];
        ReadOnlySpan<int> y0 = [0, 0, 4, 0, 2, 0, 1];
        ReadOnlySpan<int> dx = [8, 8, 4, 4, 2, 2, 1];
        ReadOnlySpan<int> dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (var p = 0; p < 7; p++)
        {
            // Rounds up the count of columns the pass touches. For width 3 the second pass gives
            // (3 - 4 + 8 - 1) / 8 = 0, as it starts at column 4.
            var w = ((long)width - x0[p] + dx[p] - 1) / dx[p];
            var h = ((long)height - y0[p] + dy[p] - 1) / dy[p];
            // An empty pass stores nothing, not even filter bytes; without this test a pass of no
            // width would still add one byte per row.
            if (w > 0 && h > 0) total += Rows(w, h, channels, depth);
        }
        return total;
    }

    /// <summary>
    /// Samples are packed and each row is rounded up to whole bytes: 10 one-bit pixels take 2
    /// bytes, plus the filter byte makes 3 per row.
    /// </summary>
    private static long Rows(long width, long height, int channels, int depth) => height * (1 + (width * channels * depth + 7) / 8);

    private static bool TryInflatedLength(ReadOnlySpan<byte> data, long dataBytes, long expected, out string error)
    {
        // The image data chunks form one zlib stream that may be split anywhere, so they are
        // joined before inflating. A rented array can be longer than asked for, which is why the
        // stream below is limited to the at bytes copied.
        var joined = ArrayPool<byte>.Shared.Rent((int)dataBytes);
        var scratch = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            var at = 0;
            for (var pos = Signature.Length; pos < data.Length;)
            {
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.Slice(pos, 4));
                if (data.Slice(pos + 4, 4).SequenceEqual("IDAT"u8))
                {
                    data.Slice(pos + 8, length).CopyTo(joined.AsSpan(at));
                    at += length;
                }
                pos += 12 + length;
            }
            long inflated = 0;
            using (var zlib = new ZLibStream(new MemoryStream(joined, 0, at, writable: false), CompressionMode.Decompress))
            {
                int read;
                // Read may return fewer bytes than asked for; only 0 means the end. The scratch
                // content is overwritten each time, since only the count matters.
                while ((read = zlib.Read(scratch, 0, scratch.Length)) > 0)
                {
                    inflated += read;
                    // Tested after every read, so a stream that inflates enormously is dropped at
                    // most one buffer past the expected length.
                    if (inflated > expected)
                    {
                        error = "PNG image data inflates to more than the " + expected + " bytes its size needs";
                        return false;
                    }
                }
            }
            // The length must match exactly: a 2 x 2 image with three 8-bit channels needs 2 * (1
            // + 6) = 14 bytes, and 13 is refused.
            if (inflated < expected)
            {
                error = "PNG image data inflates to " + inflated + " bytes; its size needs " + expected;
                return false;
            }
            error = "";
            return true;
        }
        catch (InvalidDataException e)
        {
            // Damaged compressed data is an ordinary refusal for the caller, so the exception
            // becomes a message.
            error = "PNG image data does not inflate (" + e.Message + ")";
            return false;
        }
        finally
        {
            // Runs on every way out, after the stream that reads joined has been disposed; neither
            // array may be touched once returned.
            ArrayPool<byte>.Shared.Return(scratch);
            ArrayPool<byte>.Shared.Return(joined);
        }
    }

    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        Span<char> chars = stackalloc char[4];
        // Bytes outside printable ASCII become '?', so a damaged type still gives a readable
        // message.
        for (var i = 0; i < 4; i++) chars[i] = type[i] is >= 0x20 and < 0x7F ? (char)type[i] : '?';
        return new string(chars);
    }
}
