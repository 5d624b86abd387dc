using nkast.Aether.Physics2D.Collision.Shapes;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>A circle collider; its radius grows with the larger of the object's X and Y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>The radius before the object's scale.</summary>
    public float radius = 0.5f;

    private float builtRadius = float.NaN;

    internal override bool ShapeChanged(Vector3 scale) => builtRadius != radius || builtScale != scale || builtOffset != offset;

    internal override Shape? BuildShape(Vector3 scale)
    {
        builtRadius = radius;
        var r = MathF.Abs(radius) * Math.Max(MathF.Abs(scale.x), MathF.Abs(scale.y));
        if (r <= 0f) return null;
        return new CircleShape(r, 1f) { Position = new nkast.Aether.Physics2D.Common.Vector2(offset.x * scale.x, offset.y * scale.y) };
    }
}
