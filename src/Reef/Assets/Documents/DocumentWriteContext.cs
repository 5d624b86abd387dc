/*
 * Numbers the objects of a tree being written and turns references to them into "ref" or "asset"
 * nodes. Reference never assigns ids, so Assign must have run for a target first.
 */
using System.Text.Json.Nodes;
using Reef.Core;

namespace Reef.Assets;

// Ids given to the objects and components of a tree being written, and how assets are named.
internal sealed class DocumentWriteContext
{
    private readonly Dictionary<Core.Object, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Func<Core.Object, string?>? assetName;

    public DocumentWriteContext(Func<Core.Object, string?>? assetName) => this.assetName = assetName;

    public int Assign(Core.Object obj)
    {
        if (ids.TryGetValue(obj, out var id)) return id;
        // Entries are never removed, so ids run 1, 2, 3 in order of first assignment.
        id = ids.Count + 1;
        ids[obj] = id;
        return id;
    }

    public int? IdOf(Core.Object obj) => ids.TryGetValue(obj, out var id) ? id : null;

    public JsonNode? Reference(Core.Object obj, string where)
    {
        if (obj.destroyed) return null;
        // A Transform without its own id is written as its GameObject's id.
        var target = obj is Transform t ? (Core.Object)t.gameObject : obj;
        if (ids.TryGetValue(obj, out var id) || ids.TryGetValue(target, out id)) return new JsonObject { ["ref"] = id };
        if (obj is GameObject or Component)
        {
            Debug.LogWarning("Field " + where + ": '" + obj.name + "' lies outside the written tree; written as null.");
            return null;
        }
        // The object's own name is used when there is no naming function or it gives null.
        var name = assetName?.Invoke(obj) ?? obj.name;
        return new JsonObject { ["asset"] = name };
    }
}
