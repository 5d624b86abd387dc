namespace Reef.Graphics;

/// <summary>
/// One step of a camera's frame. A pass records commands (into the buffer it is given, or into pooled buffers it
/// submits through the context); the pipeline executes them on the GL device, so a pass never touches GL itself
/// and can be checked without a GPU.
/// </summary>
public abstract class RenderPass
{
    /// <summary>Makes a pass that runs at <paramref name="passEvent"/>.</summary>
    protected RenderPass(string name, RenderPassEvent passEvent)
    {
        this.name = name;
        renderPassEvent = passEvent;
    }

    /// <summary>Makes a pass named after its type, running after transparents until told otherwise.</summary>
    protected RenderPass() : this("", RenderPassEvent.AfterRenderingTransparents)
    {
        name = GetType().Name;
    }

    /// <summary>The pass name, also the name of the command buffer it records.</summary>
    public string name { get; }

    /// <summary>When the pass runs.</summary>
    public RenderPassEvent renderPassEvent { get; set; }

    /// <summary>What the pass needs produced before it runs (see <see cref="ConfigureInput"/>).</summary>
    public RenderPassInput input { get; private set; }

    /// <summary>Whether the engine's own pipeline made this pass (custom passes go first at equal events).</summary>
    internal bool IsBuiltin { get; init; }

    /// <summary>Asks the pipeline for inputs, e.g. the camera depth texture.</summary>
    public void ConfigureInput(RenderPassInput passInput) => input = passInput;

    /// <summary>Records the pass's commands into the pass's own buffer; override this or the context form.</summary>
    public virtual void Execute(RenderingData data, CommandBuffer cmd)
    {
    }

    /// <summary>Records the pass's work through the render context; by default the buffer form on the pass's own buffer.</summary>
    public virtual void Execute(ScriptableRenderContext context, RenderingData renderingData) => Execute(renderingData, context.Recorded);
}
