namespace Reef.Graphics;

/// <summary>An inclusive range of render queues a draw takes renderers from.</summary>
public readonly record struct RenderQueueRange(int lowerBound, int upperBound)
{
    /// <summary>Every queue.</summary>
    public static RenderQueueRange all => new(0, 5000);

    /// <summary>The opaque queues (up to 2500).</summary>
    public static RenderQueueRange opaque => new(0, RenderQueue.TransparentThreshold);

    /// <summary>The transparent queues (above 2500).</summary>
    public static RenderQueueRange transparent => new(RenderQueue.TransparentThreshold + 1, 5000);

    /// <summary>Whether a queue lies in the range.</summary>
    public bool Contains(int queue) => queue >= lowerBound && queue <= upperBound;
}
