namespace Reef.Graphics;

/// <summary>Something a draw command draws: it emits its quads into the device's batch.</summary>
internal interface IRenderable
{
    /// <summary>Emits geometry through <paramref name="device"/> (only called on the render thread with a device).</summary>
    void Render(GLDevice device);
}
