using nkast.Aether.Physics2D.Dynamics;
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>Makes the 2D colliders of its object (and of the objects below it) move; see <see cref="bodyType"/>.</summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>How the body moves.</summary>
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;

    /// <summary>How strongly gravity pulls a dynamic body (1 the full gravity).</summary>
    public float gravityScale = 1f;

    /// <summary>The mass of a dynamic body.</summary>
    public float mass = 1f;

    private Vector2 pendingVelocity;

    /// <summary>Whether the body moves only as its transform is moved.</summary>
    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>The linear velocity of the body.</summary>
    public Vector2 velocity
    {
        get => Body is { } b ? AetherMath.R(b.LinearVelocity) : pendingVelocity;
        set
        {
            pendingVelocity = value;
            if (Body is { BodyType: not BodyType.Static } b) b.LinearVelocity = AetherMath.A(value);
        }
    }

    /// <summary>The world position of the body.</summary>
    public Vector2 position
    {
        get => transform.position;
        set => transform.position = new Vector3(value.x, value.y, transform.position.z);
    }

    /// <summary>Adds a force to a dynamic body for the next step.</summary>
    public void AddForce(Vector2 force)
    {
        if (Body is { BodyType: BodyType.Dynamic } b) b.ApplyForce(AetherMath.A(force));
    }

    /// <summary>Moves the body to <paramref name="target"/>; the world sees the move at its next step or query.</summary>
    public void MovePosition(Vector2 target) => position = target;

    internal Body? Body
    {
        get
        {
            foreach (var c in owner?.GetComponents<Collider2D>() ?? [])
            {
                if (c.body is not null) return c.body;
            }
            return null;
        }
    }

    internal Vector2 PendingVelocity => pendingVelocity;

    internal override void RunCreate() => PhysicsWorld2D.RigidbodiesChanged();

    internal override void RunDestroyStep() => PhysicsWorld2D.RigidbodiesChanged();
}
