using System.Runtime.CompilerServices;
using Reef.Core;
using Reef.Graphics;
using Reef.Lua;

namespace Shoal;

/// <summary>
/// A <see cref="LuaBehaviour"/> with forty more events (physics contacts, rendering, particles, animation,
/// joints, legacy networking), whose forwarders are public so that Lua or engine code can send them. It
/// throttles "Update" and "LateUpdate" by game time, which bounds how often per-frame work crosses into Lua;
/// those two need no attached table, only a filled slot. The engine's fixed step sends the 3D and 2D contact and
/// trigger events; the public forwarders take plain objects, so Lua can send them too and pass any record on.
/// </summary>
public class LuaFullBehaviour : LuaBehaviour
{
    /// <summary>The further event names, in the order their slots are filled after the ones of <see cref="LuaBehaviour"/>.</summary>
    internal static readonly string[] FullEventNames =
    [
        "OnAnimatorIK", "OnAnimatorMove", "OnCollisionEnter", "OnCollisionEnter2D", "OnCollisionExit",
        "OnCollisionExit2D", "OnCollisionStay", "OnCollisionStay2D", "OnConnectedToServer", "OnControllerColliderHit",
        "OnDisconnectedFromServer", "OnDrawGizmos", "OnDrawGizmosSelected", "OnFailedToConnect",
        "OnFailedToConnectToMasterServer", "OnJointBreak", "OnJointBreak2D", "OnMasterServerEvent",
        "OnNetworkInstantiate", "OnParticleCollision", "OnParticleSystemStopped", "OnParticleTrigger",
        "OnParticleUpdateJobScheduled", "OnPlayerConnected", "OnPlayerDisconnected", "OnPostRender", "OnPreCull",
        "OnPreRender", "OnRenderImage", "OnRenderObject", "OnSerializeNetworkView", "OnServerInitialized",
        "OnTriggerEnter", "OnTriggerEnter2D", "OnTriggerExit", "OnTriggerExit2D", "OnTriggerStay", "OnTriggerStay2D",
        "OnWillRenderObject", "Reset",
    ];

    protected LuaFunction? luaOnAnimatorIK;
    protected LuaFunction? luaOnAnimatorMove;
    protected LuaFunction? luaOnCollisionEnter;
    protected LuaFunction? luaOnCollisionEnter2D;
    protected LuaFunction? luaOnCollisionExit;
    protected LuaFunction? luaOnCollisionExit2D;
    protected LuaFunction? luaOnCollisionStay;
    protected LuaFunction? luaOnCollisionStay2D;
    // Filled and readable, but no event calls them.
    protected LuaFunction? luaOnConnectedToServer;
    protected LuaFunction? luaOnControllerColliderHit;
    protected LuaFunction? luaOnDisconnectedFromServer;
    protected LuaFunction? luaOnDrawGizmos;
    protected LuaFunction? luaOnDrawGizmosSelected;
    protected LuaFunction? luaOnFailedToConnect;
    protected LuaFunction? luaOnFailedToConnectToMasterServer;
    protected LuaFunction? luaOnJointBreak;
    protected LuaFunction? luaOnJointBreak2D;
    protected LuaFunction? luaOnMasterServerEvent;
    protected LuaFunction? luaOnNetworkInstantiate;
    protected LuaFunction? luaOnParticleCollision;
    protected LuaFunction? luaOnParticleSystemStopped;
    protected LuaFunction? luaOnParticleTrigger;
    protected LuaFunction? luaOnParticleUpdateJobScheduled;
    protected LuaFunction? luaOnPlayerConnected;
    protected LuaFunction? luaOnPlayerDisconnected;
    protected LuaFunction? luaOnPostRender;
    protected LuaFunction? luaOnPreCull;
    protected LuaFunction? luaOnPreRender;
    protected LuaFunction? luaOnRenderImage;
    protected LuaFunction? luaOnRenderObject;
    protected LuaFunction? luaOnSerializeNetworkView;
    protected LuaFunction? luaOnServerInitialized;
    protected LuaFunction? luaOnTriggerEnter;
    protected LuaFunction? luaOnTriggerEnter2D;
    protected LuaFunction? luaOnTriggerExit;
    protected LuaFunction? luaOnTriggerExit2D;
    protected LuaFunction? luaOnTriggerStay;
    protected LuaFunction? luaOnTriggerStay2D;
    protected LuaFunction? luaOnWillRenderObject;
    protected LuaFunction? luaReset;

