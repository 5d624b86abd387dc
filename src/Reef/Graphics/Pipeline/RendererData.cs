using Object = Reef.Core.Object;

namespace Reef.Graphics;

/// <summary>A renderer asset: the ordered list of renderer features a pipeline runs for every camera.</summary>
public sealed class RendererData : Object
{
    /// <summary>The features in the order they enqueue their passes.</summary>
    public List<RenderFeature> rendererFeatures { get; } = [];
}
