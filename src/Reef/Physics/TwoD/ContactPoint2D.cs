using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>One point of a 2D contact.</summary>
public struct ContactPoint2D
{
    /// <summary>The contact point in world space.</summary>
    public Vector2 point;

    /// <summary>The contact normal, pointing from the other collider toward this one.</summary>
    public Vector2 normal;

    /// <summary>Signed distance between the surfaces; negative while they overlap.</summary>
    public float separation;

    /// <summary>The collider receiving the event.</summary>
    public Collider2D? collider;

    /// <summary>The other collider.</summary>
    public Collider2D? otherCollider;
}