    /// <inheritdoc />
    public override void InitAllLuaFunction()
    {
        base.InitAllLuaFunction();
        if (luaInstance is not null) FillSlots(FullEventNames, luaInstance);
    }

    /// <inheritdoc />
    public override bool SetLuaCallback(string fieldName, LuaFunction? luaFunc)
    {
        ref var slot = ref FullSlotOf(fieldName);
        if (Unsafe.IsNullRef(ref slot)) return base.SetLuaCallback(fieldName, luaFunc);
        slot = luaFunc;
        return true;
    }

    /// <inheritdoc />
    public override LuaFunction? GetLuaCallback(string fieldName)
    {
        ref var slot = ref FullSlotOf(fieldName);
        return Unsafe.IsNullRef(ref slot) ? base.GetLuaCallback(fieldName) : slot;
    }

    /// <summary>Forwards "Update" once at least <see cref="LuaBehaviour.updateInterval"/> of game time has passed since the last time.</summary>
    public override void Update()
    {
        if (luaUpdate is null) return;
        var now = Time.time;
        if (now - lastUpdateTime < updateInterval) return;
        // Stamped before the call, so a failing function waits out its interval like a working one.
        lastUpdateTime = now;
        luaUpdate.Call(this);
    }

    /// <summary>Forwards "LateUpdate" once at least <see cref="LuaBehaviour.lateUpdateInterval"/> of game time has passed since the last time.</summary>
    public override void LateUpdate()
    {
        if (luaLateUpdate is null) return;
        var now = Time.time;
        if (now - lastLateUpdateTime < lateUpdateInterval) return;
        lastLateUpdateTime = now;
        luaLateUpdate.Call(this);
    }

    /// <summary>Forwards "OnAnimatorIK": at the animator's inverse-kinematics pass; the layer index is not passed on.</summary>
    public void OnAnimatorIK() => Forward(luaOnAnimatorIK);

    /// <summary>Forwards "OnAnimatorMove": when the animator applies root motion.</summary>
    public void OnAnimatorMove() => Forward(luaOnAnimatorMove);

    /// <summary>Forwards "OnCollisionEnter": when a 3D contact begins, with the contact.</summary>
    public void OnCollisionEnter(object? collision)
    {
        if (luaInstance is not null && luaOnCollisionEnter is { } f) f.Call<LuaFullBehaviour, object?>(this, collision);
    }

    /// <summary>Forwards "OnCollisionEnter2D": when a 2D contact begins, with the contact.</summary>
    public void OnCollisionEnter2D(object? collision)
    {
        if (luaInstance is not null && luaOnCollisionEnter2D is { } f) f.Call<LuaFullBehaviour, object?>(this, collision);
    }

    /// <summary>Forwards "OnCollisionExit": when a 3D contact ends, with the contact.</summary>
    public void OnCollisionExit(object? collision)
    {
        if (luaInstance is not null && luaOnCollisionExit is { } f) f.Call<LuaFullBehaviour, object?>(this, collision);
    }

    /// <summary>Forwards "OnCollisionExit2D": when a 2D contact ends, with the contact.</summary>
    public void OnCollisionExit2D(object? collision)
    {
        if (luaInstance is not null && luaOnCollisionExit2D is { } f) f.Call<LuaFullBehaviour, object?>(this, collision);
    }

    /// <summary>Forwards "OnCollisionStay": each physics step of a 3D contact, with the contact.</summary>
    public void OnCollisionStay(object? collision)
    {
        if (luaInstance is not null && luaOnCollisionStay is { } f) f.Call<LuaFullBehaviour, object?>(this, collision);
    }

