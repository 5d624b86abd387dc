using Reef.Core;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>What a 2D query hit; converts to false when it hit nothing.</summary>
public struct RaycastHit2D
{
    /// <summary>The hit point in world space.</summary>
    public Vector2 point;

    /// <summary>The surface normal at the hit point.</summary>
    public Vector2 normal;

    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float distance;

    /// <summary>The part of the ray's length travelled to the hit (0 to 1).</summary>
    public float fraction;

    /// <summary>The collider hit; null when nothing was hit.</summary>
    public Collider2D? collider;

    /// <summary>The transform of the collider hit.</summary>
    public readonly Transform? transform => collider is not null && Core.Object.IsAlive(collider) ? collider.transform : null;

    /// <summary>The rigidbody of the collider hit, or null.</summary>
    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    /// <summary>Whether something was hit.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
