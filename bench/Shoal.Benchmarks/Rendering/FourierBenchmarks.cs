using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using PhillipsOcean;
using Reef.Mathematics;

namespace Shoal.Benchmarks.Rendering;

/// <summary>
/// The ocean's FFT against FFTW (single precision, one thread, planned with FFTW_MEASURE) on the same sizes: one
/// complex N×N grid each, and the ocean's three fields (one complex grid and two grids of complex pairs, five
/// complex grids in all) against FFTW doing five grids in one plan. FFTW is only the reference here: the product
/// does not use it. It needs libfftw3f.so.3 (Debian's libfftw3-single3; bench/setup installs it).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public unsafe class FourierBenchmarks
{
    private FourierCPU fourier = null!;
    private Vector2[][] heights = [];
    private Vector4[][] slopes = [];
    private Vector4[][] displacements = [];
    private IntPtr fftwIn;
    private IntPtr fftwOut;
    private IntPtr planOne;
    private IntPtr planFive;

    /// <summary>The grid side.</summary>
    [Params(64, 128, 256)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new System.Random(N);
        fourier = new FourierCPU(N);
        var cells = N * N;
        heights = [Fill(new Vector2[cells], random), Fill(new Vector2[cells], random)];
        slopes = [Fill(new Vector4[cells], random), Fill(new Vector4[cells], random)];
        displacements = [Fill(new Vector4[cells], random), Fill(new Vector4[cells], random)];

        var bytes = (nuint)(cells * 5 * 8);
        fftwIn = Fftw.fftwf_malloc(bytes);
        fftwOut = Fftw.fftwf_malloc(bytes);
        planOne = Fftw.fftwf_plan_dft_2d(N, N, fftwIn, fftwOut, Fftw.Backward, Fftw.Measure);
        int* dims = stackalloc int[2] { N, N };
        planFive = Fftw.fftwf_plan_many_dft(2, dims, 5, fftwIn, null, 1, cells, fftwOut, null, 1, cells, Fftw.Backward, Fftw.Measure);
        // Planning with FFTW_MEASURE overwrites the arrays: fill them after.
        var span = new Span<float>((void*)fftwIn, cells * 10);
        for (var i = 0; i < span.Length; i++)
        {
            span[i] = (float)(random.NextDouble() * 2 - 1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Fftw.fftwf_destroy_plan(planOne);
        Fftw.fftwf_destroy_plan(planFive);
        Fftw.fftwf_free(fftwIn);
        Fftw.fftwf_free(fftwOut);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("one grid")]
    public void Fftw_one_grid() => Fftw.fftwf_execute(planOne);

    [Benchmark, BenchmarkCategory("one grid")]
    public int FourierCPU_one_grid() => fourier.PeformFFT(0, heights);

    [Benchmark(Baseline = true), BenchmarkCategory("ocean fields")]
    public void Fftw_five_grids() => Fftw.fftwf_execute(planFive);

    [Benchmark, BenchmarkCategory("ocean fields")]
    public int FourierCPU_three_fields() => fourier.PeformFFT(0, heights, slopes, displacements);

    private static T[] Fill<T>(T[] values, System.Random random)
        where T : struct
    {
        var floats = MemoryMarshal.Cast<T, float>(values.AsSpan());
        for (var i = 0; i < floats.Length; i++)
        {
            floats[i] = (float)(random.NextDouble() * 2 - 1);
        }

        return values;
    }

    private static class Fftw
    {
        public const int Backward = 1;
        public const uint Measure = 0;
        private const string Library = "libfftw3f.so.3";

        [DllImport(Library)]
        public static extern IntPtr fftwf_malloc(nuint bytes);

        [DllImport(Library)]
        public static extern void fftwf_free(IntPtr pointer);

        [DllImport(Library)]
        public static extern IntPtr fftwf_plan_dft_2d(int n0, int n1, IntPtr input, IntPtr output, int sign, uint flags);

        [DllImport(Library)]
        public static extern IntPtr fftwf_plan_many_dft(int rank, int* n, int howmany, IntPtr input, int* inembed, int istride, int idist, IntPtr output, int* onembed, int ostride, int odist, int sign, uint flags);

        [DllImport(Library)]
        public static extern void fftwf_execute(IntPtr plan);

        [DllImport(Library)]
        public static extern void fftwf_destroy_plan(IntPtr plan);
    }
}
