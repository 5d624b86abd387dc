namespace Reef.Graphics;

/// <summary>One camera's recorded frame: the camera, the base camera whose target it draws into, and its passes in order.</summary>
public sealed record RecordedCamera(Camera Camera, Camera BaseCamera, IReadOnlyList<RecordedPass> Passes)
{
    /// <summary>Every command of every pass, in execution order.</summary>
    public IEnumerable<RenderCommand> Commands => Passes.SelectMany(p => p.Buffer.Commands);
}
