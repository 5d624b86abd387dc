using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// Records the bloom: prefilter into a screen-sized level, halve down the chain while both sides stay at least 4,
/// resample back up, combine with the camera colour into "temporaryColorTexture" and copy that back. With
/// <see cref="CustomBloomSettings.validity"/> false it only copies the camera colour into the final target.
/// </summary>
public sealed class CustomBloomPass : RenderPass
{
    private static readonly int DeltaId = Shader.PropertyToID(CustomBloomSettings.PropDelta);
    private static readonly int FiltersId = Shader.PropertyToID(CustomBloomSettings.PropFilters);
    private static readonly int IntensityId = Shader.PropertyToID(CustomBloomSettings.PropIntensity);
    private static readonly int SourceTexId = Shader.PropertyToID(CustomBloomSettings.PropSourceTex);

    /// <summary>The camera colour, set by <see cref="Setup"/>.</summary>
    public RenderTargetIdentifier source;

    /// <summary>The camera's final target, set by <see cref="Setup"/>.</summary>
    public RenderTargetHandle destination;

    /// <summary>The feature's settings object (the same instance).</summary>
    public CustomBloomSettings settings;

    /// <summary>The screen-sized target of the combine.</summary>
    public RenderTargetHandle m_temporaryColorTexture;

    /// <summary>The chain levels' ids: "_Bloom0" to "_Bloom9", then unused zeros.</summary>
    public int[] rts = new int[30];

    /// <summary>The pass name and command buffer tag.</summary>
    public string m_ProfilerTag;

    /// <summary>Builds the pass at the settings' event (a later change of the event does not reach it).</summary>
    public CustomBloomPass(string passname, CustomBloomSettings settings) : base(passname, settings.renderPassEvent)
    {
        m_ProfilerTag = passname;
        this.settings = settings;
        m_temporaryColorTexture.Init("temporaryColorTexture");
    }

    /// <summary>Takes the camera colour and final target and names the chain levels.</summary>
    public void Setup(RenderTargetIdentifier src, RenderTargetHandle dest)
    {
        source = src;
        destination = dest;
        for (var i = 0; i < CustomBloomSettings.MaxIteration; i++) rts[i] = Shader.PropertyToID("_Bloom" + i);
    }

    /// <summary>
    /// (threshold, threshold + knee, 2 × knee, 1 / ((knee − float.MaxValue) × 4)) with knee = threshold × 2.1. The last
    /// product overflows to minus infinity for any ordinary threshold, so the component is −0; the shader only ever
    /// multiplies by it, which makes the knee a hard cut at the threshold.
    /// </summary>
    public Vector4 GetSoftKneeFilters()
    {
        var threshold = settings.threshold;
        var knee = threshold * CustomBloomSettings.softThreshold;
        var overflowed = (knee - float.MaxValue) * 4f;
        return new Vector4(threshold, threshold + knee, 2f * knee, 1f / overflowed);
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
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
            return;
        }
        var material = settings.material;
        if (material is null)
        {
            // The material went away after the feature enqueued the pass; nothing to draw with this frame.
            CommandBufferPool.Release(cmd);
            return;
        }
        int screenWidth = RenderScreen.width, screenHeight = RenderScreen.height;
        int w = screenWidth, h = screenHeight;
        cmd.SetGlobalFloat(DeltaId, settings.downRate);
        cmd.SetGlobalFloat(IntensityId, settings.intensity);
        cmd.SetGlobalVector(FiltersId, GetSoftKneeFilters());
        cmd.SetGlobalTexture(SourceTexId, source);
        // Levels past the tenth would have no name of their own.
        var wanted = Math.Min(settings.iteration, CustomBloomSettings.MaxIteration);
        var count = 0;
        for (var i = 0; i < wanted; i++)
        {
            desc.width = w;
            desc.height = h;
            if (h < 4 || w < 4) break;
            cmd.GetTemporaryRT(rts[i], desc, Reef.Assets.FilterMode.Bilinear);
            if (i == 0) cmd.Blit(source, rts[0], material, 0);
            else cmd.Blit(rts[i - 1], rts[i], material, 1);
            w /= 2;
            h /= 2;
            count++;
        }
        cmd.SetGlobalFloat(DeltaId, settings.upRate);
        for (var j = count - 1; j >= 1; j--)
        {
            cmd.Blit(rts[j], rts[j - 1], material, 1);
            cmd.ReleaseTemporaryRT(rts[j]);
        }
        // Without a level there is nothing to combine: the camera colour stays as it is.
        if (count > 0)
        {
            desc.width = screenWidth;
            desc.height = screenHeight;
            var temporary = m_temporaryColorTexture.id;
            cmd.GetTemporaryRT(temporary, desc, Reef.Assets.FilterMode.Bilinear);
            cmd.Blit(rts[0], temporary, material, 2);
            cmd.Blit(temporary, source);
            cmd.ReleaseTemporaryRT(rts[0]);
            cmd.ReleaseTemporaryRT(temporary);
        }
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }
}
