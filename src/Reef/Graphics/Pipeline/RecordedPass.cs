namespace Reef.Graphics;

/// <summary>A pass of a camera's frame with the commands it recorded.</summary>
public readonly record struct RecordedPass(RenderPass Pass, CommandBuffer Buffer);
