using Jitter2.Collision.Shapes;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>A box-shaped collider: <see cref="size"/> on each axis, centred at <see cref="center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>The centre of the box in the object's space.</summary>
    public Vector3 center;

    /// <summary>The size of the box on each axis, before the object's scale.</summary>
    public Vector3 size = Vector3.one;

    private Vector3 builtSize;

    internal override Vector3 LocalCenter => center;

    internal override bool ShapeChanged(Vector3 scale) => builtSize != size || builtScale != scale;

    internal override RigidBodyShape[] BuildShapes(Vector3 scale)
    {
        builtSize = size;
        var s = JitterMath.Abs(Vector3.Scale(size, scale));
        if (s.x <= 0f || s.y <= 0f || s.z <= 0f) return [];
        return [new BoxShape(s.x, s.y, s.z)];
    }
}
