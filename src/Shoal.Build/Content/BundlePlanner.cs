using System.Collections.ObjectModel;

namespace Shoal.Build.Content;

/// <summary>
/// Turns the module manifests into bundle plans: names every bundle, checks every name and source file, and
/// indexes every asset by its lower-cased path. Nothing is read but the manifests and file existence; a name used
/// twice, a bundle whose file another step writes, or a file that is missing fails the build here, before anything
/// is written.
/// </summary>
public sealed class BundlePlanner
{
    /// <summary>The folder of the project's resources in asset paths as the engine loads scenes by them.</summary>
    public const string ResourcePrefix = "Assets/Res/";

    private readonly List<PlannedBundle> bundles = [];
    private readonly Dictionary<string, PlannedAsset> assets = new(StringComparer.Ordinal);

    // Bundle names are file names; two that differ only in case would be one file on some file systems.
    private readonly Dictionary<string, PlannedBundle> bundleNames = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Every planned bundle, in module and manifest order.</summary>
    public IReadOnlyList<PlannedBundle> Bundles => bundles;

    /// <summary>Every asset that the game can ask for, by its asset-map key.</summary>
    public IReadOnlyDictionary<string, PlannedAsset> Assets => new ReadOnlyDictionary<string, PlannedAsset>(assets);

    /// <summary>Plans the bundles of all modules.</summary>
    public static BundlePlanner Plan(IEnumerable<ContentModule> modules)
    {
        var planner = new BundlePlanner();
        foreach (var module in modules)
            planner.PlanModule(module);
        return planner;
    }

    /// <summary>
    /// The updater-stage bundle name of an asset path, by the updater-stage loader's own rule (the path without its
    /// last "." and what follows, lower-cased with the invariant culture, then ".bundle"); null for a path without a ".".
    /// </summary>
    public static string? LiteBundleName(string assetPath) =>
        assetPath.Contains('.') ? AssetManager.AssetLoader_Lite.BundleNameOf(assetPath) : null;

    /// <summary>The asset of a path written in a manifest or document, or null.</summary>
    public PlannedAsset? Find(string assetPath) => assets.GetValueOrDefault(assetPath.ToLowerInvariant());

    private void PlanModule(ContentModule module)
    {
        var manifest = module.ManifestPath;
        var list = module.Manifest.Bundles ?? [];
        var reserved = list.Count == 0 ? [] : ReservedModuleFiles.Of(module);
        for (var i = 0; i < list.Count; i++)
        {
            var where = manifest + ": bundle " + (i + 1);
            var entry = list[i] ?? throw new ContentBuildException(where + " is null");
            if (entry.Assets is not { Count: > 0 } entries)
                throw new ContentBuildException(where + (entry.Name is null ? "" : " (\"" + entry.Name + "\")") + " has no assets");
            var bundle = new PlannedBundle(module, BundleName(module, entry, entries, where));
            where = manifest + ": bundle " + bundle.Name;
            if (reserved.TryGetValue(bundle.Name, out var taken))
                throw new ContentBuildException(where + ": the bundle's file would be " + taken + ", which the build writes to the same path; " +
                                                "a bundle may not share its file with a table, a Lua chunk or the file list of its module");
            if (module.Stage == ModuleStage.Updater && entries.Count > 1)
                throw new ContentBuildException(where + ": asset \"" + entries[1]?.Path + "\" is a second asset, but the updater stage loads each " +
                                                "asset from the bundle named after its own path, so an updater-stage module has one asset per bundle " +
                                                "(a sprite's image travels with it through \"file\")");
            if (!bundleNames.TryAdd(bundle.Name, bundle))
                throw new ContentBuildException(where + ": the bundle name is used twice (also in " + bundleNames[bundle.Name].Module.ManifestPath + ")");
            foreach (var asset in entries)
                PlanAsset(bundle, asset ?? throw new ContentBuildException(where + ": an asset is null"), where);
            CheckObjectNames(bundle, where);
            bundles.Add(bundle);
        }
    }

