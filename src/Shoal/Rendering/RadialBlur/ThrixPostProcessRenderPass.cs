using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// After post-processing, draws the radial blur while this camera's blended <see cref="ThrixRadialBlur"/> is active:
/// the camera colour is blurred (pass 0) into "_RadialBlurTex", mixed (pass 1) into "_TempTarget", both at the
/// downsampled size, and copied back. Scene-view cameras never get it.
/// </summary>
public sealed class ThrixPostProcessRenderPass : RenderPass
{
    /// <summary>The tag of the pass's profiling scope.</summary>
    public const string k_RenderPostProcessingTag = "Render ThrixPostProcessing Effects";

    private const string RadialBlurTag = "RadialBlur";
    private static readonly ProfilingSampler m_ProfilingRenderPostProcessing = new(k_RenderPostProcessingTag);
    private static readonly ProfilingSampler m_ProfilingRadialBlur = new(RadialBlurTag);

    /// <summary>The camera colour.</summary>
    public RenderTargetIdentifier m_Source;

    /// <summary>The camera's final target (not drawn into).</summary>
    public RenderTargetIdentifier m_Destination;

    /// <summary>The materials made from the feature's data.</summary>
    public MaterialLibrary m_MaterialLibrary;

    /// <summary>This frame's blended radial blur values.</summary>
    public ThrixRadialBlur? m_RadialBlur;

    /// <summary>Makes the materials of <paramref name="data"/> (a missing shader is reported now, once).</summary>
    public ThrixPostProcessRenderPass(ThrixPostProcessData data) : base("ThrixPostProcess", RenderPassEvent.AfterRenderingPostProcessing)
    {
        m_MaterialLibrary = new MaterialLibrary(data);
    }

    /// <inheritdoc />
    public override void Execute(ScriptableRenderContext context, RenderingData renderingData)
    {
        m_RadialBlur = (renderingData.volumeStack ?? VolumeManager.instance.stack).GetComponent<ThrixRadialBlur>();
        var cmd = CommandBufferPool.Get();
        using (new ProfilingScope(cmd, m_ProfilingRenderPostProcessing))
        {
            Render(cmd, renderingData);
        }
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }

    /// <summary>Records the effects that are active for this camera.</summary>
    public void Render(CommandBuffer cmd, RenderingData renderingData)
    {
        if (m_RadialBlur is null || !m_RadialBlur.IsActive() || renderingData.isSceneViewCamera) return;
        using (new ProfilingScope(cmd, m_ProfilingRadialBlur))
        {
            SetupRadialBlur(cmd, renderingData);
        }
    }

    /// <summary>Sets the blur material from the blended values and records the two passes and the copy back.</summary>
    public void SetupRadialBlur(CommandBuffer cmd, RenderingData renderingData)
    {
        var material = m_MaterialLibrary.radialBlur;
        var blur = m_RadialBlur;
        // Without its material (missing or unsupported shader) the effect draws nothing.
        if (material is null || material.IsDestroyed || blur is null) return;
        var desc = renderingData.cameraTargetDescriptor;
        var downSample = blur.downSample.value;
        desc.width /= downSample;
        desc.height /= downSample;
        desc.depthBufferBits = 0;

        material.SetFloat(ShaderConstants._SkipIterations, blur.skipIterations.value);
        var origin = blur.origin.value;
        material.SetVector(ShaderConstants._Origin, new Vector4(origin.x, origin.y, 0f, 0f));
        material.SetFloat(ShaderConstants._Intensity, blur.intensity.value * 1.3f);
        material.SetFloat(ShaderConstants._Blur, blur.blur.value * 0.03f);
        if (blur.enabledDistance.value) material.EnableKeyword(ShaderConstants.RadialBlurDistance);
        else material.DisableKeyword(ShaderConstants.RadialBlurDistance);

        cmd.GetTemporaryRT(ShaderConstants._RadialBlurTex, desc, Reef.Assets.FilterMode.Bilinear);
        cmd.GetTemporaryRT(ShaderConstants._TempTarget, desc, Reef.Assets.FilterMode.Bilinear);
        cmd.Blit(m_Source, ShaderConstants._RadialBlurTex, material, 0);
        cmd.Blit(m_Source, ShaderConstants._TempTarget, material, 1);
        cmd.Blit(ShaderConstants._TempTarget, m_Source);
        cmd.ReleaseTemporaryRT(ShaderConstants._RadialBlurTex);
        cmd.ReleaseTemporaryRT(ShaderConstants._TempTarget);
    }

    /// <summary>The radial blur's property ids and keyword, made once.</summary>
    internal static class ShaderConstants
    {
        public static readonly int _TempTarget = Shader.PropertyToID("_TempTarget");
        public static readonly int _RadialBlurTex = Shader.PropertyToID("_RadialBlurTex");
        public static readonly int _SkipIterations = Shader.PropertyToID("_SkipIterations");
        public static readonly int _Origin = Shader.PropertyToID("_Origin");
        public static readonly int _Intensity = Shader.PropertyToID("_Intensity");
        public static readonly int _Blur = Shader.PropertyToID("_Blur");
        public const string RadialBlurDistance = "_RADIAL_BLUR_DISTANCE";
    }
}
