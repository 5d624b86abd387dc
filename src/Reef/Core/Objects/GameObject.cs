using System.Collections.Concurrent;
using System.Reflection;
using Reef.Lua;

namespace Reef.Core;

/// <summary>
/// A node of the scene: a name, an active flag, a layer and tag, a transform and a list of components.
/// A game object either lives in a scene (its call-ins run) or is a template (a prefab held by an asset,
/// in no scene, whose call-ins never run until it is copied with <see cref="Object.Instantiate{T}(T)"/>).
/// </summary>
public sealed class GameObject : Object
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> MessageTargets = new();

    internal readonly List<Component> components = new(4);
    internal Transform transformRef;
    internal bool activeSelfValue = true;

    // Active in the world: active itself, all ancestors active, and not a template. Call-ins follow this.
    internal bool activeInWorld;

    // A template object (prefab held by an asset or a document being built): in no scene, no call-ins.
    internal bool isTemplate;

    // The tree is being destroyed: nothing in it may become active again.
    internal bool dying;

    // Set on root objects only: the scene whose root list holds this object.
    internal SceneData? sceneData;

    private string tagValue = "Untagged";

    /// <summary>Creates an active object with a transform, as a root of the active scene.</summary>
    public GameObject()
        : this("New Game Object")
    {
    }

    /// <summary>Creates an active object named <paramref name="name"/>, as a root of the active scene.</summary>
    public GameObject(string name)
        : this(name, template: false, rect: false)
    {
    }

    /// <summary>Creates an active object named <paramref name="name"/> and adds the given components in order.</summary>
    public GameObject(string name, params Type[] components)
        : this(name, template: false, rect: Array.IndexOf(components, typeof(RectTransform)) >= 0)
    {
        foreach (var type in components)
        {
            if (type != typeof(RectTransform)) AddComponent(type);
        }
    }

    internal GameObject(string name, bool template, bool rect)
    {
        this.name = name;
        transformRef = rect ? new RectTransform() : new Transform();
        transformRef.owner = this;
        transformRef.created = true;
        components.Add(transformRef);
        isTemplate = template;
        if (!template)
        {
            activeInWorld = true;
            SceneManager.AddNewRoot(this);
        }
    }

    /// <summary>The object's transform (a <see cref="RectTransform"/> on UI objects).</summary>
    [LuaStable]
    public Transform transform => transformRef;

    /// <summary>Whether the object itself is marked active (its ancestors may still be inactive).</summary>
    public bool activeSelf => activeSelfValue;

    /// <summary>Whether the object and all its ancestors are active.</summary>
    public bool activeInHierarchy => isTemplate ? ActiveInTree() : activeInWorld;

    /// <summary>The object's layer, 0 to 31.</summary>
    public int layer { get; set; }

    /// <summary>The object's tag; "Untagged" by default.</summary>
    public string tag
    {
        get => tagValue;
        set => tagValue = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>The scene the object belongs to; not valid for templates.</summary>
    public Scene scene
    {
        get
        {
            var root = transformRef.root.gameObject;
            return root.sceneData is { } data ? new Scene(data.handle) : default;
        }
    }

    /// <summary>Whether the object has the given tag.</summary>
    public bool CompareTag(string tagName) => string.Equals(tagValue, tagName, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; enable and disable steps run for the objects whose active-in-hierarchy state changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfValue == value || destroyed) return;
        activeSelfValue = value;
        Activation.Refresh(this);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; its creation and enable steps run before this returns.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T))!;

    /// <summary>Adds a component of <paramref name="type"/>; null (with an error logged) when the type is not a component or cannot be made.</summary>
    public Component? AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (destroyed)
        {
            Debug.LogError("Cannot add " + type.Name + ": the object '" + name + "' is destroyed.");
            return null;
        }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            Debug.LogError("Cannot add " + type.Name + " to '" + name + "': it is not a concrete component type.");
            return null;
        }
        if (type == typeof(Transform)) return transformRef;
        if (type == typeof(RectTransform)) return EnsureRectTransform();
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e)
        {
            Debug.LogException("Cannot make " + type.Name + " for '" + name + "':", e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            return null;
        }
        Attach(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t) return t;
        }
        return null;
    }

    /// <summary>The first component of <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
        {
            if (type.IsInstanceOfType(list[i])) return list[i];
        }
        return null;
    }

    /// <summary>Finds a component of type <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Every component of type <typeparamref name="T"/>, in the order they were added.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectComponents(this, found);
        return found.ToArray();
    }

    /// <summary>Every component of <paramref name="type"/>, in the order they were added.</summary>
    public Component[] GetComponents(Type type)
    {
        var found = new List<Component>();
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c)) found.Add(c);
        }
        return found.ToArray();
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        CollectComponents(this, results);
    }

    /// <summary>All components, the transform first.</summary>
    public Component[] GetAllComponents() => components.ToArray();

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant, depth first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        includeInactive || ActiveInTree() ? FindInChildren<T>(this, includeInactive) : null;

    /// <summary>The first component of <paramref name="type"/> on this object or a descendant, depth first.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false) =>
        includeInactive || ActiveInTree() ? FindInChildren(this, type, includeInactive) : null;

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        if (includeInactive || ActiveInTree()) CollectInChildren(this, includeInactive, found);
        return found.ToArray();
    }

    /// <summary>Every component of <paramref name="type"/> on this object and its descendants, depth first.</summary>
    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        var found = new List<Component>();
        if (includeInactive || ActiveInTree()) CollectInChildren(this, type, includeInactive, found);
        return found.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transformRef; t is not null; t = t.parentRef)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.ActiveInTree()) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first component of <paramref name="type"/> on this object or its nearest ancestor that has one.</summary>
    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        for (var t = transformRef; t is not null; t = t.parentRef)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.ActiveInTree()) continue;
            var c = go.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the method <paramref name="methodName"/> (no parameter, or one that accepts <paramref name="value"/>) on every
    /// component of this object. Inactive objects receive nothing.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        var received = false;
        if (!destroyed && activeInWorld)
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                foreach (var method in MessageTargets.GetOrAdd((c.GetType(), methodName), FindMessageTargets))
                {
                    var parameters = method.GetParameters();
                    object?[]? args;
                    if (parameters.Length == 0) args = null;
                    else if (Accepts(parameters[0].ParameterType, value)) args = [value];
                    else continue;
                    received = true;
                    try
                    {
                        method.Invoke(c, args);
                    }
                    catch (TargetInvocationException e) when (e.InnerException is not null)
                    {
                        Debug.LogException(e.InnerException);
                    }
                    catch (Exception e)
                    {
                        Debug.LogException(e);
                    }
                    break;
                }
            }
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError("SendMessage '" + methodName + "' to '" + name + "' found no receiver.");
    }

    /// <summary>A new object with a shared primitive mesh drawn by a mesh renderer with the default lit material.</summary>
    public static GameObject CreatePrimitive(Graphics.PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<Graphics.MeshFilter>().sharedMesh = Graphics.PrimitiveMeshes.Get(type);
        go.AddComponent<Graphics.MeshRenderer>().sharedMaterial = Graphics.BuiltinShaders.DefaultLitMaterial;
        return go;
    }

    /// <summary>
    /// The first active object named <paramref name="nameOrPath"/> in the loaded scenes: a plain name, a path "a/b/c"
    /// (an object c under b under a), or a "/"-rooted path that starts at a root object.
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var rooted = nameOrPath[0] == '/';
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var data in SceneManager.SearchOrder())
        {
            foreach (var root in data.roots)
            {
                var found = rooted ? FindRooted(root, parts) : FindAnywhere(root, parts);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>Every active object with the given tag in the loaded scenes.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var data in SceneManager.SearchOrder())
        {
            foreach (var root in data.roots) CollectTagged(root, tag, found);
        }
        return found.ToArray();
    }

    /// <summary>The first active object with the given tag in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        var all = FindGameObjectsWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    internal void Attach(Component component)
    {
        component.owner = this;
        components.Add(component);
        if (activeInWorld) Activation.ActivateComponent(component);
    }

    // A template's component: attached without any step.
    internal void AttachTemplate(Component component)
    {
        component.owner = this;
        components.Add(component);
    }

    internal void RemoveComponentInternal(Component component) => components.Remove(component);

    internal bool ActiveInTree()
    {
        for (var t = transformRef; t is not null; t = t.parentRef)
        {
            if (!t.gameObject.activeSelfValue) return false;
        }
        return true;
    }

    internal override void MarkForDestroy()
    {
        markedForDestroy = true;
        foreach (var c in components) c.markedForDestroy = true;
        foreach (var child in transformRef.children) child.gameObject.MarkForDestroy();
    }

    internal override void DestroyNow()
    {
        if (destroyed) return;
        Activation.DestroyTree(this);
    }

    private RectTransform EnsureRectTransform()
    {
        if (transformRef is RectTransform existing) return existing;
        var rect = new RectTransform();
        var old = transformRef;
        transformRef.HandOver(rect);
        transformRef = rect;
        components[0] = rect;
        // Lua keeps what `transform` gave for the object and its components; they all answer the new one now.
        LuaVm.ForgetStable(this);
        LuaVm.ForgetStable(old);
        foreach (var c in components) LuaVm.ForgetStable(c);
        return rect;
    }

    private static void CollectComponents<T>(GameObject go, List<T> found) where T : class
    {
        foreach (var c in go.components)
        {
            if (c is T t) found.Add(t);
        }
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        var c = go.GetComponent<T>();
        if (c is not null) return c;
        foreach (var child in go.transformRef.children)
        {
            var cg = child.gameObject;
            if (!includeInactive && !cg.activeSelfValue) continue;
            var found = FindInChildren<T>(cg, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static Component? FindInChildren(GameObject go, Type type, bool includeInactive)
    {
        var c = go.GetComponent(type);
        if (c is not null) return c;
        foreach (var child in go.transformRef.children)
        {
            var cg = child.gameObject;
            if (!includeInactive && !cg.activeSelfValue) continue;
            var found = FindInChildren(cg, type, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> found) where T : class
    {
        CollectComponents(go, found);
        foreach (var child in go.transformRef.children)
        {
            var cg = child.gameObject;
            if (includeInactive || cg.activeSelfValue) CollectInChildren(cg, includeInactive, found);
        }
    }

    private static void CollectInChildren(GameObject go, Type type, bool includeInactive, List<Component> found)
    {
        foreach (var c in go.components)
        {
            if (type.IsInstanceOfType(c)) found.Add(c);
        }
        foreach (var child in go.transformRef.children)
        {
            var cg = child.gameObject;
            if (includeInactive || cg.activeSelfValue) CollectInChildren(cg, type, includeInactive, found);
        }
    }

    private static GameObject? FindRooted(GameObject root, string[] parts)
    {
        if (root.name != parts[0] || !root.activeInWorld) return null;
        var t = root.transformRef;
        for (var i = 1; i < parts.Length && t is not null; i++) t = t.FindActiveChild(parts[i]);
        return t?.gameObject;
    }

    private static GameObject? FindAnywhere(GameObject go, string[] parts)
    {
        if (!go.activeInWorld) return null;
        if (go.name == parts[^1] && AncestorsMatch(go.transformRef, parts)) return go;
        foreach (var child in go.transformRef.children)
        {
            var found = FindAnywhere(child.gameObject, parts);
            if (found is not null) return found;
        }
        return null;
    }

    private static bool AncestorsMatch(Transform t, string[] parts)
    {
        var p = t.parentRef;
        for (var i = parts.Length - 2; i >= 0; i--, p = p.parentRef)
        {
            if (p is null || p.gameObject.name != parts[i]) return false;
        }
        return true;
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> found)
    {
        if (!go.activeInWorld) return;
        if (go.CompareTag(tag)) found.Add(go);
        foreach (var child in go.transformRef.children) CollectTagged(child.gameObject, tag, found);
    }

    private static MethodInfo[] FindMessageTargets((Type Type, string Name) key)
    {
        var found = new List<MethodInfo>();
        for (var t = key.Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                if (found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                found.Add(m);
            }
        }
        // Methods taking the argument come before parameterless ones, so a value is delivered where it can be.
        found.Sort((a, b) => b.GetParameters().Length.CompareTo(a.GetParameters().Length));
        return found.ToArray();
    }

    private static bool Accepts(Type parameter, object? value)
    {
        if (value is null) return !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null;
        return parameter.IsInstanceOfType(value);
    }
}
