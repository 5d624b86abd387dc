using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using PhillipsOcean;
using Reef.Core;
using Reef.Mathematics;

namespace Shoal.Benchmarks.Rendering;

/// <summary>
/// One ocean frame at N = 64 and 256. On the worker: the whole evaluation (spectrum at t, the three fields'
/// transform, heights, choppy x and z, normals, seams) beside the transform alone. On the main thread: the
/// upload of vertices and normals into the shared mesh with its bounds, beside copying the two arrays.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class OceanFrameBenchmarks
{
    private Ocean ocean = null!;
    private Vector3[] copyTarget = [];
    private float time;

    /// <summary>The FFT grid size.</summary>
    [Params(64, 256)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        ocean = new GameObject("ocean").AddComponent<Ocean>();
        ocean.N = N;
        ocean.QueueEvaluation = static o => ((IThreadPoolWorkItem)o).Execute();
        Engine.Step(1 / 32f);
        copyTarget = new Vector3[ocean.m_vertices.Length];
    }

    [Benchmark(Baseline = true), BenchmarkCategory("worker")]
    public int Transform_alone() => ocean.m_fourier!.PeformFFT(0, ocean.m_heightBuffer, ocean.m_slopeBuffer, ocean.m_displacementBuffer);

    [Benchmark, BenchmarkCategory("worker")]
    public void Evaluation() => ocean.EvaluateWavesFFT(time += 1 / 60f);

    [Benchmark(Baseline = true), BenchmarkCategory("main thread")]
    public void Copy_two_arrays()
    {
        ocean.m_vertices.AsSpan().CopyTo(copyTarget);
        ocean.m_normals.AsSpan().CopyTo(copyTarget);
    }

    [Benchmark, BenchmarkCategory("main thread")]
    public void Upload_to_mesh()
    {
        var mesh = ocean.m_mesh!;
        mesh.SetVertices(ocean.m_vertices);
        mesh.SetNormals(ocean.m_normals);
    }
}
