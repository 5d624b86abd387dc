namespace Reef.Graphics;

/// <summary>The passes of one camera's frame, in the order they were enqueued until the pipeline sorts them.</summary>
public sealed class RenderPassQueue
{
    private readonly List<RenderPass> passes = [];

    /// <summary>The camera colour target the passes draw into ("_CameraColorTexture").</summary>
    public RenderTargetIdentifier cameraColorTarget => RenderingData.CameraColorTexture;

    /// <summary>The camera's final target (its texture or the window) that the last blit of its stack writes.</summary>
    public RenderTargetIdentifier cameraTarget => RenderTargetIdentifier.CameraTarget;

    /// <summary>Adds a pass to this camera's frame.</summary>
    public void EnqueuePass(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        passes.Add(pass);
    }

    /// <summary>The passes, sorted once <see cref="Sort"/> ran.</summary>
    public IReadOnlyList<RenderPass> Passes => passes;

    internal void Clear() => passes.Clear();

    // Insertion sort: stable, allocation-free, and the lists are short.
    internal void Sort()
    {
        for (var i = 1; i < passes.Count; i++)
        {
            var pass = passes[i];
            var j = i - 1;
            while (j >= 0 && Compare(passes[j], pass) > 0)
            {
                passes[j + 1] = passes[j];
                j--;
            }
            passes[j + 1] = pass;
        }
    }

    private static int Compare(RenderPass a, RenderPass b)
    {
        var byEvent = ((int)a.renderPassEvent).CompareTo((int)b.renderPassEvent);
        if (byEvent != 0) return byEvent;
        return a.IsBuiltin.CompareTo(b.IsBuiltin);
    }
}
