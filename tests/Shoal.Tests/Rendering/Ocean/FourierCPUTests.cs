/*
 * Checks FourierCPU's butterfly table and its transform against independent references: a table
 * written out for size 8, a plain walk of the table that must agree exactly, and a direct sum in
 * doubles that must agree within a tolerance. The transform works on two rows, each a whole size *
 * size grid, reading one and writing the other in each pass, and returns the index of the row with
 * the result. It overwrites its input, so tests copy the data before calling it. Random data is
 * seeded from the test's arguments, so a failure repeats.
 */
using PhillipsOcean;
using Reef.Core;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering.Ocean;

public sealed class FourierCPUTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(8, 3)]
    [InlineData(64, 6)]
    [InlineData(256, 8)]
    public void The_pass_count_is_log2_of_the_size(int size, int passes)
    {
        var fourier = new FourierCPU(size);

        Assert.Equal(size, fourier.m_size);
        Assert.Equal((float)size, fourier.m_fsize);
        Assert.Equal(passes, fourier.m_passes);
        // An entry is four floats, two input indices and a twiddle's cosine and sine, for each
        // position in each pass: size 8 takes 8 * 3 * 4 = 96. Size 1 has no passes and so an empty
        // table.
        Assert.Equal(size * passes * 4, fourier.m_butterflyLookupTable.Length);
    }

    [Fact]
    public void A_size_that_is_not_a_power_of_two_takes_the_next_one_with_a_message()
    {
        using var log = new LogCapture();

        var fourier = new FourierCPU(48);

        Assert.Equal(64, fourier.m_size);
        Assert.Contains("Fourier grid size must be pow2 number, changing to nearest pow2 number", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_butterfly_table_of_size_8_bit_reverses_pass_0_and_pairs_conjugate_twiddles()
    {
        var table = new FourierCPU(8).m_butterflyLookupTable;
        // The angle is computed in single precision and only the cosine in double, because the
        // entries are compared without tolerance and a differently rounded angle could change the
        // last bits.
        var c45 = (float)Math.Cos(6.2831855f * 1 / 8f);
        var s45 = (float)Math.Sin(6.2831855f * 1 / 8f);
        var c90 = (float)Math.Cos(6.2831855f * 2 / 8f);
        var c135 = (float)Math.Cos(6.2831855f * 3 / 8f);
        var s135 = (float)Math.Sin(6.2831855f * 3 / 8f);
        float[][] expected =
        [
            // Pass 0: inputs are the bit reversals of each pair (0,1)->(0,4), (2,3)->(2,6), (4,5)->(1,5), (6,7)->(3,7).
            [0, 4, 1, 0], [0, 4, -1, -0f], [2, 6, 1, 0], [2, 6, -1, -0f],
            [1, 5, 1, 0], [1, 5, -1, -0f], [3, 7, 1, 0], [3, 7, -1, -0f],
            // Pass 1: blocks of four, twiddles at 0 and a quarter turn.
            [0, 2, 1, 0], [1, 3, c90, 1], [0, 2, -1, -0f], [1, 3, -c90, -1],
            [4, 6, 1, 0], [5, 7, c90, 1], [4, 6, -1, -0f], [5, 7, -c90, -1],
            // Pass 2: one block of eight, twiddles at eighth turns.
            [0, 4, 1, 0], [1, 5, c45, s45], [2, 6, c90, 1], [3, 7, c135, s135],
            [0, 4, -1, -0f], [1, 5, -c45, -s45], [2, 6, -c90, -1], [3, 7, -c135, -s135],
        ];

        for (var e = 0; e < expected.Length; e++)
        {
            // Entries run pass by pass: position 2 of pass 1 is entry 8 + 2 = 10, floats 40 to 43,
            // expected as [0, 2, -1, -0].
            Assert.Equal(expected[e], table.AsSpan(e * 4, 4).ToArray());
        }

        // The quarter-turn twiddle is the float angle's cosine, not an exact zero: a walk of the table uses it as is.
        Assert.NotEqual(0f, c90);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 0)]
    [InlineData(8, 1)]
    [InlineData(16, 0)]
    [InlineData(64, 0)]
    [InlineData(64, 1)]
    [InlineData(128, 0)]
    public void The_result_row_holds_exactly_the_numbers_of_a_walk_of_the_table(int size, int startIdx)
    {
        var random = new System.Random(size * 10 + startIdx);
        var fourier = new FourierCPU(size);
        var heights = RandomRows<Vector2>(random, size, 2);
        var slopes = RandomRows<Vector4>(random, size, 4);
        var displacements = RandomRows<Vector4>(random, size, 4);
        var walkedHeights = Copy(heights);
        var walkedSlopes = Copy(slopes);
        var walkedDisplacements = Copy(displacements);

        var row = fourier.PeformFFT(startIdx, heights, slopes, displacements);
        var walkedRow = TableWalk.Run(fourier, startIdx, walkedHeights, walkedSlopes, walkedDisplacements);

        // Equality is exact, so the transform may reorder its work but not its arithmetic. Only
        // the returned row is compared; what remains in the other row is left open.
        Assert.Equal(walkedRow, row);
        Assert.Equal(walkedHeights[row], heights[row]);
        Assert.Equal(walkedSlopes[row], slopes[row]);
        Assert.Equal(walkedDisplacements[row], displacements[row]);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(64)]
    public void The_result_is_the_inverse_discrete_fourier_transform_without_scaling(int size)
    {
        var random = new System.Random(size);
        var fourier = new FourierCPU(size);
        var data = RandomRows<Vector2>(random, size, 2);
        // With a start index of 0 the first pass reads row 1, so that row is the input. The result
        // lands in row 1 too, hence the clone.
        var input = (Vector2[])data[1].Clone();

        var row = fourier.PeformFFT(0, data);

        Assert.Equal(1, row);
        var scale = 0.0;
        for (var kz = 0; kz < size; kz++)
        {
            for (var kx = 0; kx < size; kx++)
            {
                var (re, im) = NaiveInverse(input, size, kx, kz);
                scale = Math.Max(scale, Math.Abs(re) + Math.Abs(im));
                var got = data[row][kx + kz * size];
                // The tolerance grows with the size, as do the sums: 0.0004 for size 4, 0.0064 for
                // size 64.
                Assert.Equal(re, got.x, 1e-4 * size);
                Assert.Equal(im, got.y, 1e-4 * size);
            }
        }

        // Guards against a comparison of near-zero values, which would pass whatever the transform
        // did.
        Assert.True(scale > 1, "random input gives a non-trivial transform");
    }

    [Fact]
    public void Rows_too_short_for_the_size_are_refused()
    {
        var fourier = new FourierCPU(8);
        // Size 8 needs 8 * 8 = 64 elements; row 0 is one short while row 1 fits, so one sufficient
        // row is not enough.
        Vector2[][] shortRows = [new Vector2[63], new Vector2[64]];

        Assert.Throws<ArgumentException>(() => fourier.PeformFFT(0, shortRows));
    }

    private static (double Re, double Im) NaiveInverse(Vector2[] input, int size, int kx, int kz)
    {
        double re = 0, im = 0;
        for (var z = 0; z < size; z++)
        {
            for (var x = 0; x < size; x++)
            {
                // The positive angle makes this the inverse transform, and no division by size *
                // size follows. A lone 1 at x = 1, z = 0 gives cos(2π kx / size) + i sin(2π kx /
                // size).
                var angle = 2 * Math.PI * ((double)kx * x + (double)kz * z) / size;
                var v = input[x + z * size];
                re += v.x * Math.Cos(angle) - v.y * Math.Sin(angle);
                im += v.x * Math.Sin(angle) + v.y * Math.Cos(angle);
            }
        }

        return (re, im);
    }

    private static T[][] RandomRows<T>(System.Random random, int size, int floats)
        where T : struct
    {
        var rows = new T[2][];
        for (var r = 0; r < 2; r++)
        {
            // The floats argument must match T, 2 for Vector2 and 4 for Vector4, or the cast below
            // yields a row of the wrong length.
            var values = new float[size * size * floats];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = (float)(random.NextDouble() * 2 - 1);
            }

            rows[r] = System.Runtime.InteropServices.MemoryMarshal.Cast<float, T>(values).ToArray();
        }

        return rows;
    }

    private static T[][] Copy<T>(T[][] rows) => [(T[])rows[0].Clone(), (T[])rows[1].Clone()];

    // The transform as the table defines it, pass by pass over the whole grid, with no reordering of the work.
    private static class TableWalk
    {
        public static int Run(FourierCPU f, int startIdx, Vector2[][] d0, Vector4[][] d1, Vector4[][] d2)
        {
            var size = f.m_size;
            var table = f.m_butterflyLookupTable;
            // This counter runs on through both directions, so rows keep alternating. Start 0
            // writes row 0 first and, after an even number of passes, ends on row 1; start 1 ends
            // on row 0.
            var j = startIdx;
            var last = 0;
            for (var along = 0; along < 2; along++)
            {
                for (var i = 0; i < f.m_passes; i++, j++)
                {
                    var write = j % 2;
                    var read = (j + 1) % 2;
                    for (var x = 0; x < size; x++)
                    {
                        for (var y = 0; y < size; y++)
                        {
                            // The entry depends only on the position along the current direction.
                            // For size 8, pass 1, x = 3, y = 2 in the first direction, e is (8 +
                            // 3) * 4 = 44, whose inputs 1 and 3 become elements 17 and 19.
                            var e = (i * size + (along == 0 ? x : y)) * 4;
                            var first = (int)table[e];
                            var second = (int)table[e + 1];
                            var w = new Vector2(table[e + 2], table[e + 3]);
                            var a = along == 0 ? first + y * size : x + first * size;
                            var b = along == 0 ? second + y * size : x + second * size;
                            var o = x + y * size;
                            d0[write][o] = Fft(w, d0[read][a], d0[read][b]);
                            d1[write][o] = Fft(w, d1[read][a], d1[read][b]);
                            d2[write][o] = Fft(w, d2[read][a], d2[read][b]);
                        }
                    }

                    last = write;
                }
            }

            return last;
        }

        /// <summary>
        /// Computes a + w * b as complex numbers. The butterfly's subtracting half needs no
        /// separate case, since the table already holds negated twiddles for it.
        /// </summary>
        private static Vector2 Fft(Vector2 w, Vector2 a, Vector2 b) =>
            new(a.x + (w.x * b.x - w.y * b.y), a.y + (w.x * b.y + w.y * b.x));

        /// <summary>
        /// Carries two independent complex numbers, in xy and zw, through the same twiddle.
        /// </summary>
        private static Vector4 Fft(Vector2 w, Vector4 a, Vector4 b) =>
            new(a.x + (w.x * b.x - w.y * b.y), a.y + (w.x * b.y + w.y * b.x), a.z + (w.x * b.z - w.y * b.w), a.w + (w.x * b.w + w.y * b.z));
    }
}
