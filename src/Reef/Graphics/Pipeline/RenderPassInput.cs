namespace Reef.Graphics;

/// <summary>What a pass needs the pipeline to produce for it.</summary>
[Flags]
public enum RenderPassInput
{
    /// <summary>Nothing extra.</summary>
    None = 0,

    /// <summary>The camera depth as the texture "_CameraDepthTexture".</summary>
    Depth = 1,
}
