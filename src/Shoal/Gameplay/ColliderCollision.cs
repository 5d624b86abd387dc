using Reef.Core;
using Reef.Physics;

namespace Shoal;

/// <summary>
/// Hands the object's 3D physics contacts and trigger volume events to Lua, one handler per kind of event. The
/// engine's fixed step sends them; Lua may call the receiving methods too. The component does nothing per frame.
/// </summary>
public sealed class ColliderCollision : Behaviour
{
    /// <summary>A handler of a physics contact; the argument is the contact record.</summary>
    public delegate void CollisionDelegate(object? collision);

    /// <summary>A handler of a trigger event; the argument is the other collider.</summary>
    public delegate void TriggerDelegate(Component? other);

    private CollisionDelegate? collEnterDelegate;
    private CollisionDelegate? collStayDelegate;
    private CollisionDelegate? collExitDelegate;
    private TriggerDelegate? trigEnterDelegate;
    private TriggerDelegate? trigStayDelegate;
    private TriggerDelegate? trigExitDelegate;

    /// <summary>Sets the handler of contacts that begin; null clears it.</summary>
    public void OnCollEnter(CollisionDelegate? handler) => collEnterDelegate = handler;

    /// <summary>Sets the handler called each physics step of a lasting contact; null clears it.</summary>
    public void OnCollStay(CollisionDelegate? handler) => collStayDelegate = handler;

    /// <summary>Sets the handler of contacts that end; null clears it.</summary>
    public void OnCollExit(CollisionDelegate? handler) => collExitDelegate = handler;

    /// <summary>Sets the handler of colliders entering the trigger volume; null clears it.</summary>
    public void OnTrigEnter(TriggerDelegate? handler) => trigEnterDelegate = handler;

    /// <summary>Sets the handler called each physics step a collider stays in the trigger volume; null clears it.</summary>
    public void OnTrigStay(TriggerDelegate? handler) => trigStayDelegate = handler;

    /// <summary>Sets the handler of colliders leaving the trigger volume; null clears it.</summary>
    public void OnTrigExit(TriggerDelegate? handler) => trigExitDelegate = handler;

    /// <summary>Called by the physics step when a contact of the object begins.</summary>
    public void OnCollisionEnter(object? collision) => collEnterDelegate?.Invoke(collision);

    /// <summary>Called by the physics step once per step while a contact of the object lasts.</summary>
    public void OnCollisionStay(object? collision) => collStayDelegate?.Invoke(collision);

    /// <summary>Called by the physics step when a contact of the object ends.</summary>
    public void OnCollisionExit(object? collision) => collExitDelegate?.Invoke(collision);

    /// <summary>Called by the physics step when <paramref name="other"/> enters the object's trigger volume.</summary>
    public void OnTriggerEnter(Component? other) => trigEnterDelegate?.Invoke(other);

    /// <summary>Called by the physics step once per step while <paramref name="other"/> stays in the trigger volume.</summary>
    public void OnTriggerStay(Component? other) => trigStayDelegate?.Invoke(other);

    /// <summary>Called by the physics step when <paramref name="other"/> leaves the object's trigger volume.</summary>
    public void OnTriggerExit(Component? other) => trigExitDelegate?.Invoke(other);

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision) => collEnterDelegate?.Invoke(collision);

    /// <inheritdoc />
    protected override void OnCollisionStay(Collision collision) => collStayDelegate?.Invoke(collision);

    /// <inheritdoc />
    protected override void OnCollisionExit(Collision collision) => collExitDelegate?.Invoke(collision);

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other) => trigEnterDelegate?.Invoke(other);

    /// <inheritdoc />
    protected override void OnTriggerStay(Collider other) => trigStayDelegate?.Invoke(other);

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other) => trigExitDelegate?.Invoke(other);

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        collEnterDelegate = collStayDelegate = collExitDelegate = null;
        trigEnterDelegate = trigStayDelegate = trigExitDelegate = null;
    }
}
