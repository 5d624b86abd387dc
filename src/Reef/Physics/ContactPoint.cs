using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>One point of a 3D contact.</summary>
public struct ContactPoint
{
    /// <summary>The contact point in world space.</summary>
    public Vector3 point;

    /// <summary>The contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 normal;

    /// <summary>Signed distance between the surfaces; negative while they overlap.</summary>
    public float separation;

    /// <summary>The collider receiving the event.</summary>
    public Collider? thisCollider;

    /// <summary>The other collider of the contact.</summary>
    public Collider? otherCollider;
}
