using Reef.Core;
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// Bloom as a renderer feature: bright parts of the camera colour are soft-thresholded, blurred down a chain of ever
/// smaller screen-sized textures and back up, and added to the unfiltered colour. Without a material it warns and
/// enqueues nothing, for every camera in every frame.
/// </summary>
public sealed class CustomBloomPassFeature : RenderFeature
{
    /// <summary>The feature's serialized settings, shared with its pass.</summary>
    [Serialized]
    public CustomBloomSettings settings = new();

    internal CustomBloomPass? m_ScriptablePass;

    /// <summary>Builds the pass on the settings.</summary>
    public override void Create()
    {
        m_ScriptablePass = new CustomBloomPass("BloomEffectRender", settings);
    }

    /// <inheritdoc />
    public override void AddRenderPasses(RenderPassQueue renderer, RenderingData renderingData)
    {
        if (settings.material is null)
        {
            Debug.LogWarning(string.Format("丢失blit材质"));
            return;
        }
        if (m_ScriptablePass is null) return;
        m_ScriptablePass.Setup(renderer.cameraColorTarget, RenderTargetHandle.CameraTarget);
        renderer.EnqueuePass(m_ScriptablePass);
    }
}
