namespace Shoal;

/// <summary>
/// The forwarders of <see cref="LuaBehaviour"/> whose event names are also the engine's own call-ins. Those stay
/// protected overrides, so that the engine keeps calling them; these extensions make them callable by name from
/// Lua and from C#, with the same virtual dispatch.
/// </summary>
public static class LuaBehaviourForwarders
{
    /// <summary>Forwards "OnDisable".</summary>
    public static void OnDisable(this LuaBehaviour behaviour) => behaviour.RaiseDisable();

    /// <summary>Forwards "OnEnable".</summary>
    public static void OnEnable(this LuaBehaviour behaviour) => behaviour.RaiseEnable();

    /// <summary>Forwards "OnApplicationFocus" with true when the focus is gained.</summary>
    public static void OnApplicationFocus(this LuaBehaviour behaviour, bool hasFocus) => behaviour.RaiseApplicationFocus(hasFocus);

    /// <summary>Forwards "OnApplicationPause" with true when paused.</summary>
    public static void OnApplicationPause(this LuaBehaviour behaviour, bool paused) => behaviour.RaiseApplicationPause(paused);

    /// <summary>Forwards "OnApplicationQuit".</summary>
    public static void OnApplicationQuit(this LuaBehaviour behaviour) => behaviour.RaiseApplicationQuit();

    /// <summary>Forwards "OnBecameInvisible".</summary>
    public static void OnBecameInvisible(this LuaBehaviour behaviour) => behaviour.RaiseBecameInvisible();

    /// <summary>Forwards "OnBecameVisible".</summary>
    public static void OnBecameVisible(this LuaBehaviour behaviour) => behaviour.RaiseBecameVisible();

    /// <summary>Forwards "OnTransformChildrenChanged".</summary>
    public static void OnTransformChildrenChanged(this LuaBehaviour behaviour) => behaviour.RaiseTransformChildrenChanged();

    /// <summary>Forwards "OnTransformParentChanged".</summary>
    public static void OnTransformParentChanged(this LuaBehaviour behaviour) => behaviour.RaiseTransformParentChanged();

    /// <summary>Forwards "OnDestroy" and empties the "OnDestroy", "Start" and "Update" slots; the component itself stays.</summary>
    public static void OnDestroy(this LuaBehaviour behaviour) => behaviour.RaiseDestroy();
}
