using Reef.Core;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>What a 3D query hit: where, the surface normal there, how far along the query, and which collider.</summary>
public struct RaycastHit
{
    /// <summary>The hit point in world space.</summary>
    public Vector3 point;

    /// <summary>The surface normal at the hit point.</summary>
    public Vector3 normal;

    /// <summary>Distance from the query's origin to the hit, along its direction.</summary>
    public float distance;

    /// <summary>The collider hit; null when nothing was hit.</summary>
    public Collider? collider;

    /// <summary>The transform of the collider hit.</summary>
    public readonly Transform? transform => collider is not null && Core.Object.IsAlive(collider) ? collider.transform : null;

    /// <summary>The rigidbody the collider hit is attached to, or null.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}
