using Reef.Lua;
using Reef.Mathematics;

namespace Reef.Core;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. An object is destroyed once;
/// after that it is "null" to the engine (<see cref="IsDestroyed"/>, <see cref="IsAlive"/>), though the C#
/// reference stays valid and keeps answering reads.
/// </summary>
public class Object : IDestroyable, ILuaSlotHint
{
    private static int lastInstanceId;

    private string objectName = "";
    private int instanceId;
    private long luaSlotHint;

    // Set when Destroy has been called and the end of the frame has not come yet.
    internal bool markedForDestroy;

    // Set once the destroy steps have run; never cleared.
    internal bool destroyed;

    /// <summary>Creates an object with a fresh instance id.</summary>
    public Object()
    {
        instanceId = Interlocked.Increment(ref lastInstanceId);
    }

    /// <summary>The object's name.</summary>
    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>Whether the object has been destroyed.</summary>
    public bool IsDestroyed => destroyed;

    long ILuaSlotHint.LuaSlotHint
    {
        get => luaSlotHint;
        set => luaSlotHint = value;
    }

    /// <summary>Whether <see cref="Destroy(Object?)"/> was called and the destruction is still pending.</summary>
    public bool IsMarkedForDestroy => markedForDestroy;

    /// <summary>The object's id, unique within the process.</summary>
    public int GetInstanceID() => instanceId;

    /// <summary>Whether <paramref name="obj"/> is a live object: not null and not destroyed.</summary>
    public static bool IsAlive(Object? obj) => obj is not null && !obj.destroyed;

    /// <summary>Marks <paramref name="obj"/> for destruction at the end of the frame; it keeps answering until then.</summary>
    public static void Destroy(Object? obj)
    {
        if (obj is null || obj.destroyed || obj.markedForDestroy) return;
        if (obj is Transform)
        {
            Debug.LogError("Destroying a transform is not allowed; destroy its game object instead (" + obj.name + ").");
            return;
        }
        obj.MarkForDestroy();
        DestroyQueue.Enqueue(obj);
    }

    /// <summary>Destroys <paramref name="obj"/> at the end of the frame in which <paramref name="seconds"/> of scaled time have passed.</summary>
    public static void Destroy(Object? obj, float seconds)
    {
        if (obj is null || obj.destroyed || obj.markedForDestroy) return;
        if (seconds <= 0f)
        {
            Destroy(obj);
            return;
        }
        DestroyQueue.EnqueueTimed(obj, Time.timeExact + seconds);
    }

    /// <summary>Destroys <paramref name="obj"/> at once, running its disable and destroy steps now.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is Transform)
        {
            Debug.LogError("Destroying a transform is not allowed; destroy its game object instead (" + obj.name + ").");
            return;
        }
        obj.DestroyNow();
    }

    /// <summary>Keeps the root object of <paramref name="obj"/> alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(Object? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.owner,
            _ => null,
        };
        if (go is null || go.destroyed) return;
        if (go.transform.parent is not null)
        {
            Debug.LogWarning("DontDestroyOnLoad works on root objects only; '" + go.name + "' has a parent.");
            return;
        }
        SceneManager.MoveToKeepAlive(go);
    }

    /// <summary>Copies <paramref name="original"/>: a game object with its whole tree, a component with its object's tree, or an asset.</summary>
    public static T Instantiate<T>(T original) where T : Object =>
        (T)ObjectCloner.Instantiate(original, null, false, null, null);

    /// <summary>Copies <paramref name="original"/> under <paramref name="parent"/>, keeping its local position, rotation and scale.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : Object =>
        (T)ObjectCloner.Instantiate(original, parent, false, null, null);

    /// <summary>Copies <paramref name="original"/> under <paramref name="parent"/>; with <paramref name="instantiateInWorldSpace"/> the copy keeps the original's world placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : Object =>
        (T)ObjectCloner.Instantiate(original, parent, instantiateInWorldSpace, null, null);

    /// <summary>Copies <paramref name="original"/> as a root object at the given world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        (T)ObjectCloner.Instantiate(original, null, false, position, rotation);

    /// <summary>Copies <paramref name="original"/> under <paramref name="parent"/> at the given world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object =>
        (T)ObjectCloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>Copies <paramref name="original"/> (untyped form, for bindings).</summary>
    public static Object Instantiate(Object original) => ObjectCloner.Instantiate(original, null, false, null, null);

    /// <summary>Copies <paramref name="original"/> under <paramref name="parent"/> (untyped form, for bindings).</summary>
    public static Object Instantiate(Object original, Transform? parent) => ObjectCloner.Instantiate(original, parent, false, null, null);

    /// <summary>The first live scene object (or component) of type <typeparamref name="T"/>, active ones only unless <paramref name="includeInactive"/>.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Object
    {
        var found = new List<T>();
        SceneManager.CollectObjects(found, includeInactive, firstOnly: true);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Every live scene object (or component) of type <typeparamref name="T"/>, active ones only unless <paramref name="includeInactive"/>.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Object
    {
        var found = new List<T>();
        SceneManager.CollectObjects(found, includeInactive, firstOnly: false);
        return found.ToArray();
    }

    /// <summary>The name and the type, for logs.</summary>
    public override string ToString() => name + " (" + GetType().Name + ")";

    /// <summary>
    /// Makes a copy of an asset for <see cref="Instantiate{T}(T)"/>; the default is a shallow copy with a fresh id.
    /// Assets that own buffers override it to copy them.
    /// </summary>
    protected virtual Object CreateCopy()
    {
        var copy = (Object)MemberwiseClone();
        copy.instanceId = Interlocked.Increment(ref lastInstanceId);
        copy.markedForDestroy = false;
        copy.destroyed = false;
        return copy;
    }

    /// <summary>Runs once when the object is destroyed; assets release what they hold (GPU memory, streams) here.</summary>
    protected virtual void ReleaseResources()
    {
    }

    internal Object CopyAsset() => CreateCopy();

    internal virtual void MarkForDestroy() => markedForDestroy = true;

    // Runs the destroy steps now. Overridden by game objects (whole tree) and components (call-ins).
    internal virtual void DestroyNow()
    {
        if (destroyed) return;
        destroyed = true;
        markedForDestroy = false;
        RunRelease();
    }

    internal void RunRelease()
    {
        try
        {
            ReleaseResources();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // Engine reset: forget the object without call-ins, so stale references read as destroyed.
    internal void MarkDestroyedSilently()
    {
        destroyed = true;
        markedForDestroy = false;
    }
}
