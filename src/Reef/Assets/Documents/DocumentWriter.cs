using Reef.Core;

namespace Reef.Assets;

/// <summary>
/// Writes live or template trees as documents. Every object and component gets an id; references inside the
/// tree become {"ref": id}, other engine objects become {"asset": name}, named by <c>assetName</c> (their
/// object name when it gives null). References to scene objects outside the tree are written as null, with a warning.
/// </summary>
public static class DocumentWriter
{
    /// <summary>The tree under <paramref name="root"/> as a prefab document.</summary>
    public static PrefabDocument WritePrefab(GameObject root, Func<Core.Object, string?>? assetName = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var context = new DocumentWriteContext(assetName);
        AssignIds(root, context);
        return new PrefabDocument { Name = root.name, Root = WriteNode(root, context) };
    }

    /// <summary>The root objects of <paramref name="scene"/> as a scene document.</summary>
    public static SceneDocument WriteScene(Scene scene, Func<Core.Object, string?>? assetName = null)
    {
        var context = new DocumentWriteContext(assetName);
        var roots = scene.GetRootGameObjects();
        foreach (var root in roots) AssignIds(root, context);
        var doc = new SceneDocument { Name = scene.name, Path = scene.path };
        foreach (var root in roots) doc.Objects.Add(WriteNode(root, context));
        return doc;
    }

    private static void AssignIds(GameObject go, DocumentWriteContext context)
    {
        context.Assign(go);
        foreach (var c in go.components)
        {
            if (c is not Transform) context.Assign(c);
        }
        foreach (var child in go.transformRef.children) AssignIds(child.gameObject, context);
    }

    private static ObjectDocument WriteNode(GameObject go, DocumentWriteContext context)
    {
        var t = go.transformRef;
        var doc = new ObjectDocument
        {
            Id = context.IdOf(go),
            Name = go.name,
            Active = go.activeSelf ? null : false,
            Layer = go.layer == 0 ? null : go.layer,
            Tag = go.tag == "Untagged" ? null : go.tag,
        };
        var p = t.localPosition;
        var q = t.localRotation;
        var s = t.localScale;
        doc.Transform = new TransformDocument
        {
            Position = [p.x, p.y, p.z],
            Rotation = [q.x, q.y, q.z, q.w],
            Scale = [s.x, s.y, s.z],
        };
        if (t is RectTransform r)
        {
            doc.Rect = new RectDocument
            {
                AnchorMin = [r.anchorMin.x, r.anchorMin.y],
                AnchorMax = [r.anchorMax.x, r.anchorMax.y],
                Pivot = [r.pivot.x, r.pivot.y],
                SizeDelta = [r.sizeDelta.x, r.sizeDelta.y],
                AnchoredPosition = [r.anchoredPosition.x, r.anchoredPosition.y],
            };
        }
        foreach (var c in go.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cd = new ComponentDocument
            {
                Type = ComponentRegistry.NameOf(c.GetType()),
                Id = context.IdOf(c),
                Enabled = c is Behaviour { enabled: false } ? false : null,
            };
            var where = go.name + ":" + cd.Type;
            foreach (var f in SerializedFields.For(c.GetType()))
            {
                (cd.Fields ??= [])[f.Name] = FieldCodec.Write(f.GetValue(c), f.FieldType, context, where + "." + f.Name);
            }
            (doc.Components ??= []).Add(cd);
        }
        foreach (var child in t.children)
        {
            if (!child.gameObject.destroyed) (doc.Children ??= []).Add(WriteNode(child.gameObject, context));
        }
        return doc;
    }
}
