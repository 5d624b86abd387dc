using Jitter2.Collision.Shapes;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>The centre of the sphere in the object's space.</summary>
    public Vector3 center;

    /// <summary>The radius before the object's scale.</summary>
    public float radius = 0.5f;

    private float builtRadius = float.NaN;

    internal override Vector3 LocalCenter => center;

    internal override bool ShapeChanged(Vector3 scale) => builtRadius != radius || builtScale != scale;

    internal override RigidBodyShape[] BuildShapes(Vector3 scale)
    {
        builtRadius = radius;
        var r = MathF.Abs(radius) * Math.Max(Math.Abs(scale.x), Math.Max(Math.Abs(scale.y), Math.Abs(scale.z)));
        return r > 0f ? [new SphereShape(r)] : [];
    }
}
