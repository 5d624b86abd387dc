namespace Reef.Media;

/// <summary>
/// Turns a planar 4:2:0 frame (limited range, as ffmpeg writes "yuv420p") into RGBA rows bottom-up, in bands
/// of rows on the worker pool. The decoder sends this form through its pipe because it is 2.7 times smaller
/// than RGBA: the pipe, not the decoding, is what bounds the frame rate.
/// </summary>
internal static class YuvToRgba
{
    /// <summary>Bytes of one planar 4:2:0 frame of the given size (chroma planes round up).</summary>
    public static int FrameBytes(int width, int height)
    {
        var cw = (width + 1) / 2;
        var ch = (height + 1) / 2;
        return width * height + 2 * cw * ch;
    }

    // Per-value terms of the limited-range formulas, scaled by 256: luma, and each chroma value's share of red,
    // green and blue, for the SD (BT.601) and HD (BT.709) matrices. A clamp table with a margin on both sides
    // turns the sums into bytes without branches.
    private static readonly int[] Luma = Table(i => 298 * (i - 16) + 128);
    private static readonly Matrix Sd = new(409, 100, 208, 516);
    private static readonly Matrix Hd = new(459, 55, 136, 541);
    private const int ClampOffset = 1024;
    private static readonly byte[] ClampTable = MakeClamp();

    /// <summary>Converts <paramref name="yuv"/> into <paramref name="rgba"/> (bottom row first); <paramref name="bt709"/> picks the HD matrix over SD's.</summary>
    public static void Convert(byte[] yuv, int width, int height, byte[] rgba, bool bt709)
    {
        var m = bt709 ? Hd : Sd;
        var pairs = (height + 1) / 2;
        var bands = Math.Clamp(Environment.ProcessorCount, 1, 8);
        if (pairs < bands * 8) bands = 1;
        if (bands == 1)
        {
            Rows(yuv, width, height, rgba, 0, pairs, m);
            return;
        }
        var per = (pairs + bands - 1) / bands;
        Parallel.For(0, bands, b =>
        {
            var from = b * per;
            var to = Math.Min(pairs, from + per);
            if (from < to) Rows(yuv, width, height, rgba, from, to, m);
        });
    }

    private static unsafe void Rows(byte[] yuv, int width, int height, byte[] rgba, int fromPair, int toPair, Matrix m)
    {
        var cw = (width + 1) / 2;
        var ch = (height + 1) / 2;
        fixed (byte* src = yuv)
        fixed (byte* dst = rgba)
        fixed (int* luma = Luma)
        fixed (int* rv = m.RedV)
        fixed (int* gu = m.GreenU)
        fixed (int* gv = m.GreenV)
        fixed (int* bu = m.BlueU)
        fixed (byte* clampBase = ClampTable)
        {
            var clamp = clampBase + ClampOffset;
            var uPlane = src + width * height;
            var vPlane = uPlane + cw * ch;
            for (var pair = fromPair; pair < toPair; pair++)
            {
                var top = pair * 2;
                var hasSecond = top + 1 < height;
                var y0 = src + top * width;
                var y1 = hasSecond ? y0 + width : y0;
                // The picture's top row goes last: the texture's rows run bottom-up.
                var o0 = (uint*)(dst + (height - 1 - top) * width * 4);
                var o1 = hasSecond ? (uint*)(dst + (height - 2 - top) * width * 4) : o0;
                var u = uPlane + pair * cw;
                var v = vPlane + pair * cw;
                for (var x = 0; x < width; x += 2)
                {
                    int cu = u[x >> 1], cv = v[x >> 1];
                    int r = rv[cv], g = -gu[cu] - gv[cv], b = bu[cu];
                    var second = x + 1 < width;
                    o0[x] = Pack(clamp, luma[y0[x]], r, g, b);
                    if (second) o0[x + 1] = Pack(clamp, luma[y0[x + 1]], r, g, b);
                    if (!hasSecond) continue;
                    o1[x] = Pack(clamp, luma[y1[x]], r, g, b);
                    if (second) o1[x + 1] = Pack(clamp, luma[y1[x + 1]], r, g, b);
                }
            }
        }
    }

    private static unsafe uint Pack(byte* clamp, int c, int r, int g, int b) =>
        clamp[(c + r) >> 8] | ((uint)clamp[(c + g) >> 8] << 8) | ((uint)clamp[(c + b) >> 8] << 16) | 0xFF000000u;

    private static int[] Table(Func<int, int> f)
    {
        var t = new int[256];
        for (var i = 0; i < 256; i++) t[i] = f(i);
        return t;
    }

    private static byte[] MakeClamp()
    {
        var t = new byte[ClampOffset * 2 + 256];
        for (var i = 0; i < t.Length; i++) t[i] = (byte)Math.Clamp(i - ClampOffset, 0, 255);
        return t;
    }

    private sealed class Matrix(int redV, int greenU, int greenV, int blueU)
    {
        public readonly int[] RedV = Table(i => redV * (i - 128));
        public readonly int[] GreenU = Table(i => greenU * (i - 128));
        public readonly int[] GreenV = Table(i => greenV * (i - 128));
        public readonly int[] BlueU = Table(i => blueU * (i - 128));
    }
}
