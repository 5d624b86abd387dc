using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>
/// A capsule collider: a cylinder of <see cref="radius"/> capped by half spheres, <see cref="height"/> long in all
/// along the axis <see cref="direction"/> (0 X, 1 Y, 2 Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>The centre of the capsule in the object's space.</summary>
    public Vector3 center;

    /// <summary>The radius before the object's scale.</summary>
    public float radius = 0.5f;

    /// <summary>The whole length, caps included, before the object's scale.</summary>
    public float height = 2f;

    /// <summary>The axis the capsule lies along: 0 X, 1 Y, 2 Z.</summary>
    public int direction = 1;

    private Vector3 built = new(float.NaN, 0f, 0f);

    internal override Vector3 LocalCenter => center;

    internal override bool ShapeChanged(Vector3 scale) => built != new Vector3(radius, height, direction) || builtScale != scale;

    internal override RigidBodyShape[] BuildShapes(Vector3 scale)
    {
        built = new Vector3(radius, height, direction);
        var a = JitterMath.Abs(scale);
        var (along, across1, across2) = direction switch { 0 => (a.x, a.y, a.z), 2 => (a.z, a.x, a.y), _ => (a.y, a.x, a.z) };
        var r = MathF.Abs(radius) * Math.Max(across1, across2);
        var length = Math.Max(0f, MathF.Abs(height) * along - 2f * r);
        if (r <= 0f) return [];
        // The library's capsule lies along Y; other axes turn it within the body.
        var shape = new CapsuleShape(r, length);
        if (direction == 1) return [shape];
        var turn = direction == 0
            ? JQuaternion.CreateRotationZ(MathF.PI / 2f)
            : JQuaternion.CreateRotationX(MathF.PI / 2f);
        return [new TransformedShape(shape, JVector.Zero, JMatrix.CreateFromQuaternion(turn))];
    }
}
