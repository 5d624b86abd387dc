using Reef.Assets;

namespace Shoal.Build.Content;

/// <summary>
/// A texture's source file, read once and decoded the way the player decodes it, so an image the player would
/// refuse (cut off, a chunk that lies about its length, a size past the pixel budget, data that does not inflate)
/// fails the build instead of shipping.
/// </summary>
public sealed record TextureImage(byte[] Bytes, int Width, int Height)
{
    /// <summary>Reads and checks <paramref name="file"/>; throws <see cref="ContentBuildException"/> naming <paramref name="where"/>, the file and the reason.</summary>
    public static TextureImage Read(string file, string where)
    {
        var bytes = File.ReadAllBytes(file);
        // The bundles hold PNG alone; the player also reads JPEG, but only for photos fetched at run time.
        if (!PngCheck.HasSignature(bytes))
            throw new ContentBuildException(where + ": " + file + " is not a PNG image");
        if (Texture2D.Decode(bytes, out var width, out var height, out var error) is null)
            throw new ContentBuildException(where + ": " + file + " is a PNG the player would not load: " + error);
        return new TextureImage(bytes, width, height);
    }
}
