namespace Reef.Assets;

/// <summary>How a texture is sampled outside 0..1.</summary>
public enum TextureWrapMode
{
    /// <summary>Tile.</summary>
    Repeat,

    /// <summary>Stretch the edge texels.</summary>
    Clamp,

    /// <summary>Tile, mirroring every other tile.</summary>
    Mirror,
}
