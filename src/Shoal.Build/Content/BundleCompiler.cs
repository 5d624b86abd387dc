using System.Text.Json;
using System.Text.Json.Nodes;
using Reef.Animation;
using Reef.Assets;
using Reef.Mathematics;

namespace Shoal.Build.Content;

/// <summary>
/// Writes the planned bundles in memory: reads every source file, resolves the references of sprites and
/// documents to stored object names, and derives each bundle's dependencies from the references that leave it.
/// References never cross stages, and updater-stage bundles refer only to themselves, since that stage loads a
/// bundle whole and without a dependency table.
/// </summary>
public sealed class BundleCompiler
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly BundlePlanner plan;

    // By source file: a texture that sprites cut is read and decoded once, not once per sprite.
    private readonly Dictionary<string, TextureImage> textures = new(StringComparer.Ordinal);

    private BundleCompiler(BundlePlanner plan) => this.plan = plan;

    /// <summary>
    /// The plain bytes of every planned bundle, by bundle name in plan order; fills each plan's dependencies and
    /// fails on a dependency cycle.
    /// </summary>
    public static IReadOnlyList<(PlannedBundle Bundle, byte[] Bytes)> Compile(BundlePlanner plan)
    {
        var compiler = new BundleCompiler(plan);
        var result = plan.Bundles.Select(b => (b, compiler.CompileBundle(b))).ToList();
        var graph = plan.Bundles.ToDictionary(b => b.Name, b => (IReadOnlyList<string>)b.Dependencies, StringComparer.Ordinal);
        if (DependencyCycles.Find(graph) is { } cycle)
            throw new ContentBuildException("bundle dependency cycle: " + string.Join(" -> ", cycle) +
                                            " (the player would load these bundles for ever); move the shared assets into a bundle of their own");
        return result;
    }

    private byte[] CompileBundle(PlannedBundle bundle)
    {
        var writer = new BundleWriter(bundle.Name);
        foreach (var asset in bundle.Assets)
        {
            var where = bundle.Module.ManifestPath + ": bundle " + bundle.Name + ", asset " + asset.Path;
            switch (asset.Kind)
            {
                case AssetKind.Texture:
                    writer.AddTexture(asset.ObjectName, Texture(asset.SourceFile!, where).Bytes);
                    break;
                case AssetKind.Text:
                    writer.AddBytes(asset.ObjectName, File.ReadAllBytes(asset.SourceFile!));
                    break;
                case AssetKind.Sprite:
                    AddSprite(writer, bundle, asset, where);
                    break;
                case AssetKind.Prefab:
                case AssetKind.Scene:
                case AssetKind.AnimatorController:
                    AddDocument(writer, bundle, asset, where);
                    break;
                case AssetKind.AnimationClip:
                    AddClip(writer, asset, where);
                    break;
                case AssetKind.RenderPipeline:
                    AddPipeline(writer, asset, where);
                    break;
            }
        }
        return writer.ToArray();
    }

    private void AddSprite(BundleWriter writer, PlannedBundle bundle, PlannedAsset sprite, string where)
    {
        var m = sprite.Manifest;
        PlannedAsset texture;
        if (sprite.OwnTexture is { } own)
        {
            texture = own;
        }
        else
        {
            texture = plan.Find(m.Texture!) ?? throw new ContentBuildException(where + ": the sprite's texture \"" + m.Texture + "\" is no asset of any bundle");
            if (texture.Kind != AssetKind.Texture)
                throw new ContentBuildException(where + ": the sprite's texture \"" + m.Texture + "\" is a " + texture.Kind.ToString().ToLowerInvariant() + ", not a texture");
        }
        var reference = Reference(bundle, texture, where);

        var (_, width, height) = Texture(texture.SourceFile!, where);
        var rect = Floats(m.Rect, 4, [0, 0, width, height], "rect", where);
        if (rect[2] <= 0 || rect[3] <= 0 || rect[0] < 0 || rect[1] < 0 || rect[0] + rect[2] > width || rect[1] + rect[3] > height)
            throw new ContentBuildException(where + ": rect [" + string.Join(", ", rect) + "] is not inside the " + width + "x" + height + " texture");
        var pivot = Floats(m.Pivot, 2, [0.5f, 0.5f], "pivot", where);
        var border = Floats(m.Border, 4, [0, 0, 0, 0], "border", where);
        var ppu = m.PixelsPerUnit ?? 100f;
        if (!(ppu > 0) || !float.IsFinite(ppu))
            throw new ContentBuildException(where + ": pixelsPerUnit must be a positive number");

        writer.AddSprite(sprite.ObjectName, reference, new Rect(rect[0], rect[1], rect[2], rect[3]), new Vector2(pivot[0], pivot[1]), ppu,
            new Vector4(border[0], border[1], border[2], border[3]));
    }

    private void AddDocument(BundleWriter writer, PlannedBundle bundle, PlannedAsset asset, string where)
    {
        var text = File.ReadAllText(asset.SourceFile!);
        JsonNode root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: ReadOptions)
                   ?? throw new ContentBuildException(where + ": " + asset.SourceFile + " is empty");
        }
        catch (JsonException e)
        {
            throw new ContentBuildException(where + ": " + asset.SourceFile + " is not valid JSON: " + e.Message, e);
        }
        if (root is not JsonObject document)
            throw new ContentBuildException(where + ": " + asset.SourceFile + " must hold a JSON object");
        // Built as the player builds it before anything here walks it: a damaged field stops the build with the
        // player's own warning, and what passes is safe to rewrite.
        if (asset.Kind == AssetKind.Scene)
            DocumentBuildCheck.Scene(text, where + ": " + asset.SourceFile);
        else if (asset.Kind == AssetKind.Prefab)
            DocumentBuildCheck.Prefab(text, where + ": " + asset.SourceFile);

        var references = new List<BundleReference>();
        string json;
        try
        {
            DocumentReferences.Rewrite(document, name =>
            {
                var target = plan.Find(name) ?? throw new ContentBuildException(where + ": refers to {\"asset\": \"" + name + "\"}, which no bundle holds");
                var reference = Reference(bundle, target, where);
                if (!references.Contains(reference))
                    references.Add(reference);
                return target.ObjectName;
            });
            if (asset.Kind == AssetKind.Scene)
            {
                // A bundle scene is loaded by its name or by its resource path, the same text as its stored name.
                document["path"] ??= asset.ObjectName;
                document["name"] ??= BundleEntryShortName(asset.ObjectName);
            }
            json = document.ToJsonString();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Outside the fields the player reads one key of a name and ignores the rest; here it cannot be rewritten.
            throw new ContentBuildException(where + ": " + asset.SourceFile + " holds a key twice or text that is not valid: " + e.Message, e);
        }
        if (asset.Kind == AssetKind.AnimatorController)
        {
            // Clips are checked to be there by the references above; the decoder finds them through those.
            Check(() => AnimationDocuments.ParseController(json, null), where, asset.SourceFile!);
            writer.AddDocument(asset.ObjectName, BundleObjectType.AnimatorController, json, [.. references]);
            return;
        }
        writer.AddDocument(asset.ObjectName, asset.Kind == AssetKind.Scene ? BundleObjectType.Scene : BundleObjectType.Prefab, json, [.. references]);
    }

    private static void AddClip(BundleWriter writer, PlannedAsset asset, string where)
    {
        var json = File.ReadAllText(asset.SourceFile!);
        // The component types a clip names belong to the player, which the build does not load: only the form is checked here.
        Check(() => AnimationDocuments.ParseClip(json, resolveTypes: false), where, asset.SourceFile!);
        writer.AddDocument(asset.ObjectName, BundleObjectType.AnimationClip, json);
    }

    private static void AddPipeline(BundleWriter writer, PlannedAsset asset, string where)
    {
        var json = File.ReadAllText(asset.SourceFile!);
        // Features are the player's to make; the build checks the form only.
        Check(() => Reef.Graphics.RenderPipelineDocument.Parse(json, makeFeatures: false), where, asset.SourceFile!);
        writer.AddDocument(asset.ObjectName, BundleObjectType.RenderPipelineSettings, json);
    }

    private static BundleReference Reference(PlannedBundle from, PlannedAsset target, string where)
    {
        if (ReferenceEquals(target.Bundle, from))
            return BundleReference.Local(target.ObjectName);
        if (from.Module.Stage == ModuleStage.Updater)
            throw new ContentBuildException(where + ": refers to \"" + target.Path + "\" in bundle " + target.Bundle.Name +
                                            "; updater-stage bundles load whole and alone, so put it into this bundle");
        if (target.Bundle.Module.Stage != from.Module.Stage)
            throw new ContentBuildException(where + ": refers to \"" + target.Path + "\" of the updater stage's bundle " + target.Bundle.Name +
                                            "; game bundles refer only to game bundles");
        if (!from.Dependencies.Contains(target.Bundle.Name))
            from.Dependencies.Add(target.Bundle.Name);
        return new BundleReference(target.Bundle.Name, target.ObjectName);
    }

    private TextureImage Texture(string file, string where)
    {
        if (!textures.TryGetValue(file, out var image))
            textures[file] = image = TextureImage.Read(file, where);
        return image;
    }

    private static float[] Floats(float[]? given, int count, float[] fallback, string what, string where)
    {
        if (given is null)
            return fallback;
        if (given.Length != count || given.Any(f => !float.IsFinite(f)))
            throw new ContentBuildException(where + ": \"" + what + "\" needs " + count + " numbers");
        return given;
    }

    private static void Check(Action parse, string where, string file)
    {
        try
        {
            parse();
        }
        catch (FormatException e)
        {
            throw new ContentBuildException(where + ": " + file + ": " + e.Message, e);
        }
    }

    // The name the engine gives a decoded object: the last '/' segment without its extension.
    private static string BundleEntryShortName(string name)
    {
        var file = name[(name.LastIndexOf('/') + 1)..];
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
