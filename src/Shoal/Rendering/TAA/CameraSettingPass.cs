using Reef.Graphics;

namespace Orvalle.TAA;

/// <summary>Before opaques, installs the camera's view and this frame's jittered projection for what is drawn after it.</summary>
public sealed class CameraSettingPass : RenderPass
{
    private const string Tag = "SetCamera";
    internal TAAData? m_TaaData;

    /// <summary>Makes the pass at event 250.</summary>
    public CameraSettingPass() : base(Tag, RenderPassEvent.BeforeRenderingOpaques)
    {
    }

    /// <summary>Takes the record of the camera being rendered.</summary>
    public void Setup(TAAData data) => m_TaaData = data;

    /// <inheritdoc />
    public override void Execute(ScriptableRenderContext context, RenderingData renderingData)
    {
        if (m_TaaData is null) return;
        var cmd = CommandBufferPool.Get(Tag);
        cmd.SetViewProjectionMatrices(renderingData.camera.worldToCameraMatrix, m_TaaData.projOverride);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }
}
