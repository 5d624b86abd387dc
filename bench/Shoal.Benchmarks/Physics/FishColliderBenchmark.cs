using BenchmarkDotNet.Attributes;
using Reef.Core;
using Reef.Mathematics;
using Reef.Physics;
using Reef.Tweening;

namespace Shoal.Benchmarks.Physics;

/// <summary>
/// One engine frame (no drawing) of 2,000 fish swimming on path tweens. The reference frame has the fish alone;
/// the measured one gives each fish a 2D box collider and casts 200 2D rays across the shoal in the frame.
/// </summary>
[MemoryDiagnoser]
public class FishColliderBenchmark
{
    private const int Fish = 2000;
    private const int Rays = 200;

    private readonly List<GameObject> shoal = [];
    private readonly Vector2[] origins = new Vector2[Rays];

    [Params(false, true)]
    public bool Colliders;

    public int Hits;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        Engine.Reset();
        Tweens.Install();
        var random = new Random(11);
        Span<Vector3> points = stackalloc Vector3[4];
        for (var i = 0; i < Fish; i++)
        {
            var go = new GameObject("fish " + i);
            for (var p = 0; p < points.Length; p++) points[p] = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 20 - 10, 0);
            go.transform.localPosition = points[0];
            if (Colliders) go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.4f);
            // Long enough that no path ends inside a run.
            Tweens.LocalPath(go.transform, points, 100_000f);
            shoal.Add(go);
        }
        for (var r = 0; r < Rays; r++) origins[r] = new Vector2(-30, random.NextSingle() * 20 - 10);
        Engine.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame()
    {
        Engine.Step(1f / 60f);
        if (!Colliders) return;
        var hits = 0;
        for (var r = 0; r < Rays; r++)
        {
            if (Physics2D.Raycast(origins[r], Vector2.right, 60f)) hits++;
        }
        Hits = hits;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Tweens.KillAll();
        foreach (var go in shoal) Reef.Core.Object.DestroyImmediate(go);
        shoal.Clear();
        Engine.Reset();
    }
}