    /// <summary>Forwards "OnCollisionStay2D": each physics step of a 2D contact, with the contact.</summary>
    public void OnCollisionStay2D(object? collision)
    {
        if (luaInstance is not null && luaOnCollisionStay2D is { } f) f.Call<LuaFullBehaviour, object?>(this, collision);
    }

    /// <summary>Forwards "OnDisconnectedFromServer": legacy networking event.</summary>
    public void OnDisconnectedFromServer() => Forward(luaOnDisconnectedFromServer);

    /// <summary>Forwards "OnDrawGizmos": when an editor draws gizmos.</summary>
    public void OnDrawGizmos() => Forward(luaOnDrawGizmos);

    /// <summary>Forwards "OnDrawGizmosSelected": when an editor draws the gizmos of the selected object.</summary>
    public void OnDrawGizmosSelected() => Forward(luaOnDrawGizmosSelected);

    /// <summary>Forwards "OnFailedToConnect": legacy networking event.</summary>
    public void OnFailedToConnect() => Forward(luaOnFailedToConnect);

    /// <summary>Forwards "OnFailedToConnectToMasterServer": legacy networking event.</summary>
    public void OnFailedToConnectToMasterServer() => Forward(luaOnFailedToConnectToMasterServer);

    /// <summary>Forwards "OnJointBreak": when a 3D joint on the object breaks, with the break force.</summary>
    public void OnJointBreak(float breakForce)
    {
        if (luaInstance is not null && luaOnJointBreak is { } f) f.Call<LuaFullBehaviour, float>(this, breakForce);
    }

    /// <summary>Forwards "OnJointBreak2D": when a 2D joint on the object breaks, with the joint.</summary>
    public void OnJointBreak2D(object? brokenJoint)
    {
        if (luaInstance is not null && luaOnJointBreak2D is { } f) f.Call<LuaFullBehaviour, object?>(this, brokenJoint);
    }

    /// <summary>Forwards "OnMasterServerEvent": legacy networking event.</summary>
    public void OnMasterServerEvent() => Forward(luaOnMasterServerEvent);

    /// <summary>Forwards "OnNetworkInstantiate": legacy networking event.</summary>
    public void OnNetworkInstantiate() => Forward(luaOnNetworkInstantiate);

    /// <summary>Forwards "OnParticleCollision": when a particle hits the object or a particle of the object hits another, with the other object.</summary>
    public void OnParticleCollision(GameObject? other)
    {
        if (luaInstance is not null && luaOnParticleCollision is { } f) f.Call<LuaFullBehaviour, GameObject?>(this, other);
    }

    /// <summary>Forwards "OnParticleSystemStopped": when the object's particle system has stopped.</summary>
    public void OnParticleSystemStopped() => Forward(luaOnParticleSystemStopped);

    /// <summary>Forwards "OnParticleTrigger": when particles meet the particle system's trigger volumes.</summary>
    public void OnParticleTrigger() => Forward(luaOnParticleTrigger);

    /// <summary>Forwards "OnParticleUpdateJobScheduled": when the particle system's update job is scheduled.</summary>
    public void OnParticleUpdateJobScheduled() => Forward(luaOnParticleUpdateJobScheduled);

    /// <summary>Forwards "OnPlayerConnected": legacy networking event.</summary>
    public void OnPlayerConnected() => Forward(luaOnPlayerConnected);

    /// <summary>Forwards "OnPlayerDisconnected": legacy networking event.</summary>
    public void OnPlayerDisconnected() => Forward(luaOnPlayerDisconnected);

    /// <summary>Forwards "OnPostRender": after a camera on the object has rendered.</summary>
    public void OnPostRender() => Forward(luaOnPostRender);

    /// <summary>Forwards "OnPreCull": before a camera on the object culls the scene.</summary>
    public void OnPreCull() => Forward(luaOnPreCull);

    /// <summary>Forwards "OnPreRender": before a camera on the object renders.</summary>
    public void OnPreRender() => Forward(luaOnPreRender);

