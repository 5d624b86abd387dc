using System.Buffers.Binary;

namespace Reef.Assets;

// Walks a JPEG's markers from the start to the end marker: every segment's length inside the bytes present,
// one frame header of a coding the decoder reads (baseline or progressive Huffman) with a size inside the
// budget, scans only after it, and every scan's coded data ending at a marker. The decoder is never handed a
// stream that runs out in the middle, which is where it can spin.
internal static class JpegCheck
{
    public static bool HasSignature(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    public static bool TryCheck(ReadOnlySpan<byte> data, long maxPixelBytes, out int width, out int height, out string error)
    {
        width = height = 0;
        var pos = 2;
        var framed = false;
        var scans = 0;
        while (true)
        {
            if (pos >= data.Length || data[pos] != 0xFF)
            {
                error = pos >= data.Length ? "JPEG ends without an end marker" : "JPEG has no marker at byte " + pos;
                return false;
            }
            // Any number of 0xFF fill bytes may come before a marker code.
            while (pos < data.Length && data[pos] == 0xFF) pos++;
            if (pos >= data.Length)
            {
                error = "JPEG ends without an end marker";
                return false;
            }
            var marker = data[pos];
            var at = pos - 1;
            pos++;
            if (marker == 0xD9)
            {
                if (scans == 0)
                {
                    error = framed ? "JPEG has no scan" : "JPEG has no frame header";
                    return false;
                }
                error = "";
                return true;
            }
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue;
            if (marker is 0x00 or 0xD8)
            {
                error = "JPEG has a stray marker 0x" + marker.ToString("X2") + " at byte " + at;
                return false;
            }
            if (data.Length - pos < 2)
            {
                error = "JPEG segment 0x" + marker.ToString("X2") + " at byte " + at + " is cut off";
                return false;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(pos, 2));
            if (length < 2)
            {
                error = "JPEG segment 0x" + marker.ToString("X2") + " at byte " + at + " claims a length of " + length;
                return false;
            }
            if (length > data.Length - pos)
            {
                error = "JPEG segment 0x" + marker.ToString("X2") + " at byte " + at + " runs past the end of the data (claims " + length +
                        " bytes, " + (data.Length - pos) + " follow)";
                return false;
            }
            var body = data.Slice(pos + 2, length - 2);
            pos += length;
            if (IsFrame(marker))
            {
                if (framed)
                {
                    error = "JPEG has a second frame header at byte " + at;
                    return false;
                }
                if (!TryFrame(marker, body, maxPixelBytes, out width, out height, out error)) return false;
                framed = true;
            }
            else if (marker == 0xDA)
            {
                if (!framed)
                {
                    error = "JPEG scan at byte " + at + " comes before the frame header";
                    return false;
                }
                if (body.Length < 1 || body.Length != 4 + 2 * body[0])
                {
                    error = "JPEG scan header at byte " + at + " is not valid";
                    return false;
                }
                scans++;
                pos = EndOfCodedData(data, pos);
                if (pos < 0)
                {
                    error = "JPEG scan data from byte " + at + " runs to the end without a marker";
                    return false;
                }
            }
        }
    }

    // SOF0..SOF15 without DHT (C4), JPG (C8) and DAC (CC).
    private static bool IsFrame(byte marker) => marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;

    private static bool TryFrame(byte marker, ReadOnlySpan<byte> body, long maxPixelBytes, out int width, out int height, out string error)
    {
        width = height = 0;
        if (marker is not (0xC0 or 0xC1 or 0xC2))
        {
            error = "JPEG coding 0x" + marker.ToString("X2") + " is not read; only baseline and progressive";
            return false;
        }
        if (body.Length < 6 || body.Length != 6 + 3 * body[5])
        {
            error = "JPEG frame header is not valid";
            return false;
        }
        if (body[0] != 8)
        {
            error = "JPEG has " + body[0] + "-bit samples; only 8-bit ones are read";
            return false;
        }
        var h = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
        var w = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
        if (body[5] is not (1 or 3 or 4))
        {
            error = "JPEG has " + body[5] + " colour components";
            return false;
        }
        if (!ImageCheck.FitsBudget(w, h, maxPixelBytes, out error)) return false;
        width = w;
        height = h;
        return true;
    }

    // The position of the marker that ends the coded data starting at pos (stuffed 0xFF 0x00 and restart markers
    // belong to the data), or -1 when the bytes end first.
    private static int EndOfCodedData(ReadOnlySpan<byte> data, int pos)
    {
        while (true)
        {
            var next = data[pos..].IndexOf((byte)0xFF);
            if (next < 0) return -1;
            pos += next;
            if (pos + 1 >= data.Length) return -1;
            var code = data[pos + 1];
            if (code == 0x00 || code is >= 0xD0 and <= 0xD7 || code == 0xFF)
            {
                // A run of 0xFF is fill before a marker; step one byte so the last one is looked at again.
                pos += code == 0xFF ? 1 : 2;
                continue;
            }
            return pos;
        }
    }
}
