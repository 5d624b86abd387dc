namespace Reef.Graphics;

/// <summary>Adds the enabled 2D lights on the camera's layers onto the camera colour, after the transparent renderers.</summary>
internal sealed class Light2DPass() : RenderPass("2D Lights", RenderPassEvent.Transparents)
{
    private readonly RendererList lights = new("2D lights");

    /// <summary>Whether any 2D light is active and enabled, so the pass has something to add.</summary>
    public static bool AnyToDraw()
    {
        foreach (var light in Light2D.All)
        {
            if (light.isActiveAndEnabled) return true;
        }
        return false;
    }

    public override void Execute(RenderingData data, CommandBuffer cmd)
    {
        lights.Clear();
        var mask = data.camera.cullingMask;
        foreach (var light in Light2D.All)
        {
            if (!light.isActiveAndEnabled || (light.cullingMask & mask & (1 << light.gameObject.layer)) == 0) continue;
            lights.Add(light);
        }
        if (lights.Count > 0) cmd.DrawRenderers(lights);
    }
}
