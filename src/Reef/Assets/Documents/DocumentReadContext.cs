using System.Text.Json.Nodes;
using Reef.Core;

namespace Reef.Assets;

// Ids of one document being read, and its asset resolver.
internal sealed class DocumentReadContext
{
    private readonly Dictionary<int, Core.Object> byId = [];
    private readonly IAssetResolver? assets;

    public DocumentReadContext(IAssetResolver? assets) => this.assets = assets;

    public void Register(int? id, Core.Object obj, string where)
    {
        if (id is not { } value) return;
        if (!byId.TryAdd(value, obj)) Debug.LogWarning("Document id " + value + " is used twice (" + where + "); references go to the first.");
    }

    public object? Resolve(JsonNode node, Type type, string where)
    {
        if (node is JsonValue text && text.TryGetValue<string>(out var plainName)) return Asset(plainName, type, where);
        var obj = node.AsObject();
        if (obj.TryGetPropertyValue("ref", out var refNode) && refNode is not null)
        {
            var id = refNode.GetValue<int>();
            if (!byId.TryGetValue(id, out var target))
            {
                Debug.LogWarning("Field " + where + ": no object with id " + id + " in the document.");
                return null;
            }
            var found = Fit(target, type);
            if (found is null) Debug.LogWarning("Field " + where + ": object " + id + " ('" + target.name + "') is not a " + type.Name + ".");
            return found;
        }
        if (obj.TryGetPropertyValue("asset", out var assetNode) && assetNode is not null)
            return Asset(assetNode.GetValue<string>(), type, where);
        throw new FormatException("a reference needs \"ref\" or \"asset\"");
    }

    private object? Asset(string name, Type type, string where)
    {
        if (assets is null)
        {
            Debug.LogWarning("Field " + where + ": asset '" + name + "' cannot be resolved: the document has no asset source.");
            return null;
        }
        Core.Object? found;
        try
        {
            found = assets.Resolve(name, type);
        }
        catch (Exception e)
        {
            Debug.LogException("Field " + where + ": asset '" + name + "' could not be resolved:", e);
            return null;
        }
        if (found is null) Debug.LogWarning("Field " + where + ": asset '" + name + "' of type " + type.Name + " was not found.");
        else if (!type.IsInstanceOfType(found))
        {
            Debug.LogWarning("Field " + where + ": asset '" + name + "' is a " + found.GetType().Name + ", not a " + type.Name + ".");
            return null;
        }
        return found;
    }

    private static Core.Object? Fit(Core.Object target, Type type)
    {
        if (type.IsInstanceOfType(target)) return target;
        if (target is GameObject go && typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
        if (target is Component c && type == typeof(GameObject)) return c.owner;
        if (target is Component other && typeof(Component).IsAssignableFrom(type)) return other.owner?.GetComponent(type);
        return null;
    }
}
