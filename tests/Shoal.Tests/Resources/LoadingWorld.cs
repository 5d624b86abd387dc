using System.Text;
using AssetManager;
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Facts = Shoal.ResourceLoaderConfig.HostFacts;

namespace Shoal.Tests.Loading;

/// <summary>
/// A phone-layout content tree in a temp folder (persistent data with the live source folder, streaming assets
/// with the shipped source folder), with every static part of loading reset around it. Bundles are written by the
/// engine's writer and scrambled with their content keys; tables and chunks are sealed in the real envelope.
/// </summary>
internal sealed class LoadingWorld : IDisposable
{
    public const float Dt = 1f / 32f;

    public LoadingWorld(bool editor = false, bool bundleModeInEditor = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "shoal-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(LiveSrc);
        Directory.CreateDirectory(ShippedSrc);
        ResetAll();
        ResourceLoaderConfig.TestHost = new Facts(editor ? RuntimePlatform.LinuxEditor : RuntimePlatform.Android, editor,
            Path.Combine(Root, "app"), Persistent, Streaming);
        ResourceLoaderConfig.EnabledABMode = bundleModeInEditor;
        if (editor && !bundleModeInEditor)
            ResourceLoaderConfig.RootPath = Path.Combine(Root, "editor").Replace('\\', '/');
        BundleDecoderSetup.RegisterDefaults();
    }

    public string Root { get; }

    public string Persistent => Path.Combine(Root, "persistent");

    public string LiveSrc => Path.Combine(Persistent, "src");

    public string Streaming => Path.Combine(Root, "streaming");

    public string ShippedSrc => Path.Combine(Streaming, "src");

    public string EditorRoot => Path.Combine(Root, "editor");

    public static ContentKeys Keys => EncryptConfig.Keys;

    public static AssetBundleLoader Cache => AssetBundleLoader.Instance;

    /// <summary>Writes a scrambled bundle into the live source folder under <paramref name="name"/>.</summary>
    public string Bundle(string name, Action<BundleWriter> fill)
    {
        var writer = new BundleWriter(name);
        fill(writer);
        var bytes = writer.ToArray();
        XorEncrypt.Xor256(bytes, name);
        var path = Path.Combine(LiveSrc, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A bundle of text objects named as given, each holding its own name.</summary>
    public string TextBundle(string name, params string[] objects) => Bundle(name, w =>
    {
        foreach (var o in objects)
            w.AddText(o, "text of " + o);
    });

    /// <summary>A bundle holding a texture "sheet" and sprites cut from it.</summary>
    public string AtlasBundle(string name, params string[] frames) => Bundle(name, w =>
    {
        w.AddTexture("sheet", Png(8, 8));
        var x = 0;
        foreach (var f in frames)
        {
            w.AddSprite(f, BundleReference.Local("sheet"), new Rect(x, 0, 1, 1), new Vector2(0.5f, 0.5f), 100f, default);
            x++;
        }
    });

    /// <summary>Writes the game's asset map: asset path -> (asset name, bundle).</summary>
    public void Map(string game, params (string Path, string Asset, string Bundle)[] entries)
    {
        var map = new AssetBundleMap();
        foreach (var (p, a, b) in entries)
            map.AddAssetEntity(new AssetEntity { Path = p, AssetName = a, AssetBundleName = b });
        WriteFile(Path.Combine(LiveSrc, game, ContentTableFiles.AssetMapFileName), ContentTableFiles.SealAssetMap(map, Keys));
    }

    /// <summary>Writes the game's dependency table.</summary>
    public void Depend(string game, params (string Bundle, string[] Deps)[] entries)
    {
        var table = new AssetBundleDependence();
        foreach (var (b, d) in entries)
            table.AddDepends(b, d);
        WriteFile(Path.Combine(LiveSrc, game, ContentTableFiles.DependenceFileName), ContentTableFiles.SealDependence(table, Keys));
    }

    /// <summary>Seals Lua source as a compiled chunk at folder/module + ".luac.bytes", under the key name of the module path.</summary>
    public static void Chunk(string folder, string module, string source)
    {
        var path = Path.Combine(folder, module + ".luac.bytes");
        WriteFile(path, ContentEnvelope.Seal(Encoding.UTF8.GetBytes(source), AssetLoaderChunks.KeyName(module), Keys));
    }

    public static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public static byte[] Png(int w, int h)
    {
        var t = new Texture2D(w, h);
        t.SetPixel(0, 0, Color.red);
        return t.EncodeToPNG();
    }

    /// <summary>The reference count of a loaded bundle, or 0 when it is not loaded.</summary>
    public static int Count(string bundle) => Cache.GetAssetBundleLoader(bundle)?.ReferencedCount ?? 0;

    /// <summary>How many of this process's open file descriptors point at <paramref name="path"/>.</summary>
    public static int OpenHandles(string path)
    {
        var full = Path.GetFullPath(path);
        var n = 0;
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(fd).LinkTarget == full)
                    n++;
            }
            catch (IOException)
            {
                // A descriptor closed while we looked.
            }
        }
        return n;
    }

    public void Dispose()
    {
        ResetAll();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere in the test run; the temp folder is cleaned by the system.
        }
    }

    private static void ResetAll()
    {
        AssetBundleLoader.ResetForTests();
        ResourceLoader.ResetForTests();
        ResourceLoader_Lite.ResetForTests();
        Engine.Reset();
        Timer.ResetForTests();
        AssetBundle.UnloadAllAssetBundles(false);
        ResourceLoaderConfig.Reset();
        EncryptConfig.Reset();
        EnvHelper.Reset();
    }
}
