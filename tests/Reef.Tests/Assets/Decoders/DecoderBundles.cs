using Reef.Assets;
using Reef.Mathematics;

namespace Reef.Tests.Assets.Decoders;

// Real bundle files in a temporary folder, loaded from disk as the host loads them.
internal sealed class DecoderBundles : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "reef-decoders-" + Guid.NewGuid().ToString("N"));

    public DecoderBundles() => Directory.CreateDirectory(folder);

    /// <summary>A PNG of the given size whose lower-left pixel is red and every other pixel is the fill colour.</summary>
    public static byte[] Png(int width, int height, Color32 fill)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        Array.Fill(pixels, fill);
        pixels[0] = new Color32(255, 0, 0, 255);
        texture.SetPixels32(pixels);
        return texture.EncodeToPNG();
    }

    public string Write(BundleWriter writer)
    {
        var path = Path.Combine(folder, writer.BundleName.Replace('/', '_'));
        writer.WriteToFile(path);
        return path;
    }

    public AssetBundle Load(BundleWriter writer) =>
        AssetBundle.LoadFromFile(Write(writer)) ?? throw new InvalidOperationException("bundle " + writer.BundleName + " did not load");

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A bundle a failed test left loaded keeps its file open; the OS temp cleaner takes it.
        }
    }
}
