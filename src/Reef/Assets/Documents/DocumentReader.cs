using System.Reflection;
using System.Text.Json.Nodes;
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Assets;

/// <summary>
/// Builds objects from documents. Everything is built as a template first (no steps run) and every saved field is
/// set, references included; only then does the tree join the world, so fields are set before creation steps.
/// </summary>
public static class DocumentReader
{
    /// <summary>
    /// Builds the prefab as a template object (in no scene; its steps run only in copies made with
    /// <see cref="Core.Object.Instantiate{T}(T)"/>). A damaged object, component or field is left out with a
    /// warning that names its place in the document; the rest builds.
    /// </summary>
    public static GameObject BuildPrefab(PrefabDocument document, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (document.Root is null) throw new ArgumentException("The prefab document has no root object.", nameof(document));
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

    /// <summary>
    /// Builds the scene's objects as the player would (as templates, in no scene, their steps never run; they are
    /// dropped afterwards), and gives every warning the
    /// build gave (empty when it builds cleanly). Asset names are not looked up: which assets exist is the
    /// caller's to check. Build tools run this so that a document the player would only partly build fails there.
    /// </summary>
    public static IReadOnlyList<string> Check(SceneDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var problems = new List<string>();
        Check(document.Objects, problems);
        return problems;
    }

    /// <summary>Like <see cref="Check(SceneDocument)"/>, for a prefab: its root must be there and build cleanly.</summary>
    public static IReadOnlyList<string> Check(PrefabDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var problems = new List<string>();
        if (document.Root is null) problems.Add("The prefab document has no root object.");
        else Check([document.Root], problems);
        return problems;
    }

    internal static void MakeLive(GameObject root) => Activation.MakeLive(root);

    internal static List<GameObject> BuildTemplates(IReadOnlyList<ObjectDocument?>? documents, IAssetResolver? assets) =>
        BuildTemplates(documents, new DocumentReadContext(assets));

    private static void Check(IReadOnlyList<ObjectDocument?>? documents, List<string> problems)
    {
        BuildTemplates(documents, DocumentReadContext.ForCheck(problems));
    }

    private static List<GameObject> BuildTemplates(IReadOnlyList<ObjectDocument?>? documents, DocumentReadContext context)
    {
        var pending = new List<(ComponentDocument Doc, Component Component, string Where)>();
        if (documents is null)
        {
            context.Warn("The document's \"objects\" is null; no objects are built.");
            return [];
        }
        var roots = new List<GameObject>(documents.Count);
        for (var i = 0; i < documents.Count; i++)
        {
            if (documents[i] is { } doc) roots.Add(BuildNode(doc, null, context, pending, ""));
            else context.Warn("Object " + i + " of the document is null; left out.");
        }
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
        var name = doc.Name ?? "";
        var where = path.Length == 0 ? name : path + "/" + name;
        var go = new GameObject(name, template: true, rect: doc.Rect is not null)
        {
            layer = doc.Layer ?? 0,
            tag = doc.Tag ?? "Untagged",
        };
        go.activeSelfValue = doc.Active ?? true;
        context.Register(doc.Id, go, where);
        PlaceTransform(go.transformRef, doc, where, context);
        if (parent is not null)
        {
            go.transformRef.parentRef = parent;
            parent.children.Add(go.transformRef);
        }
        if (doc.Components is { } components)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not { } cd)
                {
                    context.Warn("Object '" + where + "': component " + i + " is null; left out.");
                    continue;
                }
                var type = ComponentRegistry.Find(cd.Type);
                if (type is null)
                {
                    context.Warn("Component type '" + cd.Type + "' is not known; left out of '" + where + "'.");
                    continue;
                }
                Component component;
                try
                {
                    component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                }
                catch (Exception e)
                {
                    context.Warn("Cannot make " + type.Name + " for '" + where + "':", e);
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
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is { } child) BuildNode(child, go.transformRef, context, pending, where);
                else context.Warn("Object '" + where + "': child " + i + " is null; left out.");
            }
        }
        return go;
    }

    private static void PlaceTransform(Transform t, ObjectDocument doc, string where, DocumentReadContext context)
    {
        var td = doc.Transform;
        var position = Vec3(td?.Position, Vector3.zero, where, "position", context);
        var rotation = Quaternion.identity;
        if (td?.Rotation is { } r)
        {
            if (r.Length == 3) rotation = Quaternion.Euler(r[0], r[1], r[2]);
            else if (r.Length == 4) rotation = new Quaternion(r[0], r[1], r[2], r[3]);
            else context.Warn("Object '" + where + "': rotation needs 3 Euler angles or 4 quaternion parts.");
        }
        var scale = Vec3(td?.Scale, Vector3.one, where, "scale", context);
        if (t is RectTransform rect && doc.Rect is { } rd)
        {
            var half = new Vector2(0.5f, 0.5f);
            rect.SetRectRaw(Vec2(rd.AnchorMin, half, where, "anchorMin", context), Vec2(rd.AnchorMax, half, where, "anchorMax", context),
                Vec2(rd.Pivot, half, where, "pivot", context), Vec2(rd.SizeDelta, new Vector2(100f, 100f), where, "sizeDelta", context),
                Vec2(rd.AnchoredPosition, Vector2.zero, where, "anchoredPosition", context));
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
        foreach (var problem in FieldsConverter.ProblemsOf(doc.Fields))
            context.Warn("Field " + where + "." + problem.Name + ": left out, " + problem.Reason + ".");
        List<KeyValuePair<string, JsonNode?>> entries;
        try
        {
            // An object made in code from unchecked text (not read through the converter) can still hold a bad name.
            entries = [.. doc.Fields];
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            context.Warn("Component '" + where + "': its fields cannot be read (" + e.Message + "); all are left at their defaults.");
            return;
        }
        var fields = SerializedFields.For(component.GetType());
        foreach (var (key, node) in entries)
        {
            FieldInfo? field = null;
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
                context.Warn("Field " + where + "." + key + ": " + component.GetType().Name + " has no saved field of that name.");
                continue;
            }
            var value = FieldCodec.Read(node, field.FieldType, context, where + "." + key);
            if (value == FieldCodec.Skip) continue;
            try
            {
                field.SetValue(component, value);
            }
            catch (Exception e) when (e is ArgumentException or FieldAccessException or TargetException)
            {
                context.Warn("Field " + where + "." + key + ": " + e.Message);
            }
        }
    }

    private static Vector3 Vec3(float[]? values, Vector3 fallback, string where, string what, DocumentReadContext context)
    {
        if (values is null) return fallback;
        if (values.Length == 3) return new Vector3(values[0], values[1], values[2]);
        context.Warn("Object '" + where + "': " + what + " needs 3 numbers.");
        return fallback;
    }

    private static Vector2 Vec2(float[]? values, Vector2 fallback, string where, string what, DocumentReadContext context)
    {
        if (values is null) return fallback;
        if (values.Length == 2) return new Vector2(values[0], values[1]);
        context.Warn("Object '" + where + "': " + what + " needs 2 numbers.");
        return fallback;
    }
}
