namespace Reef.Graphics;

/// <summary>A named render target of a pass: the property id of its name, usable as a temporary and a global texture.</summary>
public struct RenderTargetHandle
{
    /// <summary>The property id (-1: the camera target).</summary>
    public int id { get; set; }

    /// <summary>The camera's own target.</summary>
    public static RenderTargetHandle CameraTarget => new() { id = -1 };

    /// <summary>Names the handle.</summary>
    public void Init(string shaderProperty) => id = Shader.PropertyToID(shaderProperty);

    /// <summary>The target the handle names.</summary>
    public readonly RenderTargetIdentifier Identifier() => id < 0 ? RenderTargetIdentifier.CameraTarget : id;
}
