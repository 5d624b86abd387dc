/*
 * Turns references in a document's saved fields into objects. DocumentReader registers the ids of
 * the whole tree first and sets fields afterwards, so a reference may point to an object that
 * comes later in the document. A "ref" is looked up among those ids and fitted to the field's
 * type, while a plain string or an "asset" goes to the resolver. Ids hold for one document, so
 * each build needs its own context.
 */
using System.Text.Json.Nodes;
using Reef.Core;

namespace Reef.Assets;

// Ids of one document being read, its asset resolver, and where its warnings go: to the log when the player
// builds, into a list when a document is only checked (then asset names are not looked up at all).
internal sealed class DocumentReadContext
{
    private readonly Dictionary<int, Core.Object> byId = [];
    private readonly IAssetResolver? assets;
    /// <summary>
    /// Not null marks a check: the list takes the warnings and also turns off asset look-ups.
    /// </summary>
    private readonly List<string>? problems;

    public DocumentReadContext(IAssetResolver? assets) => this.assets = assets;

    private DocumentReadContext(List<string> problems) => this.problems = problems;

    /// <summary>A context that collects warnings instead of logging them and resolves no asset names.</summary>
    public static DocumentReadContext ForCheck(List<string> problems) => new(problems);

    public void Warn(string message)
    {
        if (problems is not null) problems.Add(message);
        else Debug.LogWarning(message);
    }

    public void Warn(string message, Exception e)
    {
        if (problems is not null) problems.Add(message + " " + e.GetType().Name + ": " + e.Message);
        else Debug.LogException(message, e);
    }

    public void Register(int? id, Core.Object obj, string where)
    {
        if (id is not { } value) return;
        if (!byId.TryAdd(value, obj)) Warn("Document id " + value + " is used twice (" + where + "); references go to the first.");
    }

    public object? Resolve(JsonNode node, Type type, string where)
    {
        if (node is JsonValue text && text.TryGetValue<string>(out var plainName)) return Asset(plainName, type, where);
        var obj = node.AsObject();
        // "ref" is tried before "asset", so a node with both uses the id; a JSON null counts as
        // absent.
        if (obj.TryGetPropertyValue("ref", out var refNode) && refNode is not null)
        {
            var id = refNode.GetValue<int>();
            if (!byId.TryGetValue(id, out var target))
            {
                Warn("Field " + where + ": no object with id " + id + " in the document.");
                return null;
            }
            var found = Fit(target, type);
            if (found is null) Warn("Field " + where + ": object " + id + " ('" + target.name + "') is not a " + type.Name + ".");
            return found;
        }
        if (obj.TryGetPropertyValue("asset", out var assetNode) && assetNode is not null)
            return Asset(assetNode.GetValue<string>(), type, where);
        // Thrown to the caller, unlike an unknown id, which warns and gives null.
        throw new FormatException("a reference needs \"ref\" or \"asset\"");
    }

    private object? Asset(string name, Type type, string where)
    {
        // A check leaves asset names to whoever knows which assets exist.
        if (problems is not null) return null;
        if (assets is null)
        {
            Warn("Field " + where + ": asset '" + name + "' cannot be resolved: the document has no asset source.");
            return null;
        }
        Core.Object? found;
        // A resolver that throws costs this one reference, not the whole build.
        try
        {
            found = assets.Resolve(name, type);
        }
        catch (Exception e)
        {
            Warn("Field " + where + ": asset '" + name + "' could not be resolved:", e);
            return null;
        }
        if (found is null) Warn("Field " + where + ": asset '" + name + "' of type " + type.Name + " was not found.");
        else if (!type.IsInstanceOfType(found))
        {
            Warn("Field " + where + ": asset '" + name + "' is a " + found.GetType().Name + ", not a " + type.Name + ".");
            return null;
        }
        return found;
    }

    /// <summary>
    /// Tries the target itself first, then its neighbours on the same object: a GameObject's id in
    /// a component field gives that component, a component's id in a GameObject field gives its
    /// owner, and a component's id in another component's field gives the sibling. Null means
    /// nothing fits.
    /// </summary>
    private static Core.Object? Fit(Core.Object target, Type type)
    {
        if (type.IsInstanceOfType(target)) return target;
        if (target is GameObject go && typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
        if (target is Component c && type == typeof(GameObject)) return c.owner;
        if (target is Component other && typeof(Component).IsAssignableFrom(type)) return other.owner?.GetComponent(type);
        return null;
    }
}