    private static string BundleName(ContentModule module, BundleManifest entry, List<AssetManifest> entries, string where)
    {
        if (module.Stage == ModuleStage.Game)
        {
            if (RelativeName.Problem(entry.Name) is { } problem)
                throw new ContentBuildException(where + ": \"name\" must be a file name relative to the module folder, but " + problem);
            return module.Name + "/" + entry.Name;
        }

        if (entry.Name is not null)
            throw new ContentBuildException(where + ": updater-stage bundles are named after their first asset's path; leave out \"name\"");
        var main = entries[0]?.Path ?? "";
        var name = LiteBundleName(main)
                   ?? throw new ContentBuildException(where + ": the first asset's path \"" + main + "\" needs an extension to name its updater-stage bundle");
        if (!name.StartsWith(module.Name + "/", StringComparison.Ordinal))
            throw new ContentBuildException(where + ": asset \"" + main + "\" names the bundle " + name + ", which is outside the module folder " +
                                            module.Name + "/; start its path with \"" + module.Name + "/\"");
        if (RelativeName.Problem(name) is { } bad)
            throw new ContentBuildException(where + ": asset \"" + main + "\" names the bundle " + name + ", which is not a plain relative name: " + bad);
        return name;
    }

    private void PlanAsset(PlannedBundle bundle, AssetManifest entry, string where)
    {
        var path = entry.Path;
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\\') || path[0] == '/' || path != path.Trim())
            throw new ContentBuildException(where + ": asset path \"" + path + "\" must be non-empty, use '/' and not start with '/' or blanks");
        where += ", asset " + path;
        var kind = entry.Type switch
        {
            "texture" => AssetKind.Texture,
            "sprite" => AssetKind.Sprite,
            "prefab" => AssetKind.Prefab,
            "scene" => AssetKind.Scene,
            "text" => AssetKind.Text,
            "animation" => AssetKind.AnimationClip,
            "controller" => AssetKind.AnimatorController,
            "pipeline" => AssetKind.RenderPipeline,
            _ => throw new ContentBuildException(where + ": \"type\" is texture, sprite, prefab, scene, text, animation, controller or pipeline, not \"" + entry.Type + "\""),
        };

        string? source = null;
        if (kind == AssetKind.Sprite)
        {
            if ((entry.Texture is null) == (entry.File is null))
                throw new ContentBuildException(where + ": a sprite names either \"texture\" (an asset path) or \"file\" (its own image), not both or neither");
        }
        else if (entry.Texture is not null || entry.Rect is not null || entry.Pivot is not null || entry.PixelsPerUnit is not null || entry.Border is not null)
        {
            throw new ContentBuildException(where + ": only sprites take \"texture\", \"rect\", \"pivot\", \"pixelsPerUnit\" and \"border\"");
        }
        if (entry.File is not null || kind != AssetKind.Sprite)
            source = SourceFile(bundle.Module, entry.File, where);

        var objectName = kind == AssetKind.Scene ? ResourcePrefix + path : path;
        var planned = new PlannedAsset(bundle, kind, path, objectName, entry, inAssetMap: true) { SourceFile = kind == AssetKind.Sprite ? null : source };
        if (!assets.TryAdd(planned.Key, planned))
        {
            var first = assets[planned.Key];
            throw new ContentBuildException(where + ": the asset path is used twice (first as \"" + first.Path + "\" in bundle " + first.Bundle.Name + ")");
        }
        bundle.Add(planned);

        // A sprite with its own image brings that image along as a texture of the same bundle, reachable through
        // the sprite only.
        if (kind == AssetKind.Sprite && source is not null)
        {
            var texture = new PlannedAsset(bundle, AssetKind.Texture, path, path + ".texture", entry, inAssetMap: false) { SourceFile = source };
            planned.OwnTexture = texture;
            bundle.Add(texture);
        }
    }

    private static string SourceFile(ContentModule module, string? file, string where)
    {
        if (RelativeName.Problem(file) is { } problem)
            throw new ContentBuildException(where + ": \"file\" must be a path relative to the module folder, but " + problem);
        var full = module.SourcePath(file!);
        if (!File.Exists(full))
            throw new ContentBuildException(where + ": missing file " + full);
        return full;
    }

    private static void CheckObjectNames(PlannedBundle bundle, string where)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in bundle.Assets)
        {
            if (!names.Add(asset.ObjectName))
                throw new ContentBuildException(where + ": two objects are named \"" + asset.ObjectName + "\"");
        }
    }
}
