/*
 * Builds a copy in two passes: the first recreates the tree node by node and records each source
 * object's counterpart in a map, the second copies saved fields and swaps references through that
 * map. Instantiate then names the copy, places it in the scene or under a parent, and makes it
 * live unless the parent is a template. CloneTemplate stops after the two passes, leaving a
 * template and a map filled for its caller. SerializedFields decides which fields count as saved.
 */
using System.Collections;
using Reef.Mathematics;

namespace Reef.Core;

// Copies of live or template trees: objects, transforms and components with their saved fields. References
// to objects inside the copied tree point at the copies; references outside it are kept as they are.
internal static class ObjectCloner
{
    public static Object Instantiate(Object original, Transform? parent, bool worldSpace, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException("The object to copy ('" + original.name + "') is destroyed.", nameof(original));
        if (parent is not null && parent.destroyed) throw new ArgumentException("The parent for the copy ('" + parent.name + "') is destroyed.", nameof(parent));

        GameObject source;
        switch (original)
        {
            case GameObject g:
                source = g;
                break;
            // Copying a component copies its owner's whole tree; the return at the end picks that
            // component's counterpart out of the map.
            case Component c when c.owner is not null:
                source = c.owner;
                break;
            default:
                var asset = original.CopyAsset();
                asset.name = original.name + "(Clone)";
                return asset;
        }

        // Keys compare by reference, so an equality defined by an object's own type cannot merge
        // two entries.
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTemplate(source, map);
        copy.name = source.name + "(Clone)";
        // Name, parent and pose are settled before MakeLive, so whatever it starts finds them in
        // place.
        Place(copy, source, parent, worldSpace, position, rotation);
        // A copy placed under a template (a prefab being assembled) stays a template itself.
        if (parent is null || !parent.gameObject.isTemplate) Activation.MakeLive(copy);
        return original is Component comp ? (Object)map[comp] : copy;
    }

    // A template copy of source's tree (no steps run), with saved fields copied and remapped.
    public static GameObject CloneTemplate(GameObject source, Dictionary<Object, Object> map)
    {
        var pairs = new List<(Component From, Component To)>();
        var copy = CloneNode(source, map, pairs);
        // Fields wait until the whole tree is mapped, because a component on the root may refer to
        // a child that is cloned later.
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return copy;
    }

    private static GameObject CloneNode(GameObject source, Dictionary<Object, Object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.name, template: true, rect: source.transformRef is RectTransform)
        {
            layer = source.layer,
            tag = source.tag,
        };
        copy.activeSelfValue = source.activeSelfValue;
        copy.transformRef.CopyPlacementFrom(source.transformRef);
        map[source] = copy;
        map[source.transformRef] = copy.transformRef;
        foreach (var c in source.components)
        {
            // The new GameObject already has its transform, mapped above, so cloning this one
            // would add a second.
            if (c is Transform || c.destroyed) continue;
            Component clone;
            try
            {
                clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            }
            catch (Exception e)
            {
                // A component that cannot be constructed is logged and left out of the map, so the
                // rest of the tree is still copied.
                Debug.LogException("Cannot copy " + c.GetType().Name + " of '" + source.name + "':", e);
                continue;
            }
            if (c is Behaviour b) ((Behaviour)clone).SetEnabledRaw(b.enabled);
            copy.AttachTemplate(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in source.transformRef.children)
        {
            if (child.gameObject.destroyed) continue;
            var childCopy = CloneNode(child.gameObject, map, pairs);
            childCopy.transformRef.parentRef = copy.transformRef;
            copy.transformRef.children.Add(childCopy.transformRef);
        }
        return copy;
    }

    private static void Place(GameObject copy, GameObject source, Transform? parent, bool worldSpace, Vector3? position, Quaternion? rotation)
    {
        var t = copy.transformRef;
        var s = source.transformRef;
        if (parent is not null)
        {
            t.parentRef = parent;
            parent.children.Add(t);
        }
        else
        {
            SceneManager.AddNewRoot(copy);
        }
        t.MarkDirtyAll();
        // A rotation counts only together with a position; a position alone gives the identity
        // rotation.
        if (position is { } p)
        {
            t.rotation = rotation ?? Quaternion.identity;
            // A child copied to the root takes its source's world pose, since its placement was
            // relative to a parent the copy lacks. Otherwise the placement from CloneNode stands.
            t.position = p;
        }
        else if (worldSpace || (parent is null && s.parentRef is not null))
        {
            t.rotation = s.rotation;
            t.position = s.position;
        }
        if (parent is not null) parent.NotifyChildrenChanged();
    }

    private static void CopyFields(object from, object to, Dictionary<Object, Object> map)
    {
        foreach (var f in SerializedFields.For(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), map));
        }
    }

    public static object? CopyValue(object? value, Dictionary<Object, Object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Object o:
                // Engine objects are never copied here: a mapped one becomes its counterpart, any
                // other stays shared with the source.
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case string:
                return value;
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(CopyValue(item, map));
                    return copy;
                }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || type.Namespace == "Reef.Mathematics") return value;
        // Values of types not marked serializable are passed on as they are, so a reference stays
        // shared.
        if (!type.IsDefined(typeof(SerializableAttribute), false)) return value;
        object instance;
        try
        {
            // A struct arrives boxed by reflection or by the list's enumerator, so this box is
            // already a separate copy and its fields can be rewritten in place.
            instance = type.IsValueType ? value : Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            return value;
        }
        CopyFields(value, instance, map);
        return instance;
    }
}
