/*
 * Builds a throwaway content folder under the temp directory, points the resource loader at it and
 * times three routes to the same payloads. Setup stores each payload twice, in a scrambled bundle
 * and in a plain file, seals the asset map and the dependence table, and starts the loader last.
 * Before each iteration a setup method puts the loader into the state its benchmark needs, and
 * LoadAll then does the timed work for both loader routes. The loader and its configuration are
 * static, so Cleanup shuts them down before it deletes the folder.
 */
using AssetManager;
using BenchmarkDotNet.Attributes;
using Reef.Assets;
using Reef.Core;

namespace Shoal.Benchmarks.Loading;

/// <summary>
/// 1,000 text assets of 1 KiB over 50 scrambled bundles, each bundle but the first of every chain of five needing
/// the one before it, loaded through the asset map: cold (every bundle closed, so each is opened, descrambled and
/// its table read) and warm (bundles open and objects cached; each load is paired with its release). Beside them,
/// the same 1,000 payloads read straight from 1,000 plain files. One invocation per iteration, so every cold
/// iteration really starts with closed bundles.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class MapLoadBenchmarks
{
    private const int Bundles = 50;
    private const int PerBundle = 20;
    private const int PayloadBytes = 1024;
    private const string Game = "bench";

    private string root = "";
    private string[] assetPaths = [];
    private string[] plainFiles = [];

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives each run of Setup its own folder, so separate benchmark processes never
        // share or delete each other's files.
        root = Path.Combine(Path.GetTempPath(), "shoal-bench-load-" + Guid.NewGuid().ToString("N"));
        var live = Path.Combine(root, "persistent", "src");
        var plain = Path.Combine(root, "plain");
        Directory.CreateDirectory(live);
        Directory.CreateDirectory(plain);
        ResourceLoaderConfig.Reset();
        ResourceLoaderConfig.TestHost = new ResourceLoaderConfig.HostFacts(RuntimePlatform.Android, false,
            Path.Combine(root, "app"), Path.Combine(root, "persistent"), Path.Combine(root, "streaming"));
        EnvHelper.GameName = Game;

        // The fixed seed gives the same payload bytes on each run, which keeps results comparable.
        var random = new Random(7);
        var map = new AssetBundleMap();
        var depend = new AssetBundleDependence();
        var paths = new List<string>();
        var files = new List<string>();
        for (var b = 0; b < Bundles; b++)
        {
            var bundleName = "fish/group" + b + ".bundle";
            var writer = new BundleWriter(bundleName);
            for (var a = 0; a < PerBundle; a++)
            {
                var payload = new byte[PayloadBytes];
                random.NextBytes(payload);
                var name = "fish_" + b + "_" + a;
                writer.AddBytes(name, payload);
                var assetPath = "fish/" + name + ".bytes";
                map.AddAssetEntity(new AssetEntity { Path = assetPath, AssetName = name, AssetBundleName = bundleName });
                paths.Add(assetPath);
                var file = Path.Combine(plain, name + ".bytes");
                File.WriteAllBytes(file, payload);
                files.Add(file);
            }
            var bytes = writer.ToArray();
            // Scrambles the array in place with the bundle's name as key, so it must run before
            // the write and with the same name that the map records.
            XorEncrypt.Xor256(bytes, bundleName);
            var target = Path.Combine(live, bundleName);
            // The bundle name contains a slash, so the target lies in a subfolder that has to
            // exist before the write.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
            // Bundles 0, 5, 10 and so on need nothing; bundle 7 names group6, which names group5,
            // where the chain ends.
            depend.AddDepends(bundleName, b % 5 == 0 ? [] : ["fish/group" + (b - 1) + ".bundle"]);
        }
        var gameFolder = Path.Combine(live, Game);
        Directory.CreateDirectory(gameFolder);
        File.WriteAllBytes(Path.Combine(gameFolder, ContentTableFiles.AssetMapFileName), ContentTableFiles.SealAssetMap(map, EncryptConfig.Keys));
        File.WriteAllBytes(Path.Combine(gameFolder, ContentTableFiles.DependenceFileName), ContentTableFiles.SealDependence(depend, EncryptConfig.Keys));
        assetPaths = paths.ToArray();
        plainFiles = files.ToArray();
        ResourceLoader.Init();
    }

    [IterationSetup(Target = nameof(ColdThroughTheMap))]
    public void CloseEverything()
    {
        // Runs outside the timed part. The cold benchmark releases nothing itself, so this is what
        // clears the previous iteration's loads.
        ResourceLoader.UnloadAll();
        AssetBundleLoader.Instance.Release(true);
    }

    [IterationSetup(Target = nameof(WarmThroughTheMap))]
    public void OpenEverything()
    {
        // Starting from closed bundles stops references piling up over iterations. The loads below
        // are not released, so the timed load and release pairs come on top of them.
        CloseEverything();
        foreach (var path in assetPaths)
            ResourceLoader.LoadObj(path);
    }

    [Benchmark(Baseline = true)]
    public long StraightFromDisk()
    {
        // Adds up to 1,000 × 1,024 = 1,024,000 bytes; returning the total keeps the reads from
        // being optimised away.
        long total = 0;
        foreach (var file in plainFiles)
            total += File.ReadAllBytes(file).Length;
        return total;
    }

    [Benchmark]
    public long ColdThroughTheMap() => LoadAll(release: false);

    [Benchmark]
    public long WarmThroughTheMap() => LoadAll(release: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        ResourceLoader.Destory();
        ResourceLoaderConfig.Reset();
        Directory.Delete(root, recursive: true);
    }

    private long LoadAll(bool release)
    {
        long total = 0;
        foreach (var path in assetPaths)
        {
            var asset = ResourceLoader.LoadObj<TextAsset>(path);
            total += asset!.dataSize;
            // Only the warm route gives back each load at once; the cold one leaves them to the
            // next CloseEverything.
            if (release)
                ResourceLoader.UnloadObj(path);
        }
        return total;
    }
}
