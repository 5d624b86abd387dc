using Reef.Assets;

namespace Reef.Graphics;

/// <summary>The shape of a temporary target.</summary>
public readonly record struct RenderTextureDescriptor(int Width, int Height, int DepthBits, RenderTextureFormat Format, FilterMode Filter);
