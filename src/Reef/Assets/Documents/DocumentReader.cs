using Reef.Core;
using Reef.Mathematics;

namespace Reef.Assets;

/// <summary>
/// Builds objects from documents. Everything is built as a template first (no steps run) and every saved field is
/// set, references included; only then does the tree join the world, so fields are set before creation steps.
/// </summary>
public static class DocumentReader
{
    /// <summary>Builds the prefab as a template object (in no scene; its steps run only in copies made with <see cref="Core.Object.Instantiate{T}(T)"/>).</summary>
    public static GameObject BuildPrefab(PrefabDocument document, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        var roots = BuildTemplates([document.Root], assets);
        return roots[0];
    }

    /// <summary>Builds the prefab as a live object under <paramref name="parent"/> (or as a root of the active scene); its steps run before this returns.</summary>
    public static GameObject Instantiate(PrefabDocument document, IAssetResolver? assets = null, Transform? parent = null)
    {
        var root = BuildPrefab(document, assets);
        if (parent is not null) AttachTemplate(root, parent);
        else SceneManager.AddNewRoot(root);
        MakeLive(root);
        return root;
    }

    internal static void MakeLive(GameObject root) => Activation.MakeLive(root);

    internal static List<GameObject> BuildTemplates(IReadOnlyList<ObjectDocument> documents, IAssetResolver? assets)
    {
        var context = new DocumentReadContext(assets);
        var pending = new List<(ComponentDocument Doc, Component Component, string Where)>();
        var roots = new List<GameObject>(documents.Count);
        foreach (var doc in documents) roots.Add(BuildNode(doc, null, context, pending, ""));
        foreach (var (doc, component, where) in pending) SetFields(doc, component, context, where);
        return roots;
    }

    private static void AttachTemplate(GameObject root, Transform parent)
    {
        var t = root.transformRef;
        t.parentRef = parent;
        parent.children.Add(t);
        t.MarkDirtyAll();
        parent.NotifyChildrenChanged();
    }

    private static GameObject BuildNode(ObjectDocument doc, Transform? parent, DocumentReadContext context,
        List<(ComponentDocument, Component, string)> pending, string path)
    {
        var where = path.Length == 0 ? doc.Name : path + "/" + doc.Name;
        var go = new GameObject(doc.Name, template: true, rect: doc.Rect is not null)
        {
            layer = doc.Layer ?? 0,
            tag = doc.Tag ?? "Untagged",
        };
        go.activeSelfValue = doc.Active ?? true;
        context.Register(doc.Id, go, where);
        PlaceTransform(go.transformRef, doc, where);
        if (parent is not null)
        {
            go.transformRef.parentRef = parent;
            parent.children.Add(go.transformRef);
        }
        if (doc.Components is { } components)
        {
            foreach (var cd in components)
            {
                var type = ComponentRegistry.Find(cd.Type);
                if (type is null)
                {
                    Debug.LogWarning("Component type '" + cd.Type + "' is not known; left out of '" + where + "'.");
                    continue;
                }
                Component component;
                try
                {
                    component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                }
                catch (Exception e)
                {
                    Debug.LogException("Cannot make " + type.Name + " for '" + where + "':", e);
                    continue;
                }
                if (component is Behaviour b && cd.Enabled is { } enabled) b.SetEnabledRaw(enabled);
                go.AttachTemplate(component);
                context.Register(cd.Id, component, where + ":" + cd.Type);
                pending.Add((cd, component, where + ":" + cd.Type));
            }
        }
        if (doc.Children is { } children)
        {
            foreach (var child in children) BuildNode(child, go.transformRef, context, pending, where);
        }
        return go;
    }

    private static void PlaceTransform(Transform t, ObjectDocument doc, string where)
    {
        var td = doc.Transform;
        var position = Vec3(td?.Position, Vector3.zero, where, "position");
        var rotation = Quaternion.identity;
        if (td?.Rotation is { } r)
        {
            if (r.Length == 3) rotation = Quaternion.Euler(r[0], r[1], r[2]);
            else if (r.Length == 4) rotation = new Quaternion(r[0], r[1], r[2], r[3]);
            else Debug.LogWarning("Object '" + where + "': rotation needs 3 Euler angles or 4 quaternion parts.");
        }
        var scale = Vec3(td?.Scale, Vector3.one, where, "scale");
        if (t is RectTransform rect && doc.Rect is { } rd)
        {
            var half = new Vector2(0.5f, 0.5f);
            rect.SetRectRaw(Vec2(rd.AnchorMin, half, where, "anchorMin"), Vec2(rd.AnchorMax, half, where, "anchorMax"),
                Vec2(rd.Pivot, half, where, "pivot"), Vec2(rd.SizeDelta, new Vector2(100f, 100f), where, "sizeDelta"),
                Vec2(rd.AnchoredPosition, Vector2.zero, where, "anchoredPosition"));
            var anchored = rect.anchoredPosition;
            rect.SetLocalRaw(position, rotation, scale);
            rect.SetRectRaw(rect.anchorMin, rect.anchorMax, rect.pivot, rect.sizeDelta, anchored);
        }
        else
        {
            t.SetLocalRaw(position, rotation, scale);
        }
    }

    private static void SetFields(ComponentDocument doc, Component component, DocumentReadContext context, string where)
    {
        if (doc.Fields is null) return;
        var fields = SerializedFields.For(component.GetType());
        foreach (var (key, node) in doc.Fields)
        {
            System.Reflection.FieldInfo? field = null;
            foreach (var f in fields)
            {
                if (f.Name == key)
                {
                    field = f;
                    break;
                }
            }
            if (field is null)
            {
                Debug.LogWarning("Field " + where + "." + key + ": " + component.GetType().Name + " has no saved field of that name.");
                continue;
            }
            var value = FieldCodec.Read(node, field.FieldType, context, where + "." + key);
            if (value == FieldCodec.Skip) continue;
            try
            {
                field.SetValue(component, value);
            }
            catch (ArgumentException e)
            {
                Debug.LogWarning("Field " + where + "." + key + ": " + e.Message);
            }
        }
    }

    private static Vector3 Vec3(float[]? values, Vector3 fallback, string where, string what)
    {
        if (values is null) return fallback;
        if (values.Length == 3) return new Vector3(values[0], values[1], values[2]);
        Debug.LogWarning("Object '" + where + "': " + what + " needs 3 numbers.");
        return fallback;
    }

    private static Vector2 Vec2(float[]? values, Vector2 fallback, string where, string what)
    {
        if (values is null) return fallback;
        if (values.Length == 2) return new Vector2(values[0], values[1]);
        Debug.LogWarning("Object '" + where + "': " + what + " needs 2 numbers.");
        return fallback;
    }
}
