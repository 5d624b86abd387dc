using Reef.Assets;

namespace Reef.Graphics;

/// <summary>A GL texture made by someone else in the same context (raylib's font atlases); the device samples it but never uploads or frees it.</summary>
internal sealed class ExternalTexture : Texture
{
    public ExternalTexture(uint glName, int width, int height, string label)
    {
        GlName = glName;
        w = width;
        h = height;
        name = label;
    }

    private readonly int w;
    private readonly int h;

    public uint GlName { get; }

    public override int width => w;

    public override int height => h;
}
