namespace Reef.Graphics;

/// <summary>The project's default render pipeline asset; the quality level's asset, when set, wins.</summary>
public static class GraphicsSettings
{
    static GraphicsSettings() => Reef.Core.StaticState.Register(typeof(GraphicsSettings), Reset);

    private static RenderPipelineAsset? defaultAsset;

    /// <summary>The default pipeline asset; setting it rebuilds the pipeline unless the quality level has its own.</summary>
    public static RenderPipelineAsset? renderPipelineAsset
    {
        get => defaultAsset;
        set
        {
            defaultAsset = value;
            RenderPipeline.Rebuild();
        }
    }

    /// <summary>The asset in effect: the quality level's, else the default.</summary>
    public static RenderPipelineAsset? currentRenderPipeline => QualitySettings.renderPipeline ?? defaultAsset;

    internal static void Reset() => defaultAsset = null;
}
