namespace Reef.Graphics;

/// <summary>
/// What a pass submits its work to: executing a buffer appends its commands, in order, to the pass's recorded
/// buffer, which the GL device runs when the pass's turn comes. The caller may clear or release its buffer
/// right afterwards.
/// </summary>
public sealed class ScriptableRenderContext
{
    internal ScriptableRenderContext(CommandBuffer target)
    {
        Recorded = target;
    }

    /// <summary>The pass's recorded buffer.</summary>
    internal CommandBuffer Recorded { get; set; }

    /// <summary>Schedules every command of <paramref name="commandBuffer"/> now recorded.</summary>
    public void ExecuteCommandBuffer(CommandBuffer commandBuffer)
    {
        ArgumentNullException.ThrowIfNull(commandBuffer);
        if (ReferenceEquals(commandBuffer, Recorded)) return;
        Recorded.AddRange(commandBuffer);
    }

    /// <summary>Draws the camera's culled renderers that the settings take (recorded like a buffer's draw).</summary>
    public void DrawRenderers(RenderingData data, DrawingSettings drawing, FilteringSettings filtering) =>
        Recorded.DrawRenderers(data, drawing, filtering);

    /// <summary>Nothing to do: the pipeline submits when the pass returns.</summary>
    public void Submit()
    {
    }
}
