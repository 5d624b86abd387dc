using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>
/// A 3D collision volume. While enabled on an active object it lives in the physics world; its shape follows the
/// object's transform and scale. With a <see cref="Rigidbody"/> on the object or above it the collider moves
/// (kinematic or dynamic); without one it is static. Triggers report overlaps and never push.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Whether the collider is a trigger volume: overlaps are reported, nothing is pushed.</summary>
    public bool isTrigger;

    internal RigidBody? body;
    internal RigidBodyShape[] shapes = [];
    internal Rigidbody? attached;
    internal int worldIndex = -1;
    internal Vector3 builtScale = new(float.NaN, 0f, 0f);
    internal Vector3 lastPosition = new(float.NaN, 0f, 0f);
    internal Quaternion lastRotation;
    internal Vector3 lastCenter;

    /// <summary>The rigidbody that moves this collider (on its object or the nearest above it), or null.</summary>
    public Rigidbody? attachedRigidbody => worldIndex >= 0 ? attached : GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the collider as the physics world last placed it.</summary>
    public Bounds bounds
    {
        get
        {
            if (shapes.Length == 0) return new Bounds(transform.position, Vector3.zero);
            var b = shapes[0].WorldBoundingBox;
            var result = new Bounds();
            result.SetMinMax(JitterMath.R(b.Min), JitterMath.R(b.Max));
            foreach (var s in shapes)
            {
                var e = s.WorldBoundingBox;
                result.Encapsulate(JitterMath.R(e.Min));
                result.Encapsulate(JitterMath.R(e.Max));
            }
            return result;
        }
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance) =>
        PhysicsWorld.RaycastOne(this, ray, out hitInfo, maxDistance);

    // The centre of the shape in the object's own space.
    internal abstract Vector3 LocalCenter { get; }

    // Whether the shape parameters differ from what was built for this scale.
    internal abstract bool ShapeChanged(Vector3 scale);

    // The shapes for this scale; empty when the parameters describe no volume.
    internal abstract RigidBodyShape[] BuildShapes(Vector3 scale);

    /// <inheritdoc />
    protected override void OnEnable() => PhysicsWorld.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => PhysicsWorld.Remove(this);

    // How the collider's body moves: static without a rigidbody, otherwise as the rigidbody says. A collider below
    // a dynamic rigidbody's object follows its transform like a kinematic one.
    internal MotionType Motion =>
        attached is null || !Core.Object.IsAlive(attached) ? MotionType.Static
        : attached.isKinematic || attached.gameObject != gameObject ? MotionType.Kinematic
        : MotionType.Dynamic;
}
