using Object = Reef.Core.Object;

namespace Reef.Graphics;

/// <summary>
/// The render pipeline's settings asset: its renderer assets (the default one is used), and whether every camera
/// copies its depth into "_CameraDepthTexture". Making it the graphics settings' or quality level's pipeline
/// builds a pipeline from it, creating each feature of its default renderer once.
/// </summary>
public sealed class RenderPipelineAsset : Object
{
    /// <summary>The renderer assets.</summary>
    public List<RendererData> rendererDataList { get; } = [];

    /// <summary>The index of the renderer used for cameras.</summary>
    public int defaultRendererIndex { get; set; }

    /// <summary>Copy every camera's depth into "_CameraDepthTexture" after opaques (passes can also ask for it).</summary>
    public bool supportsCameraDepthTexture { get; set; }

    /// <summary>When stacks draw through the intermediate colour target.</summary>
    public IntermediateTextureMode intermediateTexture { get; set; }

    /// <summary>The renderer used for cameras, or null when the list has none at that index.</summary>
    public RendererData? defaultRenderer =>
        (uint)defaultRendererIndex < (uint)rendererDataList.Count ? rendererDataList[defaultRendererIndex] : null;

    /// <summary>A new pipeline running this asset's default renderer (its features are created now).</summary>
    public RenderPipeline CreatePipeline() => new(this);
}
