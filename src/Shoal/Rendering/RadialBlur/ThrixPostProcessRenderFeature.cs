using Reef.Core;
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// The host's post-processing after the pipeline's own (event 600): the radial blur, drawn with a material made
/// from the shader that <see cref="m_Data"/> supplies. Without data the feature does nothing and says nothing.
/// </summary>
public sealed class ThrixPostProcessRenderFeature : RenderFeature
{
    internal ThrixPostProcessRenderPass? m_Pass;

    /// <summary>The shaders to draw with.</summary>
    [Serialized]
    public ThrixPostProcessData? m_Data;

    /// <summary>When the pass runs.</summary>
    public RenderPassEvent m_Event = RenderPassEvent.AfterRenderingPostProcessing;

    /// <summary>Builds the pass and its materials (a replaced pass's materials are released).</summary>
    public override void Create()
    {
        m_Pass?.m_MaterialLibrary.Cleanup();
        m_Pass = m_Data is null ? null : new ThrixPostProcessRenderPass(m_Data);
    }

    /// <inheritdoc />
    public override void AddRenderPasses(RenderPassQueue renderer, RenderingData renderingData)
    {
        if (m_Data is null) return;
        // Data given after the feature was created is taken up on first use.
        m_Pass ??= new ThrixPostProcessRenderPass(m_Data);
        m_Pass.renderPassEvent = m_Event;
        m_Pass.m_Source = renderer.cameraColorTarget;
        m_Pass.m_Destination = renderer.cameraTarget;
        renderer.EnqueuePass(m_Pass);
    }
}