    /// <summary>Forwards "OnRenderImage": when the image of a camera on the object is complete, with source and destination.</summary>
    public void OnRenderImage(RenderTexture? source, RenderTexture? destination)
    {
        if (luaInstance is not null && luaOnRenderImage is { } f) f.Call<LuaFullBehaviour, RenderTexture?, RenderTexture?>(this, source, destination);
    }

    /// <summary>Forwards "OnRenderObject": after the cameras have rendered the scene.</summary>
    public void OnRenderObject() => Forward(luaOnRenderObject);

    /// <summary>Forwards "OnSerializeNetworkView": legacy networking event.</summary>
    public void OnSerializeNetworkView() => Forward(luaOnSerializeNetworkView);

    /// <summary>Forwards "OnServerInitialized": legacy networking event.</summary>
    public void OnServerInitialized() => Forward(luaOnServerInitialized);

    /// <summary>Forwards "OnTriggerEnter": when a 3D collider enters the object's trigger, with that collider.</summary>
    public void OnTriggerEnter(object? other)
    {
        if (luaInstance is not null && luaOnTriggerEnter is { } f) f.Call<LuaFullBehaviour, object?>(this, other);
    }

    /// <summary>Forwards "OnTriggerEnter2D": when a 2D collider enters the object's trigger, with that collider.</summary>
    public void OnTriggerEnter2D(object? other)
    {
        if (luaInstance is not null && luaOnTriggerEnter2D is { } f) f.Call<LuaFullBehaviour, object?>(this, other);
    }

    /// <summary>Forwards "OnTriggerExit": when a 3D collider leaves the trigger, with that collider.</summary>
    public void OnTriggerExit(object? other)
    {
        if (luaInstance is not null && luaOnTriggerExit is { } f) f.Call<LuaFullBehaviour, object?>(this, other);
    }

    /// <summary>Forwards "OnTriggerExit2D": when a 2D collider leaves the trigger, with that collider.</summary>
    public void OnTriggerExit2D(object? other)
    {
        if (luaInstance is not null && luaOnTriggerExit2D is { } f) f.Call<LuaFullBehaviour, object?>(this, other);
    }

    /// <summary>Forwards "OnTriggerStay": each physics step while a 3D collider is in the trigger, with that collider.</summary>
    public void OnTriggerStay(object? other)
    {
        if (luaInstance is not null && luaOnTriggerStay is { } f) f.Call<LuaFullBehaviour, object?>(this, other);
    }

    /// <summary>Forwards "OnTriggerStay2D": each physics step while a 2D collider is in the trigger, with that collider.</summary>
    public void OnTriggerStay2D(object? other)
    {
        if (luaInstance is not null && luaOnTriggerStay2D is { } f) f.Call<LuaFullBehaviour, object?>(this, other);
    }

    /// <summary>Forwards "OnWillRenderObject": for each camera about to render the object.</summary>
    public void OnWillRenderObject() => Forward(luaOnWillRenderObject);

    /// <summary>Forwards "Reset": when the component is reset in an editor.</summary>
    public void Reset() => Forward(luaReset);

    /// <inheritdoc />
    protected override void OnCollisionEnter(Reef.Physics.Collision collision) => OnCollisionEnter((object?)collision);

    /// <inheritdoc />
    protected override void OnCollisionStay(Reef.Physics.Collision collision) => OnCollisionStay((object?)collision);

    /// <inheritdoc />
    protected override void OnCollisionExit(Reef.Physics.Collision collision) => OnCollisionExit((object?)collision);

    /// <inheritdoc />
    protected override void OnCollisionEnter2D(Reef.Physics.Collision2D collision) => OnCollisionEnter2D((object?)collision);

    /// <inheritdoc />
    protected override void OnCollisionStay2D(Reef.Physics.Collision2D collision) => OnCollisionStay2D((object?)collision);

    /// <inheritdoc />
    protected override void OnCollisionExit2D(Reef.Physics.Collision2D collision) => OnCollisionExit2D((object?)collision);

