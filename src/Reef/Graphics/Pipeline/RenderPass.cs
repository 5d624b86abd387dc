namespace Reef.Graphics;

/// <summary>
/// One step of a camera's frame. A pass records commands into the buffer it is given; the pipeline executes the
/// buffer on the GL device, so a pass never touches GL itself and can be checked without a GPU.
/// </summary>
public abstract class RenderPass
{
    /// <summary>Makes a pass that runs at <paramref name="passEvent"/>.</summary>
    protected RenderPass(string name, RenderPassEvent passEvent)
    {
        this.name = name;
        renderPassEvent = passEvent;
    }

    /// <summary>The pass name, also the name of the command buffer it records.</summary>
    public string name { get; }

    /// <summary>When the pass runs.</summary>
    public RenderPassEvent renderPassEvent { get; set; }

    /// <summary>Whether the engine's own pipeline made this pass (custom passes go first at equal events).</summary>
    internal bool IsBuiltin { get; init; }

    /// <summary>Records the pass's commands for the camera described by <paramref name="data"/>.</summary>
    public abstract void Execute(RenderingData data, CommandBuffer cmd);
}
