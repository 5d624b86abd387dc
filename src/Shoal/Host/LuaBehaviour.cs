using System.Runtime.CompilerServices;
using Reef.Core;
using Reef.Lua;

namespace Shoal;

/// <summary>
/// A component written in Lua: a script adds it, attaches a Lua table and fills the callback slots from the
/// table; the component then forwards its life-cycle events to the table's functions, the component first.
/// Every engine call-in is overridden on purpose, since the engine only calls the overridden ones. The
/// forwarders whose names are also the engine's call-ins stay protected here and reach callers through
/// <see cref="LuaBehaviourForwarders"/>. The component holds the table and the slot functions; the binding
/// releases their references once they are dropped.
/// </summary>
public class LuaBehaviour : Behaviour
{
    /// <summary>The event names of this class, in the order <see cref="InitAllLuaFunction"/> fills their slots.</summary>
    internal static readonly string[] EventNames =
    [
        "Awake", "Start", "Update", "FixedUpdate", "LateUpdate", "OnApplicationFocus", "OnApplicationPause",
        "OnApplicationQuit", "OnBecameInvisible", "OnBecameVisible", "OnDestroy", "OnDisable", "OnEnable", "OnGUI",
        "OnValidate", "OnTransformChildrenChanged", "OnTransformParentChanged",
    ];

    /// <summary>Least game time between two forwarded "Update" events of a <see cref="LuaFullBehaviour"/>.</summary>
    public float updateInterval = 0.1f;

    /// <summary>Game time at which a <see cref="LuaFullBehaviour"/> last forwarded "Update".</summary>
    public float lastUpdateTime;

    /// <summary>Least game time between two forwarded "LateUpdate" events of a <see cref="LuaFullBehaviour"/>.</summary>
    public float lateUpdateInterval = 10f;

    /// <summary>Game time at which a <see cref="LuaFullBehaviour"/> last forwarded "LateUpdate".</summary>
    public float lastLateUpdateTime;

    protected LuaFunction? luaAwake;
    protected LuaFunction? luaFixedUpdate;
    protected LuaFunction? luaLateUpdate;
    protected LuaFunction? luaOnApplicationFocus;
    protected LuaFunction? luaOnApplicationPause;
    protected LuaFunction? luaOnApplicationQuit;
    protected LuaFunction? luaOnBecameInvisible;
    protected LuaFunction? luaOnBecameVisible;
    protected LuaFunction? luaOnDestroy;
    protected LuaFunction? luaOnDisable;
    protected LuaFunction? luaOnEnable;
    protected LuaFunction? luaOnGUI;
    protected LuaFunction? luaOnTransformChildrenChanged;
    protected LuaFunction? luaOnTransformParentChanged;
    protected LuaFunction? luaOnValidate;
    protected LuaFunction? luaStart;
    protected LuaFunction? luaUpdate;

    /// <summary>The attached table, or null.</summary>
    protected LuaTable? luaInstance;

    /// <summary>Free text for the scripts.</summary>
    public string? Name { get; set; }

    /// <summary>
    /// Attaches <paramref name="luaInstance"/> (null detaches). With a game machine that offers "setuservalue",
    /// the table is tied to this component's Lua-side proxy and gets the component under "self".
    /// </summary>
    public virtual void AttachLuaBehavior(LuaTable? luaInstance)
    {
        this.luaInstance = luaInstance;
        if (luaInstance is null) return;
        if (LuaEnvUtil.LuaEnv is not { } vm) return;
        if (vm.Global.Get<object>("setuservalue") is not LuaFunction setUserValue) return;
        setUserValue.Call(this, luaInstance);
        luaInstance.Set("self", this);
    }

    /// <summary>Fills every slot from the attached table; a name the table lacks empties its slot.</summary>
    public virtual void InitAllLuaFunction()
    {
        if (luaInstance is null)
        {
            Debug.LogError("LuaBehaviour.InitAllLuaFunction: no Lua table is attached to '" + name + "'");
            return;
        }
        FillSlots(EventNames, luaInstance);
    }

    /// <summary>Sets the slot of event <paramref name="fieldName"/> (null empties it); false when there is no such slot.</summary>
    public virtual bool SetLuaCallback(string fieldName, LuaFunction? luaFunc)
    {
        ref var slot = ref SlotOf(fieldName);
        if (Unsafe.IsNullRef(ref slot)) return false;
        slot = luaFunc;
        return true;
    }

    /// <summary>The function in the slot of event <paramref name="fieldName"/>; null when empty or when there is no such slot.</summary>
    public virtual LuaFunction? GetLuaCallback(string fieldName)
    {
        ref var slot = ref SlotOf(fieldName);
        return Unsafe.IsNullRef(ref slot) ? null : slot;
    }

    /// <summary>The component itself.</summary>
    public LuaBehaviour GetCSharpBehavior() => this;

    /// <summary>The attached table, or null.</summary>
    public LuaTable? GetLuaInstance() => luaInstance;

    /// <summary>Forwards "Awake".</summary>
    public virtual void Awake() => Forward(luaAwake);

    /// <summary>Forwards "Start".</summary>
    public virtual void Start() => Forward(luaStart);

