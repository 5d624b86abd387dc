/*
 * Builds a rectangle for the 2D world with scale and offset baked into the polygon, and remembers
 * the size used so that ShapeChanged can call for a rebuild.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Reef.Mathematics;
using Vector2 = Reef.Mathematics.Vector2;
using Vector3 = Reef.Mathematics.Vector3;

namespace Reef.Physics;

/// <summary>A rectangle collider of <see cref="size"/>, before the object's scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>The width and height of the rectangle.</summary>
    public Vector2 size = Vector2.one;

    private Vector2 builtSize;

    internal override bool ShapeChanged(Vector3 scale) => builtSize != size || builtScale != scale || builtOffset != offset;

    internal override Shape? BuildShape(Vector3 scale)
    {
        builtSize = size;
        // The absolute value keeps a mirrored object solid: size (2, 1) at scale (-3, 2) gives 6
        // by 2, passed on as half extents 3 and 1.
        var w = MathF.Abs(size.x * scale.x);
        var h = MathF.Abs(size.y * scale.y);
        if (w <= 0f || h <= 0f) return null;
        var centre = new nkast.Aether.Physics2D.Common.Vector2(offset.x * scale.x, offset.y * scale.y);
        return new PolygonShape(PolygonTools.CreateRectangle(w / 2f, h / 2f, centre, 0f), 1f);
    }
}
