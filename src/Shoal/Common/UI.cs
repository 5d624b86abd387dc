using Reef.Core;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// Finds a descendant of a scene object by a name anywhere below it or by a path of child names, and answers
/// its transform, its scene object or one of its components. A miss is an ordinary answer: null, with nothing
/// logged. Every name goes to the engine's child look-up unchanged, so a name may itself be a "/"-separated
/// path. Stateless; main thread only.
/// </summary>
public static class UI
{
    /// <summary>The first transform below <paramref name="parent"/> that the name search finds, or null.</summary>
    public static Transform? FindTransform(GameObject? parent, string? sonName) =>
        Object.IsAlive(parent) ? FindTransform(parent!.transform, sonName) : null;

    /// <summary>The first transform below <paramref name="parent"/> that the name search finds, or null.</summary>
    public static Transform? FindTransform(Transform? parent, string? sonName)
    {
        if (!Object.IsAlive(parent)) return null;
        // Depth first in child order, each level trying its own children before it descends. The stack keeps
        // deep trees from exhausting the thread's stack; children go on it last-first so the first comes out first.
        var pending = new Stack<Transform>();
        pending.Push(parent!);
        while (pending.Count > 0)
        {
            var current = pending.Pop();
            var found = current.Find(sonName!);
            if (found is not null) return found;
            for (var i = current.childCount - 1; i >= 0; i--) pending.Push(current.GetChild(i));
        }
        return null;
    }

    /// <summary>The scene object of the transform that the name search finds, or null.</summary>
    public static GameObject? FindGameObject(GameObject? parent, string? sonName) => FindTransform(parent, sonName)?.gameObject;

    /// <summary>The scene object of the transform that the name search finds, or null.</summary>
    public static GameObject? FindGameObject(Transform? parent, string? sonName) => FindTransform(parent, sonName)?.gameObject;

    /// <summary>The component of type <paramref name="comType"/> on the descendant that the name search finds, or null.</summary>
    public static Component? FindComponentByType(GameObject? parent, string? sonName, Type comType) =>
        FindTransform(parent, sonName)?.gameObject.GetComponent(comType);

    /// <summary>The component of type <paramref name="comType"/> on the descendant that the name search finds, or null.</summary>
    public static Component? FindComponentByType(Transform? parent, string? sonName, Type comType) =>
        FindTransform(parent, sonName)?.gameObject.GetComponent(comType);

    /// <summary>The component whose type is named <paramref name="typeName"/> on the descendant that the name search finds, or null.</summary>
    public static Component? FindComponentByTypeName(GameObject? parent, string? sonName, string? typeName) =>
        ComponentNamed(FindTransform(parent, sonName), typeName);

    /// <summary>The component whose type is named <paramref name="typeName"/> on the descendant that the name search finds, or null.</summary>
    public static Component? FindComponentByTypeName(Transform? parent, string? sonName, string? typeName) =>
        ComponentNamed(FindTransform(parent, sonName), typeName);

    /// <summary>The transform reached by following <paramref name="sonNames"/> down from <paramref name="parent"/>, or null; an empty path answers <paramref name="parent"/>.</summary>
    public static Transform? FindTransformByPath(GameObject? parent, string?[]? sonNames) =>
        Object.IsAlive(parent) ? FindTransformByPath(parent!.transform, sonNames) : null;

    /// <summary>The transform reached by following <paramref name="sonNames"/> down from <paramref name="parent"/>, or null; an empty path answers <paramref name="parent"/>.</summary>
    public static Transform? FindTransformByPath(Transform? parent, string?[]? sonNames)
    {
        if (!Object.IsAlive(parent) || sonNames is null) return null;
        var current = parent!;
        foreach (var name in sonNames)
        {
            var next = current.Find(name!);
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The scene object at the path, or null.</summary>
    public static GameObject? FindGameObjectByPath(GameObject? parent, string?[]? sonNames) => FindTransformByPath(parent, sonNames)?.gameObject;

    /// <summary>The scene object at the path, or null.</summary>
    public static GameObject? FindGameObjectByPath(Transform? parent, string?[]? sonNames) => FindTransformByPath(parent, sonNames)?.gameObject;

    /// <summary>The component of type <paramref name="comType"/> on the object at the path, or null.</summary>
    public static Component? FindComponentByPathAndType(GameObject? parent, string?[]? sonNames, Type comType) =>
        FindTransformByPath(parent, sonNames)?.gameObject.GetComponent(comType);

    /// <summary>The component of type <paramref name="comType"/> on the object at the path, or null.</summary>
    public static Component? FindComponentByPathAndType(Transform? parent, string?[]? sonNames, Type comType) =>
        FindTransformByPath(parent, sonNames)?.gameObject.GetComponent(comType);

    /// <summary>The component whose type is named <paramref name="typeName"/> on the object at the path, or null.</summary>
    public static Component? FindComponentByPathAndTypeName(GameObject? parent, string?[]? sonNames, string? typeName) =>
        ComponentNamed(FindTransformByPath(parent, sonNames), typeName);

    /// <summary>The component whose type is named <paramref name="typeName"/> on the object at the path, or null.</summary>
    public static Component? FindComponentByPathAndTypeName(Transform? parent, string?[]? sonNames, string? typeName) =>
        ComponentNamed(FindTransformByPath(parent, sonNames), typeName);

    /// <summary>The component of type <typeparamref name="T"/> on the descendant that the name search finds, or null.</summary>
    public static T? FindComponent<T>(GameObject? parent, string? sonName) where T : class =>
        FindTransform(parent, sonName)?.gameObject.GetComponent<T>();

    /// <summary>The component of type <typeparamref name="T"/> on the descendant that the name search finds, or null.</summary>
    public static T? FindComponent<T>(Transform? parent, string? sonName) where T : class =>
        FindTransform(parent, sonName)?.gameObject.GetComponent<T>();

    /// <summary>The component of type <typeparamref name="T"/> on the object at the path, or null.</summary>
    public static T? FindComponent<T>(GameObject? parent, string?[]? sonNames) where T : class =>
        FindTransformByPath(parent, sonNames)?.gameObject.GetComponent<T>();

    /// <summary>The component of type <typeparamref name="T"/> on the object at the path, or null.</summary>
    public static T? FindComponent<T>(Transform? parent, string?[]? sonNames) where T : class =>
        FindTransformByPath(parent, sonNames)?.gameObject.GetComponent<T>();

    // The type's own name, as scripts write it ("Image", "Text"), not its namespace-qualified one.
    private static Component? ComponentNamed(Transform? found, string? typeName)
    {
        if (found is null) return null;
        foreach (var component in found.gameObject.GetAllComponents())
        {
            if (component.GetType().Name == typeName) return component;
        }
        return null;
    }
}
