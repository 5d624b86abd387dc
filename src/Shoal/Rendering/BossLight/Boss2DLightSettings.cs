using Reef.Graphics;

namespace Shoal;

/// <summary>The boss light's settings: the event it is placed at (minus one), whether the effect runs, and its material.</summary>
public sealed class Boss2DLightSettings
{
    /// <summary>The pass runs at this value minus 1; read when the pass is built.</summary>
    public RenderPassEvent renderPassEvent = (RenderPassEvent)499;

    /// <summary>False replaces the effect by a plain copy of the camera colour into the camera's final target.</summary>
    public bool validity = true;

    /// <summary>Its pass 0 draws the effect.</summary>
    public Material? material;
}
