using Reef.Graphics;

namespace Shoal;

/// <summary>
/// Draws the camera colour through pass 0 of the boss light material into the screen-sized "Boss2DLightTexture"
/// and copies it back; with <see cref="Boss2DLightSettings.validity"/> off it copies the colour into the camera's
/// final target instead.
/// </summary>
public sealed class Boss2DLightPass : RenderPass
{
    private static readonly int SourceTexId = Shader.PropertyToID("_SourceTex");

    /// <summary>The camera colour.</summary>
    public RenderTargetIdentifier source;

    /// <summary>The camera's final target.</summary>
    public RenderTargetHandle destination;

    /// <summary>The feature's settings record (read every frame apart from the event).</summary>
    public Boss2DLightSettings settings;

    /// <summary>The temporary "Boss2DLightTexture".</summary>
    public RenderTargetHandle m_temporaryColorTexture;

    /// <summary>The pass name, also the command buffer's tag.</summary>
    public string m_ProfilerTag;

    /// <summary>Builds the pass one event below the settings' value.</summary>
    public Boss2DLightPass(string passname, Boss2DLightSettings settings) : base(passname, settings.renderPassEvent - 1)
    {
        m_ProfilerTag = passname;
        this.settings = settings;
        m_temporaryColorTexture.Init("Boss2DLightTexture");
    }

    /// <summary>Takes the colour source and the final target.</summary>
    public void Setup(RenderTargetIdentifier src, RenderTargetHandle dest)
    {
        source = src;
        destination = dest;
    }

    /// <inheritdoc />
    public override void Execute(ScriptableRenderContext context, RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get(m_ProfilerTag);
        var desc = renderingData.cameraTargetDescriptor;
        desc.depthBufferBits = 0;
        if (!settings.validity)
        {
            cmd.Blit(source, destination.Identifier());
        }
        else
        {
            cmd.SetGlobalTexture(SourceTexId, source);
            // The screen's size, not the camera's: the effect is laid out in screen pixels.
            desc.width = RenderScreen.width;
            desc.height = RenderScreen.height;
            var temp = m_temporaryColorTexture.id;
            cmd.GetTemporaryRT(temp, desc, Reef.Assets.FilterMode.Bilinear);
            cmd.Blit(source, temp, settings.material, 0);
            cmd.Blit(temp, source);
            cmd.ReleaseTemporaryRT(temp);
        }
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }
}