    /// <inheritdoc />
    protected override void OnTriggerEnter(Reef.Physics.Collider other) => OnTriggerEnter((object?)other);

    /// <inheritdoc />
    protected override void OnTriggerStay(Reef.Physics.Collider other) => OnTriggerStay((object?)other);

    /// <inheritdoc />
    protected override void OnTriggerExit(Reef.Physics.Collider other) => OnTriggerExit((object?)other);

    /// <inheritdoc />
    protected override void OnTriggerEnter2D(Reef.Physics.Collider2D other) => OnTriggerEnter2D((object?)other);

    /// <inheritdoc />
    protected override void OnTriggerStay2D(Reef.Physics.Collider2D other) => OnTriggerStay2D((object?)other);

    /// <inheritdoc />
    protected override void OnTriggerExit2D(Reef.Physics.Collider2D other) => OnTriggerExit2D((object?)other);

    private ref LuaFunction? FullSlotOf(string fieldName)
    {
        switch (fieldName)
        {
            case "OnAnimatorIK": return ref luaOnAnimatorIK;
            case "OnAnimatorMove": return ref luaOnAnimatorMove;
            case "OnCollisionEnter": return ref luaOnCollisionEnter;
            case "OnCollisionEnter2D": return ref luaOnCollisionEnter2D;
            case "OnCollisionExit": return ref luaOnCollisionExit;
            case "OnCollisionExit2D": return ref luaOnCollisionExit2D;
            case "OnCollisionStay": return ref luaOnCollisionStay;
            case "OnCollisionStay2D": return ref luaOnCollisionStay2D;
            case "OnConnectedToServer": return ref luaOnConnectedToServer;
            case "OnControllerColliderHit": return ref luaOnControllerColliderHit;
            case "OnDisconnectedFromServer": return ref luaOnDisconnectedFromServer;
            case "OnDrawGizmos": return ref luaOnDrawGizmos;
            case "OnDrawGizmosSelected": return ref luaOnDrawGizmosSelected;
            case "OnFailedToConnect": return ref luaOnFailedToConnect;
            case "OnFailedToConnectToMasterServer": return ref luaOnFailedToConnectToMasterServer;
            case "OnJointBreak": return ref luaOnJointBreak;
            case "OnJointBreak2D": return ref luaOnJointBreak2D;
            case "OnMasterServerEvent": return ref luaOnMasterServerEvent;
            case "OnNetworkInstantiate": return ref luaOnNetworkInstantiate;
            case "OnParticleCollision": return ref luaOnParticleCollision;
            case "OnParticleSystemStopped": return ref luaOnParticleSystemStopped;
            case "OnParticleTrigger": return ref luaOnParticleTrigger;
            case "OnParticleUpdateJobScheduled": return ref luaOnParticleUpdateJobScheduled;
            case "OnPlayerConnected": return ref luaOnPlayerConnected;
            case "OnPlayerDisconnected": return ref luaOnPlayerDisconnected;
            case "OnPostRender": return ref luaOnPostRender;
            case "OnPreCull": return ref luaOnPreCull;
            case "OnPreRender": return ref luaOnPreRender;
            case "OnRenderImage": return ref luaOnRenderImage;
            case "OnRenderObject": return ref luaOnRenderObject;
            case "OnSerializeNetworkView": return ref luaOnSerializeNetworkView;
            case "OnServerInitialized": return ref luaOnServerInitialized;
            case "OnTriggerEnter": return ref luaOnTriggerEnter;
            case "OnTriggerEnter2D": return ref luaOnTriggerEnter2D;
            case "OnTriggerExit": return ref luaOnTriggerExit;
            case "OnTriggerExit2D": return ref luaOnTriggerExit2D;
            case "OnTriggerStay": return ref luaOnTriggerStay;
            case "OnTriggerStay2D": return ref luaOnTriggerStay2D;
            case "OnWillRenderObject": return ref luaOnWillRenderObject;
            case "Reset": return ref luaReset;
            default: return ref Unsafe.NullRef<LuaFunction?>();
        }
    }
}
