namespace Reef.Graphics;

/// <summary>Which of a camera's culled renderers a filtered draw takes: a queue range and an object layer mask.</summary>
public struct FilteringSettings
{
    /// <summary>Takes renderers in <paramref name="range"/> on the layers of <paramref name="layerMask"/>.</summary>
    public FilteringSettings(RenderQueueRange range, int layerMask = -1, uint renderingLayerMask = uint.MaxValue)
    {
        renderQueueRange = range;
        this.layerMask = layerMask;
        this.renderingLayerMask = renderingLayerMask;
    }

    /// <summary>The render queues taken.</summary>
    public RenderQueueRange renderQueueRange { get; set; }

    /// <summary>The object layers taken (bit per layer).</summary>
    public int layerMask { get; set; }

    /// <summary>The rendering layers taken (every renderer is on rendering layer 0).</summary>
    public uint renderingLayerMask { get; set; }
}
