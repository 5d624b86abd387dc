using System.Text.Json.Nodes;

namespace Shoal.Build.Content;

/// <summary>
/// Finds the asset references of a prefab or scene document, the objects of the form {"asset": "NAME"}, and lets
/// the caller replace each name. The build uses it to turn asset paths into the referenced objects' stored names.
/// </summary>
public static class DocumentReferences
{
    /// <summary>Calls <paramref name="rewrite"/> for every asset reference in document order and stores what it returns.</summary>
    public static void Rewrite(JsonNode? node, Func<string, string> rewrite)
    {
        switch (node)
        {
            case JsonObject obj when IsReference(obj, out var name):
                obj["asset"] = rewrite(name);
                break;
            case JsonObject obj:
                foreach (var (_, child) in obj.ToList())
                    Rewrite(child, rewrite);
                break;
            case JsonArray array:
                foreach (var child in array)
                    Rewrite(child, rewrite);
                break;
        }
    }

    private static bool IsReference(JsonObject obj, out string name)
    {
        name = "";
        if (obj.Count != 1 || !obj.TryGetPropertyValue("asset", out var value) || value is not JsonValue v || !v.TryGetValue(out string? text))
            return false;
        name = text;
        return true;
    }
}
