using Reef.Core;
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// The boss scenes' 2D light: the camera colour is drawn through pass 0 of the settings' material into a
/// screen-sized temporary and copied back, one event below the settings' value (498 by default, just before the
/// effects at 500).
/// </summary>
public sealed class Boss2DLightPassFeature : RenderFeature
{
    /// <summary>The feature's serialized settings.</summary>
    [Serialized]
    public Boss2DLightSettings settings = new();

    internal Boss2DLightPass? m_ScriptablePass;

    /// <summary>Builds the pass; its event is fixed from the settings now.</summary>
    public override void Create() => m_ScriptablePass = new Boss2DLightPass("Boss2DLight", settings);

    /// <summary>Points the pass at the camera colour and final target and enqueues it; without a material it warns and enqueues nothing.</summary>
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
