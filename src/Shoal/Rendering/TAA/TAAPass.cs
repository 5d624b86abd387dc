using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Orvalle.TAA;

/// <summary>
/// Before post-processing, blends the camera colour with the history through the TAA material into the history slot
/// the write index names, and copies that slot back. The history pair comes from the temporary pool, is re-made when
/// the camera's scaled size changes and goes back to the pool on <see cref="Clear"/>. The write index is process-wide.
/// </summary>
public sealed class TAAPass : RenderPass
{
    static TAAPass() => StaticState.Register(typeof(TAAPass), ResetForTests);

    private const string Tag = "TAA Pass";
    internal RenderTexture?[]? historyBuffer;
    internal TAAData? m_TaaData;
    internal TemporalAntiAliasing? m_taa;
    internal Material? m_Material;

    /// <summary>Makes the pass at event 550; it asks for the camera depth, which the shader reprojects with.</summary>
    public TAAPass() : base(Tag, RenderPassEvent.BeforeRenderingPostProcessing)
    {
        ConfigureInput(RenderPassInput.Depth);
    }

    /// <summary>The history slot the next blend writes (one for the whole process).</summary>
    public static int indexWrite { get; internal set; }

    /// <summary>Takes this frame's record, component and material.</summary>
    public void Setup(TAAData TaaData, TemporalAntiAliasing Taa, Material? mat)
    {
        m_TaaData = TaaData;
        m_taa = Taa;
        m_Material = mat;
    }

    /// <summary>Returns both history textures to the pool and drops the pair.</summary>
    public void Clear()
    {
        if (historyBuffer is null) return;
        foreach (var texture in historyBuffer)
        {
            if (texture is not null) RenderTexture.ReleaseTemporary(texture);
        }
        historyBuffer = null;
    }

    /// <inheritdoc />
    public override void Execute(ScriptableRenderContext context, RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get(Tag);
        DoTemporalAntiAliasing(renderingData, cmd);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }

    private void DoTemporalAntiAliasing(RenderingData cameraData, CommandBuffer cmd)
    {
        var camera = cameraData.camera;
        if (camera.cameraType == CameraType.Preview || m_TaaData is null || m_taa is null) return;
        if (m_Material is null)
        {
            // Nothing can blend without the material; the frame goes on unblended.
            Debug.LogError("TAAFeature: no TAA material; the frame is not blended");
            return;
        }
        var source = RenderingData.CameraColorTexture;
        int width = camera.scaledPixelWidth, height = camera.scaledPixelHeight;
        const RenderTextureFormat format = RenderTextureFormat.DefaultHDR;
        if (historyBuffer is not { Length: 2 }) historyBuffer = new RenderTexture?[2];
        for (var i = 0; i < 2; i++)
        {
            var slot = historyBuffer[i];
            if (slot is not null && (slot.width != width || slot.height != height || slot.format != format || slot.filterMode != FilterMode.Bilinear
                || slot.antiAliasing != 1 || slot.IsDestroyed))
            {
                RenderTexture.ReleaseTemporary(slot);
                historyBuffer[i] = slot = null;
            }
            if (slot is null)
            {
                slot = RenderTexture.GetTemporary(new RenderTextureDescriptor(width, height, format) { filterMode = FilterMode.Bilinear });
                slot.wrapMode = TextureWrapMode.Clamp;
                historyBuffer[i] = slot;
            }
        }
        var read = indexWrite;
        indexWrite = (indexWrite + 1) % 2;
        var data = m_TaaData;
        m_Material.SetMatrix(ShaderConstants._TAA_CurInvView, camera.worldToCameraMatrix.inverse);
        m_Material.SetMatrix(ShaderConstants._TAA_CurInvProj, data.projOverride.inverse);
        m_Material.SetMatrix(ShaderConstants._TAA_PrevViewProjM, data.porjPreview * data.viewPreview);
        m_Material.SetVector(ShaderConstants._TAA_Params, new Vector4(data.sampleOffset.x, data.sampleOffset.y, m_taa.feedback.value, 0f));
        m_Material.SetTexture(ShaderConstants._TAA_pre_texture, historyBuffer[read]);
        var quality = m_taa.quality.value;
        Switch(cmd, ShaderKeywordStrings.HighTAAQuality, quality == AntialiasingQuality.High);
        Switch(cmd, ShaderKeywordStrings.MiddleTAAQuality, quality == AntialiasingQuality.Medium);
        Switch(cmd, ShaderKeywordStrings.LOWTAAQuality, quality == AntialiasingQuality.Low);
        var written = historyBuffer[indexWrite]!;
        cmd.Blit(source, written, m_Material);
        cmd.Blit(written, source);
    }

    private static void Switch(CommandBuffer cmd, string keyword, bool on)
    {
        if (on) cmd.EnableShaderKeyword(keyword);
        else cmd.DisableShaderKeyword(keyword);
    }

    internal static void ResetForTests() => indexWrite = 0;
}
