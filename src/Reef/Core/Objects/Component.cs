using Reef.Lua;

namespace Reef.Core;

/// <summary>
/// A part attached to a <see cref="GameObject"/>. Components are made by <see cref="GameObject.AddComponent{T}"/>
/// (or by documents and copies), never attached by hand; the object owns them and destroys them with itself.
/// </summary>
public class Component : Object
{
    internal GameObject? owner;

    // The creation step has run (it runs when the object is first active in the world).
    internal bool created;

    /// <summary>The object this component is attached to.</summary>
    [LuaStable]
    public GameObject gameObject => owner!;

    /// <summary>The transform of the object this component is attached to (Lua keeps it until the object's transform is replaced).</summary>
    [LuaStable]
    public Transform transform => owner!.transform;

    /// <summary>The name of the object this component is attached to.</summary>
    public override string name
    {
        get => owner?.name ?? base.name;
        set
        {
            if (owner is not null) owner.name = value;
            else base.name = value;
        }
    }

    /// <summary>The tag of the object this component is attached to.</summary>
    public string tag
    {
        get => owner?.tag ?? "Untagged";
        set
        {
            if (owner is not null) owner.tag = value;
        }
    }

    /// <summary>Whether the owning object has the given tag.</summary>
    public bool CompareTag(string tagName) => owner is not null && owner.CompareTag(tagName);

    /// <summary>The first component of type <typeparamref name="T"/> on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();

    /// <summary>The first component of <paramref name="type"/> on the same object, or null.</summary>
    public Component? GetComponent(Type type) => owner?.GetComponent(type);

    /// <summary>Finds a component of type <typeparamref name="T"/> on the same object.</summary>
    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on the same object.</summary>
    public T[] GetComponents<T>() where T : class => owner?.GetComponents<T>() ?? [];

    /// <summary>Every component of <paramref name="type"/> on the same object.</summary>
    public Component[] GetComponents(Type type) => owner?.GetComponents(type) ?? [];

    /// <summary>The first component of type <typeparamref name="T"/> on the object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        owner?.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of <paramref name="type"/> on the object or its descendants, depth first.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false) =>
        owner?.GetComponentInChildren(type, includeInactive);

    /// <summary>Every component of type <typeparamref name="T"/> on the object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        owner?.GetComponentsInChildren<T>(includeInactive) ?? [];

    /// <summary>Every component of <paramref name="type"/> on the object and its descendants, depth first.</summary>
    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false) =>
        owner?.GetComponentsInChildren(type, includeInactive) ?? [];

    /// <summary>The first component of type <typeparamref name="T"/> on the object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        owner?.GetComponentInParent<T>(includeInactive);

    /// <summary>The first component of <paramref name="type"/> on the object or its ancestors.</summary>
    public Component? GetComponentInParent(Type type, bool includeInactive = false) =>
        owner?.GetComponentInParent(type, includeInactive);

    /// <summary>Calls the method named <paramref name="methodName"/> on every component of the same object.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        owner?.SendMessage(methodName, value, options);

    // Lifecycle steps; plain components have none, behaviours override these to run their call-ins.
    internal virtual void RunCreate()
    {
    }

    internal virtual void RunDestroyStep()
    {
    }

    // The object's active-in-world state changed; behaviours enable or disable.
    internal virtual void OnOwnerActivated()
    {
    }

    internal virtual void OnOwnerDeactivated()
    {
    }

    internal virtual void NotifyParentChanged()
    {
    }

    internal virtual void NotifyChildrenChanged()
    {
    }

    internal override void DestroyNow()
    {
        if (destroyed) return;
        var go = owner;
        if (go is not null && !go.destroyed)
        {
            if (this is Behaviour b) b.DeactivateForDestroy();
            if (created) RunDestroyStep();
            go.RemoveComponentInternal(this);
        }
        base.DestroyNow();
    }
}
