namespace Reef.Graphics;

/// <summary>When a base camera's stack draws through the intermediate "_CameraColorTexture" rather than straight into its target.</summary>
public enum IntermediateTextureMode
{
    /// <summary>Only when something needs it: an active feature, HDR, the camera depth texture, or a target without depth.</summary>
    Auto,

    /// <summary>Always (every camera pays one colour target and one final blit per stack).</summary>
    Always,
}
