using Reef.Core;
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// Order-independent transparency by depth peeling: the transparent objects on layer 3 are drawn once per layer, each
/// time keeping the nearest surface behind the layer before, and the layers are blended onto the camera colour from
/// the farthest to the nearest. The layer count is fixed when the feature is created. Without a composite material
/// it warns and enqueues nothing, for every camera in every frame.
/// </summary>
public sealed partial class DPFeature : RenderFeature
{
    /// <summary>The feature's serialized settings.</summary>
    [Serialized]
    public setting dp_setting = new();

    internal CustomRenderPass? m_ScriptablePass;

    /// <summary>Builds the pass from the settings and puts it at their event.</summary>
    public override void Create()
    {
        m_ScriptablePass = new CustomRenderPass(dp_setting) { renderPassEvent = dp_setting.Event };
    }

    /// <inheritdoc />
    public override void AddRenderPasses(RenderPassQueue renderer, RenderingData renderingData)
    {
        if (dp_setting.material is null)
        {
            Debug.LogWarning(string.Format("丢失blit材质"));
            return;
        }
        if (m_ScriptablePass is null) return;
        m_ScriptablePass.Setup(renderer.cameraColorTarget, RenderTargetHandle.CameraTarget);
        renderer.EnqueuePass(m_ScriptablePass);
    }

    // The lower-case name is the one scripts use.
#pragma warning disable CS8981, IDE1006
    /// <summary>The settings record: the event, the composite material (its pass 0) and the number of layers.</summary>
    public sealed class setting
#pragma warning restore CS8981, IDE1006
    {
        /// <summary>When the pass runs (copied into the pass when it is built).</summary>
        public RenderPassEvent Event = RenderPassEvent.AfterRenderingTransparents;

        /// <summary>The composite material; its pass 0 blends one layer onto the camera colour.</summary>
        public Material? material;

        /// <summary>The number of layers, 0 to 10 (copied into the pass when it is built).</summary>
        public int dp_iteration;
    }
}
