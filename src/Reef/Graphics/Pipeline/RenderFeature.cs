namespace Reef.Graphics;

/// <summary>A plug-in of the render pipeline: once per camera per frame it enqueues its passes.</summary>
public abstract class RenderFeature
{
    /// <summary>The feature's name.</summary>
    public string name { get; set; } = "";

    /// <summary>Inactive features enqueue nothing.</summary>
    public bool isActive { get; set; } = true;

    /// <summary>Switches the feature on or off.</summary>
    public void SetActive(bool active) => isActive = active;

    /// <summary>Runs once when the feature joins a pipeline: make passes and materials here.</summary>
    public virtual void Create()
    {
    }

    /// <summary>Enqueues this feature's passes for the camera of <paramref name="data"/>.</summary>
    public abstract void AddRenderPasses(RenderPassQueue queue, RenderingData data);
}
