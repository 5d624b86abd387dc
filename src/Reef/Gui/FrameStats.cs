using Reef.Core;
using Reef.Graphics;

namespace Reef.Gui;

/// <summary>
/// The engine's frame statistics and the live recorders fed from them at the start of every frame, with the
/// values of the frame before: its run time in nanoseconds, managed memory in use and reserved, and the GL
/// device's draw calls (also counted as batches, since every draw is its own batch here).
/// </summary>
public static class FrameStats
{
    static FrameStats() => StaticState.Register(typeof(FrameStats), Reset);

    private static readonly List<FrameStatRecorder> Live = [];
    private static readonly Action SampleHook = Sample;

    /// <summary>The recorders that are running.</summary>
    public static IReadOnlyList<FrameStatRecorder> Recorders => Live;

    /// <summary>Adds the per-frame sampling to the engine; safe to call again.</summary>
    public static void Install()
    {
        Engine.RemoveHook(EngineStage.FrameStart, SampleHook);
        Engine.AddHook(EngineStage.FrameStart, SampleHook);
    }

    /// <summary>The current value of the statistic <paramref name="name"/>; 0 for statistics the engine does not count.</summary>
    public static long Read(string name) => name switch
    {
        "Main Thread" => (long)(Engine.LastFrameMilliseconds * 1_000_000.0),
        "Total Used Memory" => GC.GetTotalMemory(false),
        "Total Reserved Memory" => GC.GetGCMemoryInfo().TotalCommittedBytes,
        "Draw Calls Count" or "Batches Count" or "SetPass Calls Count" => GameWindow.Device?.DrawCalls ?? 0,
        _ => 0,
    };

    /// <summary>Takes one sample for every running recorder.</summary>
    public static void Sample()
    {
        for (var i = 0; i < Live.Count; i++) Live[i].Record(Read(Live[i].Name));
    }

    /// <summary>Stops and forgets every recorder (tests; between runs).</summary>
    public static void Reset()
    {
        foreach (var r in Live.ToArray()) r.Dispose();
        Live.Clear();
    }

    internal static void Add(FrameStatRecorder recorder) => Live.Add(recorder);

    internal static void Remove(FrameStatRecorder recorder) => Live.Remove(recorder);
}