    /// <summary>Forwards "Update".</summary>
    public virtual void Update() => Forward(luaUpdate);

    /// <summary>Forwards "LateUpdate".</summary>
    public virtual void LateUpdate() => Forward(luaLateUpdate);

    /// <summary>Forwards "FixedUpdate".</summary>
    public virtual void FixedUpdate() => Forward(luaFixedUpdate);

    /// <summary>Forwards "OnDisable".</summary>
    protected override void OnDisable() => Forward(luaOnDisable);

    /// <summary>Forwards "OnEnable".</summary>
    protected override void OnEnable() => Forward(luaOnEnable);

    /// <summary>Forwards "OnApplicationFocus" with true when the focus is gained.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (luaInstance is not null && luaOnApplicationFocus is { } f) f.Call(this, hasFocus);
    }

    /// <summary>Forwards "OnApplicationPause" with true when paused.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (luaInstance is not null && luaOnApplicationPause is { } f) f.Call(this, paused);
    }

    /// <summary>Forwards "OnApplicationQuit".</summary>
    protected override void OnApplicationQuit() => Forward(luaOnApplicationQuit);

    /// <summary>Forwards "OnBecameInvisible".</summary>
    protected override void OnBecameInvisible() => Forward(luaOnBecameInvisible);

    /// <summary>Forwards "OnBecameVisible".</summary>
    protected override void OnBecameVisible() => Forward(luaOnBecameVisible);

    /// <summary>Forwards "OnGUI".</summary>
    public virtual void OnGUI() => Forward(luaOnGUI);

    /// <summary>Forwards "OnTransformChildrenChanged".</summary>
    protected override void OnTransformChildrenChanged() => Forward(luaOnTransformChildrenChanged);

    /// <summary>Forwards "OnTransformParentChanged".</summary>
    protected override void OnTransformParentChanged() => Forward(luaOnTransformParentChanged);

    /// <summary>Forwards "OnValidate"; the desktop player has no editor, so only scripts call it.</summary>
    public virtual void OnValidate() => Forward(luaOnValidate);

    /// <summary>Forwards "OnDestroy", the component's last call into Lua, then empties the "OnDestroy", "Start" and "Update" slots.</summary>
    protected override void OnDestroy()
    {
        try
        {
            Forward(luaOnDestroy);
        }
        finally
        {
            // Emptied even when the function fails, so a destroyed component keeps no way back into Lua.
            luaOnDestroy = null;
            luaStart = null;
            luaUpdate = null;
        }
    }

    /// <summary>Calls <paramref name="function"/> with the component when a table is attached and the slot is filled.</summary>
    protected void Forward(LuaFunction? function)
    {
        if (luaInstance is not null && function is not null) function.Call(this);
    }

    // The engine's call-ins, under the engine's names, lead to the forwarders under the event names.
    protected override void OnCreate() => Awake();

    protected override void OnStart() => Start();

    protected override void OnUpdate() => Update();

    protected override void OnLateUpdate() => LateUpdate();

    protected override void OnFixedUpdate() => FixedUpdate();

    protected override void OnGui() => OnGUI();

    /// <summary>Reads each of <paramref name="events"/> from <paramref name="table"/> (metatables honoured) into its slot.</summary>
    private protected void FillSlots(string[] events, LuaTable table)
    {
        foreach (var eventName in events) SetLuaCallback(eventName, table.Get<LuaFunction>(eventName));
    }

    internal void RaiseDisable() => OnDisable();

    internal void RaiseEnable() => OnEnable();

    internal void RaiseApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void RaiseApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void RaiseApplicationQuit() => OnApplicationQuit();

    internal void RaiseBecameInvisible() => OnBecameInvisible();

    internal void RaiseBecameVisible() => OnBecameVisible();

    internal void RaiseTransformChildrenChanged() => OnTransformChildrenChanged();

    internal void RaiseTransformParentChanged() => OnTransformParentChanged();

    internal void RaiseDestroy() => OnDestroy();

    private ref LuaFunction? SlotOf(string fieldName)
    {
        switch (fieldName)
        {
            case "Awake": return ref luaAwake;
            case "FixedUpdate": return ref luaFixedUpdate;
            case "LateUpdate": return ref luaLateUpdate;
            case "OnApplicationFocus": return ref luaOnApplicationFocus;
            case "OnApplicationPause": return ref luaOnApplicationPause;
            case "OnApplicationQuit": return ref luaOnApplicationQuit;
            case "OnBecameInvisible": return ref luaOnBecameInvisible;
            case "OnBecameVisible": return ref luaOnBecameVisible;
            case "OnDestroy": return ref luaOnDestroy;
            case "OnDisable": return ref luaOnDisable;
            case "OnEnable": return ref luaOnEnable;
            case "OnGUI": return ref luaOnGUI;
            case "OnTransformChildrenChanged": return ref luaOnTransformChildrenChanged;
            case "OnTransformParentChanged": return ref luaOnTransformParentChanged;
            case "OnValidate": return ref luaOnValidate;
            case "Start": return ref luaStart;
            case "Update": return ref luaUpdate;
            default: return ref Unsafe.NullRef<LuaFunction?>();
        }
    }
}
