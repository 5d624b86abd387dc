using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Reef.Core;
using Reef.Mathematics;
using Reef.Tweening;

namespace Shoal.Benchmarks.Gameplay;

/// <summary>
/// One frame of 2,000 fish swimming: each a fish path runtime on a six-point wave curve (a Catmull-Rom path tween
/// with look-ahead and the view's turns in one sequence), started again from its complete handler so that every
/// frame moves every fish. The reference moves the same 2,000 roots with one straight local move tween each.
/// </summary>
[MemoryDiagnoser]
public class FishPathBenchmarks
{
    private const int Count = 2000;
    private const float FrameTime = 1f / 60f;

    private readonly List<GameObject> roots = [];

    [GlobalSetup(Target = nameof(StraightMoves))]
    public void SetupMoves() => Setup(paths: false);

    [GlobalSetup(Target = nameof(FishPaths))]
    public void SetupPaths() => Setup(paths: true);

    [Benchmark(Baseline = true, Description = "2,000 straight moves, one frame")]
    public void StraightMoves() => Engine.Step(FrameTime);

    [Benchmark(Description = "2,000 fish on paths, one frame")]
    public void FishPaths() => Engine.Step(FrameTime);

    private void Setup(bool paths)
    {
        Debug.ConsoleEnabled = false;
        HostState.Reset();
        TweenSettings.SetCapacity(Count * 3, Count + 16);
        Tweens.Install();
        FishingRuntime.DictFishingDatas["bench_wave.json"] = FishingDatas.ParseFrom(Curve());
        var pool = new GameObject("pool");
        var random = new Random(7);
        for (var i = 0; i < Count; i++)
        {
            var root = new GameObject("fish " + i);
            root.transform.SetParent(pool.transform, false);
            new GameObject("FishView").transform.SetParent(root.transform, false);
            roots.Add(root);
            if (paths)
            {
                var runtime = FishingRuntime.Create(root, "bench_wave.json", _offset: new Vector3(0f, random.NextSingle() * 4f - 2f, 0f))!;
                runtime.RegisterEvent("OnComplete", _ => runtime.SetDuration(0f));
                runtime.SetDuration(random.NextSingle() * 20f);
            }
            else
            {
                var move = Tweens.LocalMove(root.transform, new Vector3(1e6f, random.NextSingle(), 0f), 1e7f);
                move.Ease = Easing.Linear;
            }
        }
        // Past the first evaluation (start values, queued pause events) before anything is measured.
        for (var i = 0; i < 3; i++) Engine.Step(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var root in roots) Reef.Core.Object.DestroyImmediate(root);
        roots.Clear();
        HostState.Reset();
    }

    private static string Curve()
    {
        (float X, float Y, float Z)[] points = [(-12, 0, 0), (-7, 3, 0), (-2, -3, 20), (3, 3, 0), (8, -3, -20), (12, 0, 0)];
        var b = new StringBuilder("{\"ID\":1,\"Desc\":\"bench\",\"Duration\":0,\"Is3D\":false,\"Datas\":[");
        for (var i = 0; i < points.Length; i++)
        {
            var (x, y, z) = points[i];
            if (i > 0) b.Append(',');
            b.Append(CultureInfo.InvariantCulture, $"{{\"WayPoint\":{{\"x\":{x},\"y\":{y},\"z\":0}},\"Rotation\":{{\"x\":0,\"y\":0,\"z\":{z}}},")
                .Append("\"Scale\":{\"x\":1,\"y\":1,\"z\":1},\"Velocity\":1,\"AnimationName\":\"\",\"Duration\":4,\"StaySec\":0}");
        }
        return b.Append("]}").ToString();
    }
}
