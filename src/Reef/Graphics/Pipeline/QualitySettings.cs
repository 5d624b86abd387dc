namespace Reef.Graphics;

/// <summary>The current quality level's settings: its render pipeline asset.</summary>
public static class QualitySettings
{
    static QualitySettings() => Reef.Core.StaticState.Register(typeof(QualitySettings), Reset);

    private static RenderPipelineAsset? asset;

    /// <summary>The quality level's pipeline asset (null: the graphics settings' default); setting it rebuilds the pipeline.</summary>
    public static RenderPipelineAsset? renderPipeline
    {
        get => asset;
        set
        {
            asset = value;
            RenderPipeline.Rebuild();
        }
    }

    internal static void Reset() => asset = null;
}
