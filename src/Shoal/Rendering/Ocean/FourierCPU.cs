using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Reef.Core;
using Reef.Mathematics;
using Vector2 = Reef.Mathematics.Vector2;
using Vector4 = Reef.Mathematics.Vector4;

namespace PhillipsOcean;

/// <summary>
/// A table-driven radix-2 FFT over square grids of complex numbers, as the ocean needs: each of the log2(size)
/// passes along x, then along z, writes one row of a two-row buffer from the other. The butterfly table
/// (<see cref="m_butterflyLookupTable"/>: first input, second input, twiddle re, twiddle im per output) is built
/// once and defines the numbers; the transform itself runs from flattened copies of it, a row (or a strip of
/// columns) through all its passes while it sits in cache, with SIMD butterflies where a pass allows, and gives
/// exactly the numbers a plain walk of the table gives. Nothing is allocated per transform. Not thread-safe: one
/// transform at a time per instance.
/// </summary>
public sealed class FourierCPU
{
    // Floats per grid row transformed together in the z passes (one cache line): wide enough for full vectors,
    // narrow enough that the strip's two buffers stay in the first-level cache.
    private const int StripFloats = 16;

    // Grids whose two rows together fit in the second-level cache run their z passes over whole grid rows, with
    // no strip copies.
    private const int WholeRowsFloats = 64 * 1024;

    private readonly int[] firstInput;
    private readonly int[] secondInput;
    private readonly float[] twiddleRe;
    private readonly float[] twiddleIm;

    // Per pass p >= 1, the twiddles of butterfly k in a layout a vector multiplies with directly: for single
    // complex rows (re, re) and (-im, im) per k; for pair rows the same repeated for both complex numbers.
    private readonly float[][] singleRe;
    private readonly float[][] singleIm;
    private readonly float[][] pairRe;
    private readonly float[][] pairIm;

    // The strip of the z passes, both rows; the row that does not hold the result is left as scratch.
    private readonly float[] stripA;
    private readonly float[] stripB;


    /// <summary>The transform size (grid side).</summary>
    public int m_size;

    /// <summary>The transform size as a float.</summary>
    public float m_fsize;

    /// <summary>Passes per direction: log2 of the size.</summary>
    public int m_passes;

    /// <summary>Four floats per pass and output index: first input, second input, twiddle real and imaginary part.</summary>
    public float[] m_butterflyLookupTable;

    /// <summary>Makes the transform of <paramref name="size"/>, rounded up to a power of two with a message when it is not one.</summary>
    public FourierCPU(int size)
    {
        if (size < 1 || !BitOperations.IsPow2(size))
        {
            Debug.Log("Fourier grid size must be pow2 number, changing to nearest pow2 number");
            size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(size, 1));
        }

        m_size = size;
        m_fsize = size;
        // ln(size) / ln 2 sits within a rounding step of the pass count; for a power of two the exact log is it.
        m_passes = BitOperations.Log2((uint)size);
        m_butterflyLookupTable = new float[size * m_passes * 4];
        ComputeButterflyLookupTable();

        var entries = size * m_passes;
        firstInput = new int[entries];
        secondInput = new int[entries];
        twiddleRe = new float[entries];
        twiddleIm = new float[entries];
        for (var e = 0; e < entries; e++)
        {
            firstInput[e] = (int)m_butterflyLookupTable[e * 4];
            secondInput[e] = (int)m_butterflyLookupTable[e * 4 + 1];
            twiddleRe[e] = m_butterflyLookupTable[e * 4 + 2];
            twiddleIm[e] = m_butterflyLookupTable[e * 4 + 3];
        }

        singleRe = new float[m_passes][];
        singleIm = new float[m_passes][];
        pairRe = new float[m_passes][];
        pairIm = new float[m_passes][];
        for (var pass = 1; pass < m_passes; pass++)
        {
            var half = 1 << pass;
            singleRe[pass] = new float[half * 2];
            singleIm[pass] = new float[half * 2];
            pairRe[pass] = new float[half * 4];
            pairIm[pass] = new float[half * 4];
            for (var k = 0; k < half; k++)
            {
                // Every block of a pass uses the twiddles of block 0; output k of block 0 is index k.
                var re = twiddleRe[pass * size + k];
                var im = twiddleIm[pass * size + k];
                singleRe[pass][2 * k] = re;
                singleRe[pass][2 * k + 1] = re;
                singleIm[pass][2 * k] = -im;
                singleIm[pass][2 * k + 1] = im;
                for (var c = 0; c < 2; c++)
                {
                    pairRe[pass][4 * k + 2 * c] = re;
                    pairRe[pass][4 * k + 2 * c + 1] = re;
                    pairIm[pass][4 * k + 2 * c] = -im;
                    pairIm[pass][4 * k + 2 * c + 1] = im;
                }
            }
        }

