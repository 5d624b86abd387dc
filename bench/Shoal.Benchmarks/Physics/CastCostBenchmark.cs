/*
 * Fills the shared physics world with randomly placed boxes and casts the same rays through it
 * along +x by two routes, the engine's and the library tree's. Setup syncs the transforms and
 * steps the engine once before it takes the tree, so the boxes are in place when the timing
 * starts. Cleanup destroys the boxes and resets the engine, whose state is static.
 */
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Reef.Core;
using Reef.Mathematics;
using Reef.Physics;

namespace Shoal.Benchmarks.Physics;

/// <summary>
/// 200 ray casts into 2,000 box colliders: through the engine's <c>Physics.Raycast</c> (layer mask, trigger rule,
/// hit record) against the physics library's tree called directly with no filters, in the same world.
/// </summary>
[MemoryDiagnoser]
public class CastCostBenchmark
{
    private const int Rays = 200;

    private readonly List<GameObject> boxes = [];
    private readonly Reef.Mathematics.Vector3[] origins = new Reef.Mathematics.Vector3[Rays];
    private DynamicTree tree = null!;

    public int Hits;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        Engine.Reset();
        // A fixed seed, so boxes and rays are the same on each run.
        var random = new Random(5);
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject("box " + i);
            go.transform.position = new Reef.Mathematics.Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 20 - 10, random.NextSingle() * 20);
            go.AddComponent<BoxCollider>().size = new Reef.Mathematics.Vector3(0.8f, 0.4f, 0.4f);
            boxes.Add(go);
        }
        // Rays start at x = -30, left of the boxes, whose faces lie between -20.4 and 20.4; a
        // length of 60 carries them to x = 30, past the last one.
        for (var r = 0; r < Rays; r++) origins[r] = new Reef.Mathematics.Vector3(-30, random.NextSingle() * 20 - 10, random.NextSingle() * 20);
        Reef.Physics.Physics.SyncTransforms();
        Engine.Step(1f / 60f);
        tree = PhysicsWorld.World.DynamicTree;
    }

    [Benchmark(Baseline = true)]
    public int LibraryTree()
    {
        var hits = 0;
        var dir = new JVector(1, 0, 0);
        for (var r = 0; r < Rays; r++)
        {
            var o = origins[r];
            if (tree.RayCast(new JVector(o.x, o.y, o.z), dir, 60f, null, null, out _, out _, out _)) hits++;
        }
        // Returning the count keeps the casts from being optimised away.
        return Hits = hits;
    }

    [Benchmark]
    public int EngineRaycast()
    {
        var hits = 0;
        for (var r = 0; r < Rays; r++)
        {
            if (Reef.Physics.Physics.Raycast(origins[r], Reef.Mathematics.Vector3.right, out _, 60f)) hits++;
        }
        return Hits = hits;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var go in boxes) Reef.Core.Object.DestroyImmediate(go);
        boxes.Clear();
        Engine.Reset();
    }
}
