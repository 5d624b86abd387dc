using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>
/// A 2D collision area in the XY plane. While enabled on an active object it lives in the 2D world and follows the
/// object's position, rotation about Z and scale; with a <see cref="Rigidbody2D"/> on the object or above it, it
/// moves as that says, otherwise it is static.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Whether the collider is a trigger area: overlaps are reported, nothing is pushed.</summary>
    public bool isTrigger;

    /// <summary>The centre of the area in the object's space.</summary>
    public Vector2 offset;

    internal Body? body;
    internal Fixture? fixture;
    internal Rigidbody2D? attached;
    internal int worldIndex = -1;
    internal Vector3 builtScale = new(float.NaN, 0f, 0f);
    internal Vector2 builtOffset;
    internal Vector3 lastPosition = new(float.NaN, 0f, 0f);
    internal Quaternion lastRotation;

    /// <summary>The rigidbody that moves this collider, or null.</summary>
    public Rigidbody2D? attachedRigidbody => worldIndex >= 0 ? attached : GetComponentInParent<Rigidbody2D>();

    /// <summary>Whether the world point lies inside the collider as the world last placed it.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (fixture is null) return false;
        var p = AetherMath.A(point);
        return fixture.TestPoint(ref p);
    }

    // Whether the shape parameters differ from what was built for this scale.
    internal abstract bool ShapeChanged(Vector3 scale);

    // The shape for this scale, centred on the offset; null when the parameters describe no area.
    internal abstract Shape? BuildShape(Vector3 scale);

    /// <inheritdoc />
    protected override void OnEnable() => PhysicsWorld2D.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => PhysicsWorld2D.Remove(this);

    internal BodyType Motion =>
        attached is null || !Core.Object.IsAlive(attached) || attached.bodyType == RigidbodyType2D.Static ? BodyType.Static
        : attached.bodyType == RigidbodyType2D.Kinematic || attached.gameObject != gameObject ? BodyType.Kinematic
        : BodyType.Dynamic;
}