        stripA = new float[size * StripFloats];
        stripB = new float[size * StripFloats];
    }

    /// <summary>
    /// Transforms <paramref name="data0"/> (complex numbers) and <paramref name="data1"/>, <paramref name="data2"/>
    /// (pairs of complex numbers) in place over their two rows of size² values, starting from row
    /// <paramref name="startIdx"/>, and returns the row that holds the result (0 when there are no passes); the
    /// other row is left as scratch.
    /// </summary>
    public int PeformFFT(int startIdx, Vector2[][] data0, Vector4[][] data1, Vector4[][] data2)
    {
        CheckRows(data0);
        CheckRows(data1);
        CheckRows(data2);
        var last = Transform(startIdx, AsFloats(data0[0]), AsFloats(data0[1]), 2);
        Transform(startIdx, AsFloats(data1[0]), AsFloats(data1[1]), 4);
        Transform(startIdx, AsFloats(data2[0]), AsFloats(data2[1]), 4);
        return last;
    }

    /// <summary>Transforms one grid of complex numbers in place over its two rows; returns the row holding the result.</summary>
    public int PeformFFT(int startIdx, Vector2[][] data)
    {
        CheckRows(data);
        return Transform(startIdx, AsFloats(data[0]), AsFloats(data[1]), 2);
    }

    /// <summary>
    /// The 2D transform of one field: <paramref name="width"/> floats per grid value (2 for a complex number, 4 for
    /// a pair that shares its twiddles). Every pass writes row (j mod 2) from row ((j + 1) mod 2), j counting from
    /// <paramref name="startIdx"/>, so the result sits where a pass-by-pass walk would leave it.
    /// </summary>
    private int Transform(int startIdx, Span<float> row0, Span<float> row1, int width)
    {
        if (m_passes == 0)
        {
            return 0;
        }

        var n = m_size;
        var stride = n * width;

        var target = AlongX(startIdx, row0, row1, width, stride);

        if (2 * row0.Length <= WholeRowsFloats && stride % Vector512<float>.Count == 0 && Vector512.IsHardwareAccelerated)
        {
            return AlongZWholeRows(startIdx, row0, row1, target, stride);
        }

        // Along z: a strip of columns at a time is copied out and goes through all its passes in two small
        // contiguous buffers. Working on the grid in place would step through memory at the row stride, a power
        // of two that maps every row of the strip onto the same few cache sets.
        var afterX = startIdx + m_passes;
        var stripFloats = Math.Min(StripFloats, stride);
        var a = stripA.AsSpan(0, n * stripFloats);
        var b = stripB.AsSpan(0, n * stripFloats);
        var result = ((afterX + m_passes - 1) & 1) == 0 ? row0 : row1;
        for (var col = 0; col < stride; col += stripFloats)
        {
            for (var y = 0; y < n; y++)
            {
                target.Slice(y * stride + col, stripFloats).CopyTo(a.Slice(y * stripFloats, stripFloats));
            }

            var read = a;
            var write = b;
            var pass = 0;
            if (stripFloats == Vector512<float>.Count && Vector512.IsHardwareAccelerated)
            {
                // Two passes at a time with the strip rows held in registers: the same butterflies in the same
                // order, half the trips through memory.
                for (; pass + 1 < m_passes; pass += 2)
                {
                    ColumnPassPair512(pass, read, write, stripFloats);
                    Swap(ref read, ref write);
                }
            }

            for (; pass < m_passes; pass++)
            {
                ColumnPass(pass, read, write, 0, stripFloats, stripFloats);
                Swap(ref read, ref write);
            }

            for (var y = 0; y < n; y++)
            {
                read.Slice(y * stripFloats, stripFloats).CopyTo(result.Slice(y * stride + col, stripFloats));
            }
        }

        return (startIdx + 2 * m_passes - 1) & 1;
    }

    // The z passes of a small grid over whole grid rows: each butterfly combines two rows of the grid. The passes
    // ping-pong between the grid's rows, and the result is copied into the row the table walk leaves it in when
    // the count of steps lands it in the other one.
    private int AlongZWholeRows(int startIdx, Span<float> row0, Span<float> row1, Span<float> xResult, int stride)
    {
        var read = xResult;
        var write = xResult == row0 ? row1 : row0;
        var pass = 0;
        for (; pass + 1 < m_passes; pass += 2)
        {
            ColumnPassPair512(pass, read, write, stride);
            Swap(ref read, ref write);
        }

        for (; pass < m_passes; pass++)
        {
            ColumnPass(pass, read, write, 0, stride, stride);
            Swap(ref read, ref write);
        }

        var resultRow = (startIdx + 2 * m_passes - 1) & 1;
        var output = resultRow == 0 ? row0 : row1;
        if (read != output)
        {
            read.CopyTo(output);
        }

        return resultRow;
    }

    private Span<float> AlongX(int startIdx, Span<float> row0, Span<float> row1, int width, int stride)
    {
        // Along x, pass by pass over the whole grid between its two rows. The first two passes run together in
        // registers, row by row (their inputs are gathered in bit-reversed order); every later pass has the same
        // block structure in every row, so the grid is swept as one long row.
        var read = ((startIdx + 1) & 1) == 0 ? row0 : row1;
        var write = ((startIdx + 1) & 1) == 0 ? row1 : row0;
        int pass;
        if (m_passes >= 2)
        {
            for (var offset = 0; offset < read.Length; offset += stride)
            {
                FirstRowPassPair(read.Slice(offset, stride), write.Slice(offset, stride), width);
            }

            pass = 2;
        }
        else
        {
            RowPassScalar(0, read, write, width);
            pass = 1;
        }

        Swap(ref read, ref write);
        for (; pass < m_passes; pass++)
        {
            RowPass(pass, read, write, width);
            Swap(ref read, ref write);
        }

        return read;
    }

    // One pass along a row: output i1 = a + w b and i2 = a - w b for each butterfly of the pass.
    private void RowPass(int pass, ReadOnlySpan<float> read, Span<float> write, int width)
    {
        var runFloats = (1 << pass) * width;
        if (runFloats >= Vector256<float>.Count && Vector256.IsHardwareAccelerated)
        {
            RowPassWide(pass, read, write, width, runFloats);
        }
        else if (runFloats == Vector128<float>.Count && Vector128.IsHardwareAccelerated)
        {
            RowPassNarrow(pass, read, write, width);
        }
        else
        {
            RowPassScalar(pass, read, write, width);
        }
    }

    private void RowPassWide(int pass, ReadOnlySpan<float> read, Span<float> write, int width, int runFloats)
    {
        var vectorFloats = Vector256<float>.Count;
        ref var r = ref MemoryMarshal.GetReference(read);
        ref var w = ref MemoryMarshal.GetReference(write);
        ref var tr = ref MemoryMarshal.GetArrayDataReference(width == 2 ? singleRe[pass] : pairRe[pass]);
        ref var ti = ref MemoryMarshal.GetArrayDataReference(width == 2 ? singleIm[pass] : pairIm[pass]);
        var blockFloats = 2 * runFloats;
        if (runFloats >= Vector512<float>.Count && Vector512.IsHardwareAccelerated)
        {
            var wideFloats = Vector512<float>.Count;
            var swap = Vector512.Create(1, 0, 3, 2, 5, 4, 7, 6, 9, 8, 11, 10, 13, 12, 15, 14);
            for (var block = 0; block < read.Length; block += blockFloats)
            {
                for (var k = 0; k < runFloats; k += wideFloats)
                {
                    var a = Vector512.LoadUnsafe(ref r, (nuint)(block + k));
                    var v = Vector512.LoadUnsafe(ref r, (nuint)(block + runFloats + k));
                    var t = Vector512.LoadUnsafe(ref tr, (nuint)k) * v + Vector512.LoadUnsafe(ref ti, (nuint)k) * Vector512.Shuffle(v, swap);
                    (a + t).StoreUnsafe(ref w, (nuint)(block + k));
                    (a - t).StoreUnsafe(ref w, (nuint)(block + runFloats + k));
                }
            }

            return;
        }

        for (var block = 0; block < read.Length; block += blockFloats)
        {
            for (var k = 0; k < runFloats; k += vectorFloats)
            {
                var a = Vector256.LoadUnsafe(ref r, (nuint)(block + k));
                var v = Vector256.LoadUnsafe(ref r, (nuint)(block + runFloats + k));
                var t = Twiddle(v, Vector256.LoadUnsafe(ref tr, (nuint)k), Vector256.LoadUnsafe(ref ti, (nuint)k));
                (a + t).StoreUnsafe(ref w, (nuint)(block + k));
                (a - t).StoreUnsafe(ref w, (nuint)(block + runFloats + k));
            }
        }
    }

    // A pass whose butterflies span exactly four floats: two single complex numbers, or one pair.
    private void RowPassNarrow(int pass, ReadOnlySpan<float> read, Span<float> write, int width)
    {
        ref var r = ref MemoryMarshal.GetReference(read);
        ref var w = ref MemoryMarshal.GetReference(write);
        var re = Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(width == 2 ? singleRe[pass] : pairRe[pass]));
        var im = Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(width == 2 ? singleIm[pass] : pairIm[pass]));
        for (var block = 0; block < read.Length; block += 8)
        {
            var a = Vector128.LoadUnsafe(ref r, (nuint)block);
            var t = Twiddle(Vector128.LoadUnsafe(ref r, (nuint)(block + 4)), re, im);
            (a + t).StoreUnsafe(ref w, (nuint)block);
            (a - t).StoreUnsafe(ref w, (nuint)(block + 4));
        }
    }

    // Passes 0 and 1 of a row together: pass 0 makes (s0, s1) and (s2, s3) from its bit-reversed inputs, pass 1
    // combines s0 with s2 and s1 with s3 (the table's entries for the second output of each are the negated twiddles).
    private void FirstRowPassPair(ReadOnlySpan<float> read, Span<float> write, int width)
    {
        var n = m_size;
        if (width == 4 && Vector128.IsHardwareAccelerated)
        {
            ref var r = ref MemoryMarshal.GetReference(read);
            ref var w = ref MemoryMarshal.GetReference(write);
            for (var i0 = 0; i0 < n; i0 += 4)
            {
                var i2 = i0 + 2;
                var a0 = Vector128.LoadUnsafe(ref r, (nuint)(firstInput[i0] * 4));
                var t0 = Twiddle(Vector128.LoadUnsafe(ref r, (nuint)(secondInput[i0] * 4)), twiddleRe[i0], twiddleIm[i0]);
                var a2 = Vector128.LoadUnsafe(ref r, (nuint)(firstInput[i2] * 4));
                var t2 = Twiddle(Vector128.LoadUnsafe(ref r, (nuint)(secondInput[i2] * 4)), twiddleRe[i2], twiddleIm[i2]);
                var s0 = a0 + t0;
                var s1 = a0 - t0;
                var s2 = a2 + t2;
                var s3 = a2 - t2;
                var u0 = Twiddle(s2, twiddleRe[n + i0], twiddleIm[n + i0]);
                var u1 = Twiddle(s3, twiddleRe[n + i0 + 1], twiddleIm[n + i0 + 1]);
                (s0 + u0).StoreUnsafe(ref w, (nuint)(i0 * 4));
                (s1 + u1).StoreUnsafe(ref w, (nuint)(i0 * 4 + 4));
                (s0 - u0).StoreUnsafe(ref w, (nuint)(i0 * 4 + 8));
                (s1 - u1).StoreUnsafe(ref w, (nuint)(i0 * 4 + 12));
            }

            return;
        }

        if (width == 2 && Vector128.IsHardwareAccelerated)
        {
            // Two complex numbers per vector: pass 0 works on (value i0, value i2), pass 1 on (i0, i1) against
            // (i2, i3), regrouped from pass 0's sums and differences.
            ref var r = ref Unsafe.As<float, double>(ref MemoryMarshal.GetReference(read));
            ref var w = ref MemoryMarshal.GetReference(write);
            for (var i0 = 0; i0 < n; i0 += 4)
            {
                var i2 = i0 + 2;
                var a = Vector128.Create(Unsafe.Add(ref r, firstInput[i0]), Unsafe.Add(ref r, firstInput[i2])).AsSingle();
                var b = Vector128.Create(Unsafe.Add(ref r, secondInput[i0]), Unsafe.Add(ref r, secondInput[i2])).AsSingle();
                var t = Twiddle(b, Vector128.Create(twiddleRe[i0], twiddleRe[i0], twiddleRe[i2], twiddleRe[i2]), Vector128.Create(-twiddleIm[i0], twiddleIm[i0], -twiddleIm[i2], twiddleIm[i2]));
                var sums = (a + t).AsDouble();
                var differences = (a - t).AsDouble();
                var left = Vector128.Create(sums.GetElement(0), differences.GetElement(0)).AsSingle();
                var right = Vector128.Create(sums.GetElement(1), differences.GetElement(1)).AsSingle();
                var e0 = n + i0;
                var u = Twiddle(right, Vector128.Create(twiddleRe[e0], twiddleRe[e0], twiddleRe[e0 + 1], twiddleRe[e0 + 1]), Vector128.Create(-twiddleIm[e0], twiddleIm[e0], -twiddleIm[e0 + 1], twiddleIm[e0 + 1]));
                (left + u).StoreUnsafe(ref w, (nuint)(i0 * 2));
                (left - u).StoreUnsafe(ref w, (nuint)(i2 * 2));
            }

            return;
        }

        for (var i0 = 0; i0 < n; i0 += 4)
        {
            var i2 = i0 + 2;
            for (var c = 0; c < width; c += 2)
            {
                var (s0r, s0i, s1r, s1i) = Butterfly(read, firstInput[i0] * width + c, secondInput[i0] * width + c, twiddleRe[i0], twiddleIm[i0]);
                var (s2r, s2i, s3r, s3i) = Butterfly(read, firstInput[i2] * width + c, secondInput[i2] * width + c, twiddleRe[i2], twiddleIm[i2]);
                var wr = twiddleRe[n + i0];
                var wi = twiddleIm[n + i0];
                var ur = wr * s2r - wi * s2i;
                var ui = wr * s2i + wi * s2r;
                write[i0 * width + c] = s0r + ur;
                write[i0 * width + c + 1] = s0i + ui;
                write[i2 * width + c] = s0r - ur;
                write[i2 * width + c + 1] = s0i - ui;
                wr = twiddleRe[n + i0 + 1];
                wi = twiddleIm[n + i0 + 1];
                ur = wr * s3r - wi * s3i;
                ui = wr * s3i + wi * s3r;
                write[(i0 + 1) * width + c] = s1r + ur;
                write[(i0 + 1) * width + c + 1] = s1i + ui;
                write[(i0 + 3) * width + c] = s1r - ur;
                write[(i0 + 3) * width + c + 1] = s1i - ui;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (float, float, float, float) Butterfly(ReadOnlySpan<float> read, int x, int y, float wr, float wi)
    {
        var br = read[y];
        var bi = read[y + 1];
        var tRe = wr * br - wi * bi;
        var tIm = wr * bi + wi * br;
        return (read[x] + tRe, read[x + 1] + tIm, read[x] - tRe, read[x + 1] - tIm);
    }

    private void RowPassScalar(int pass, ReadOnlySpan<float> read, Span<float> write, int width)
    {
        var n = m_size;
        var half = 1 << pass;
        var blocks = n / (2 * half);
        var passBase = pass * n;
        for (var row = 0; row < read.Length; row += n * width)
        {
            for (var block = 0; block < blocks; block++)
            {
                for (var k = 0; k < half; k++)
                {
                    var i1 = block * 2 * half + k;
                    var i2 = i1 + half;
                    var e = passBase + i1;
                    var wr = twiddleRe[e];
                    var wi = twiddleIm[e];
                    var x = row + firstInput[e] * width;
                    var y = row + secondInput[e] * width;
                    var o1 = row + i1 * width;
                    var o2 = row + i2 * width;
                    for (var c = 0; c < width; c += 2)
                    {
                        var ar = read[x + c];
                        var ai = read[x + c + 1];
                        var br = read[y + c];
                        var bi = read[y + c + 1];
                        var tRe = wr * br - wi * bi;
                        var tIm = wr * bi + wi * br;
                        write[o1 + c] = ar + tRe;
                        write[o1 + c + 1] = ai + tIm;
                        write[o2 + c] = ar - tRe;
                        write[o2 + c + 1] = ai - tIm;
                    }
                }
            }
        }
    }

    // One pass along z over a strip of columns: output row i1 = row X + w row Y and row i2 = row X - w row Y,
    // with one twiddle per butterfly for the whole strip.
    private void ColumnPass(int pass, ReadOnlySpan<float> read, Span<float> write, int col, int stride, int stripFloats)
    {
        var n = m_size;
        var half = 1 << pass;
        var blocks = n / (2 * half);
        var passBase = pass * n;
        ref var r = ref MemoryMarshal.GetReference(read);
        ref var w = ref MemoryMarshal.GetReference(write);
        var vectorFloats = Vector256<float>.Count;
        var vectorEnd = Vector256.IsHardwareAccelerated ? stripFloats - stripFloats % vectorFloats : 0;
        for (var block = 0; block < blocks; block++)
        {
            for (var k = 0; k < half; k++)
            {
                var i1 = block * 2 * half + k;
                var i2 = i1 + half;
                var e = passBase + i1;
                var wr = twiddleRe[e];
                var wi = twiddleIm[e];
                var x = firstInput[e] * stride + col;
                var y = secondInput[e] * stride + col;
                var o1 = i1 * stride + col;
                var o2 = i2 * stride + col;
                var c = 0;
                if (vectorEnd > 0)
                {
                    var vr = Vector256.Create(wr);
                    var vi = Vector256.Create(-wi, wi, -wi, wi, -wi, wi, -wi, wi);
                    for (; c < vectorEnd; c += vectorFloats)
                    {
                        var a = Vector256.LoadUnsafe(ref r, (nuint)(x + c));
                        var t = Twiddle(Vector256.LoadUnsafe(ref r, (nuint)(y + c)), vr, vi);
                        (a + t).StoreUnsafe(ref w, (nuint)(o1 + c));
                        (a - t).StoreUnsafe(ref w, (nuint)(o2 + c));
                    }
                }

                for (; c < stripFloats; c += 2)
                {
                    var ar = read[x + c];
                    var ai = read[x + c + 1];
                    var br = read[y + c];
                    var bi = read[y + c + 1];
                    var tRe = wr * br - wi * bi;
                    var tIm = wr * bi + wi * br;
                    write[o1 + c] = ar + tRe;
                    write[o1 + c + 1] = ai + tIm;
                    write[o2 + c] = ar - tRe;
                    write[o2 + c + 1] = ai - tIm;
                }
            }
        }
    }

    // Passes p and p + 1 over a strip one vector wide. For each group of four rows i0 < i1 < i2 < i3 a quarter
    // block apart, pass p makes (s0, s1) and (s2, s3) from its table inputs, and pass p + 1 combines s0 with s2
    // and s1 with s3; the table's entries for i1 and i3 are the negated twiddles, hence the subtractions.
    private void ColumnPassPair512(int pass, ReadOnlySpan<float> read, Span<float> write, int rowFloats)
    {
        var n = m_size;
        var half = 1 << pass;
        var baseP = pass * n;
        var baseQ = baseP + n;
        ref var r = ref MemoryMarshal.GetReference(read);
        ref var w = ref MemoryMarshal.GetReference(write);
        var sign = Vector512.Create(-1f, 1f, -1f, 1f, -1f, 1f, -1f, 1f, -1f, 1f, -1f, 1f, -1f, 1f, -1f, 1f);
        for (var block = 0; block < n; block += 4 * half)
        {
            for (var k = 0; k < half; k++)
            {
                var i0 = block + k;
                var i1 = i0 + half;
                var i2 = i1 + half;
                var i3 = i2 + half;
                var e0 = baseP + i0;
                var e2 = baseP + i2;
                for (var c = 0; c < rowFloats; c += 16)
                {
                    var a0 = Vector512.LoadUnsafe(ref r, (nuint)(firstInput[e0] * rowFloats + c));
                    var t0 = Twiddle(Vector512.LoadUnsafe(ref r, (nuint)(secondInput[e0] * rowFloats + c)), twiddleRe[e0], twiddleIm[e0], sign);
                    var a2 = Vector512.LoadUnsafe(ref r, (nuint)(firstInput[e2] * rowFloats + c));
                    var t2 = Twiddle(Vector512.LoadUnsafe(ref r, (nuint)(secondInput[e2] * rowFloats + c)), twiddleRe[e2], twiddleIm[e2], sign);
                    var s0 = a0 + t0;
                    var s1 = a0 - t0;
                    var s2 = a2 + t2;
                    var s3 = a2 - t2;
                    var u0 = Twiddle(s2, twiddleRe[baseQ + i0], twiddleIm[baseQ + i0], sign);
                    var u1 = Twiddle(s3, twiddleRe[baseQ + i1], twiddleIm[baseQ + i1], sign);
                    (s0 + u0).StoreUnsafe(ref w, (nuint)(i0 * rowFloats + c));
                    (s0 - u0).StoreUnsafe(ref w, (nuint)(i2 * rowFloats + c));
                    (s1 + u1).StoreUnsafe(ref w, (nuint)(i1 * rowFloats + c));
                    (s1 - u1).StoreUnsafe(ref w, (nuint)(i3 * rowFloats + c));
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<float> Twiddle(Vector512<float> b, float wr, float wi, Vector512<float> sign)
    {
        var swapped = Vector512.Shuffle(b, Vector512.Create(1, 0, 3, 2, 5, 4, 7, 6, 9, 8, 11, 10, 13, 12, 15, 14));
        return Vector512.Create(wr) * b + (Vector512.Create(wi) * sign) * swapped;
    }

    private static void Swap(ref Span<float> a, ref Span<float> b)
    {
        var t = a;
        a = b;
        b = t;
    }

    // w b for interleaved complex numbers b, with re = (wr, wr, ...) and im = (-wi, wi, ...): the real parts come
    // out as wr br + (-wi) bi and the imaginary ones as wr bi + wi br, the same roundings as the scalar product.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Twiddle(Vector256<float> b, Vector256<float> re, Vector256<float> im)
    {
        var swapped = Vector256.Shuffle(b, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6));
        return re * b + im * swapped;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Twiddle(Vector128<float> b, float wr, float wi) =>
        Twiddle(b, Vector128.Create(wr), Vector128.Create(-wi, wi, -wi, wi));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Twiddle(Vector128<float> b, Vector128<float> re, Vector128<float> im)
    {
        var swapped = Vector128.Shuffle(b, Vector128.Create(1, 0, 3, 2));
        return re * b + im * swapped;
    }

    private void ComputeButterflyLookupTable()
    {
        var size = m_size;
        for (var i = 0; i < m_passes; i++)
        {
            var blocks = 1 << (m_passes - 1 - i);
            var half = 1 << i;
            for (var j = 0; j < blocks; j++)
            {
                for (var k = 0; k < half; k++)
                {
                    var i1 = j * half * 2 + k;
                    var i2 = i1 + half;
                    float first = i1;
                    float second = i2;
                    if (i == 0)
                    {
                        first = BitReverse(i1);
                        second = BitReverse(i2);
                    }

                    var angle = 6.2831855f * k * blocks / m_fsize;
                    var cos = (float)Math.Cos(angle);
                    var sin = (float)Math.Sin(angle);
                    var e1 = (i * size + i1) * 4;
                    m_butterflyLookupTable[e1] = first;
                    m_butterflyLookupTable[e1 + 1] = second;
                    m_butterflyLookupTable[e1 + 2] = cos;
                    m_butterflyLookupTable[e1 + 3] = sin;
                    var e2 = (i * size + i2) * 4;
                    m_butterflyLookupTable[e2] = first;
                    m_butterflyLookupTable[e2 + 1] = second;
                    m_butterflyLookupTable[e2 + 2] = -cos;
                    m_butterflyLookupTable[e2 + 3] = -sin;
                }
            }
        }
    }

    // The value's bits read from the top: bit size/2 weighs 1, size/4 weighs 2, and so on.
    private int BitReverse(int value)
    {
        var reversed = 0;
        var weight = 1;
        for (var bit = m_size / 2; bit >= 1; bit /= 2)
        {
            if ((value & bit) != 0)
            {
                reversed += weight;
            }

            weight *= 2;
        }

        return reversed;
    }

    private void CheckRows<T>(T[][] data)
    {
        var cells = m_size * m_size;
        if (data is null || data.Length < 2 || data[0] is null || data[1] is null || data[0].Length < cells || data[1].Length < cells)
        {
            throw new ArgumentException($"A transform of size {m_size} needs two rows of {cells} values.", nameof(data));
        }
    }

    private Span<float> AsFloats(Vector2[] row) => MemoryMarshal.Cast<Vector2, float>(row.AsSpan(0, m_size * m_size));

    private Span<float> AsFloats(Vector4[] row) => MemoryMarshal.Cast<Vector4, float>(row.AsSpan(0, m_size * m_size));

}
