using AssetManager;
using Reef.Assets;

namespace Shoal.Tests.Build;

/// <summary>Reads a built output folder back the way the player does: keys from beside the content, then the host's own readers.</summary>
internal sealed class ShippedFolder(string output)
{
    public string Output { get; } = output;

    public string Src => Path.Combine(Output, "StreamingAssets", "src");

    public ContentKeys Keys => ContentKeys.Load(Path.Combine(Output, "StreamingAssets", ContentKeys.FileName));

    public string PathOf(string relative) => Path.Combine(Src, relative);

    public byte[] Bytes(string relative) => File.ReadAllBytes(PathOf(relative));

    public AssetBundleMap? AssetMap(string game) =>
        ContentTableFiles.OpenAssetMap(Bytes(game + "/" + ContentTableFiles.AssetMapFileName), game, Keys);

    public AssetBundleDependence? Dependence(string game) =>
        ContentTableFiles.OpenDependence(Bytes(game + "/" + ContentTableFiles.DependenceFileName), game, Keys);

    /// <summary>A Lua chunk deciphered with the key name the chunk loaders derive: the module path's last segment.</summary>
    public string? Chunk(string modulePath)
    {
        var plain = ContentEnvelope.Open(Bytes(modulePath + ".luac.bytes"), modulePath[(modulePath.LastIndexOf('/') + 1)..], Keys);
        return plain is null ? null : System.Text.Encoding.UTF8.GetString(plain);
    }

    /// <summary>The module list and each module's version and files, through the host's list readers.</summary>
    public IReadOnlyList<string> Dirs() =>
        File.ReadAllText(PathOf("dirs.txt")).Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();

    public (ContentVersion Version, OrderedDictionary<string, string> Files) FileList(string module)
    {
        var lines = File.ReadAllText(PathOf(module + "/filelist.txt")).Split('\n');
        Assert.True(ContentVersion.TryParseLine(lines[0], out var version, out _), "version line of " + module);
        return (version, ModuleFileList.ParseFiles(module, lines, module));
    }

    /// <summary>Opens a bundle as the bundle cache does: through the descrambling stream keyed by the bundle's name.</summary>
    public AssetBundle? LoadBundle(string bundleName)
    {
        var stream = new AssetBundleEncryptStream(PathOf(bundleName), bundleName, Keys);
        var bundle = AssetBundle.LoadFromStream(stream);
        if (bundle is null)
            stream.Dispose();
        return bundle;
    }
}
