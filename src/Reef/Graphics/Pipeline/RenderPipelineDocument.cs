/*
 * Turns pipeline JSON into a RenderPipelineAsset in two stages: the text is parsed to a node tree,
 * then the tree is read field by field. Parse walks the renderers in order and hands each feature
 * entry to AddFeature, which checks its form and, unless only checking, appends the created
 * feature to that renderer. Absent or null optional fields take defaults, while a missing
 * "renderers" array is an error. Failures in JSON syntax or value kinds surface as
 * FormatException, so callers have one exception type to handle for malformed content.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Reef.Core;

namespace Reef.Graphics;

/// <summary>
/// A pipeline asset as a JSON document:
/// <c>{"supportsCameraDepthTexture": false, "intermediateTexture": "Auto", "defaultRendererIndex": 0,
/// "renderers": [{"name": "...", "features": ["FeatureName", {"type": "FeatureName", "name": "...", "active": true}]}]}</c>.
/// Features are made by <see cref="RenderFeatureRegistry"/>; one it does not know is left out with a warning, so
/// a pipeline from newer content still runs the features this program has.
/// </summary>
public static class RenderPipelineDocument
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads a document; with <paramref name="makeFeatures"/> false only its form is checked (no features are made).
    /// A malformed document throws <see cref="FormatException"/>.
    /// </summary>
    public static RenderPipelineAsset Parse(string json, bool makeFeatures = true)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: Options);
        }
        catch (JsonException e)
        {
            throw new FormatException("not valid JSON: " + e.Message, e);
        }
        // The JSON literal null parses to a null node, so it is rejected here along with arrays
        // and plain values.
        if (root is not JsonObject document) throw new FormatException("a pipeline asset is a JSON object");
        try
        {
            var asset = new RenderPipelineAsset
            {
                name = document["name"]?.GetValue<string>() ?? "",
                supportsCameraDepthTexture = document["supportsCameraDepthTexture"]?.GetValue<bool>() ?? false,
                defaultRendererIndex = document["defaultRendererIndex"]?.GetValue<int>() ?? 0,
            };
            if (document["intermediateTexture"] is { } mode)
            {
                // TryParse also accepts numeric text, even for a number with no member, so
                // IsDefined is needed as well. Matching is case-sensitive: "auto" throws.
                if (!Enum.TryParse<IntermediateTextureMode>(mode.GetValue<string>(), ignoreCase: false, out var value) || !Enum.IsDefined(value))
                    throw new FormatException("\"intermediateTexture\" is Auto or Always");
                asset.intermediateTexture = value;
            }
            if (document["renderers"] is not JsonArray renderers) throw new FormatException("\"renderers\" must be an array");
            foreach (var node in renderers)
            {
                if (node is not JsonObject r) throw new FormatException("each renderer is an object");
                var renderer = new RendererData { name = r["name"]?.GetValue<string>() ?? "" };
                if (r["features"] is { } list)
                {
                    if (list is not JsonArray features) throw new FormatException("\"features\" must be an array");
                    foreach (var f in features) AddFeature(renderer, f, makeFeatures);
                }
                // Added even when it has no features, so positions in the list match the document
                // and defaultRendererIndex selects the intended entry.
                asset.rendererDataList.Add(renderer);
            }
            return asset;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new FormatException("a field has the wrong kind of value: " + e.Message, e);
        }
    }

    private static void AddFeature(RendererData renderer, JsonNode? node, bool make)
    {
        string type;
        string? name = null;
        var active = true;
        if (node is JsonObject o)
        {
            type = o["type"]?.GetValue<string>() ?? throw new FormatException("a feature object names its \"type\"");
            name = o["name"]?.GetValue<string>();
            active = o["active"]?.GetValue<bool>() ?? true;
        }
        else
        {
            type = node?.GetValue<string>() ?? throw new FormatException("a feature is a type name or an object");
        }
        if (type.Length == 0) throw new FormatException("a feature's type is empty");
        // Leaving before the registry is used means a form check neither creates features nor
        // warns about unknown type names.
        if (!make) return;
        var feature = RenderFeatureRegistry.Create(type);
        if (feature is null)
        {
            Debug.LogWarning("[RenderPipelineDocument] no renderer feature named " + type + "; it is left out");
            return;
        }
        // A name in the document wins, even an empty one; otherwise the name the feature was
        // created with stays, and the type fills in only when that is empty.
        if (name is not null) feature.name = name;
        else if (feature.name.Length == 0) feature.name = type;
        feature.isActive = active;
        renderer.rendererFeatures.Add(feature);
    }
}
