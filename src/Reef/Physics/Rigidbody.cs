using Jitter2.Dynamics;
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>
/// Makes the colliders of its object (and of the objects below it) move. Dynamic: the physics step moves the object
/// under gravity, forces and contacts. Kinematic: the object moves only as code moves its transform, pushing dynamic
/// bodies it meets.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Whether the body moves only as its transform is moved.</summary>
    public bool isKinematic;

    /// <summary>Whether gravity pulls a dynamic body.</summary>
    public bool useGravity = true;

    /// <summary>The mass of a dynamic body.</summary>
    public float mass = 1f;

    private Vector3 pendingVelocity;

    /// <summary>The linear velocity of a dynamic body.</summary>
    public Vector3 velocity
    {
        get => Body is { } b ? JitterMath.R(b.Velocity) : pendingVelocity;
        set
        {
            pendingVelocity = value;
            if (Body is { MotionType: not MotionType.Static } b) b.Velocity = JitterMath.J(value);
        }
    }

    /// <summary>The angular velocity of a dynamic body, radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => Body is { } b ? JitterMath.R(b.AngularVelocity) : Vector3.zero;
        set
        {
            if (Body is { MotionType: not MotionType.Static } b) b.AngularVelocity = JitterMath.J(value);
        }
    }

    /// <summary>The world position of the body.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>Adds a force (mass times acceleration) to a dynamic body for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is { MotionType: MotionType.Dynamic } b) b.AddForce(JitterMath.J(force));
    }

    /// <summary>Moves the body to <paramref name="target"/>; the physics world sees the move at its next step or query.</summary>
    public void MovePosition(Vector3 target) => transform.position = target;

    // The body of the first collider on this object, which the step drives.
    internal RigidBody? Body
    {
        get
        {
            var colliders = owner?.GetComponents<Collider>() ?? [];
            foreach (var c in colliders)
            {
                if (c.body is not null) return c.body;
            }
            return null;
        }
    }

    internal Vector3 PendingVelocity => pendingVelocity;

    internal override void RunCreate() => PhysicsWorld.RigidbodiesChanged();

    internal override void RunDestroyStep() => PhysicsWorld.RigidbodiesChanged();
}
