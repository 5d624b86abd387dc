using Reef.Core;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>A 2D contact as its receiver sees it.</summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] points;

    internal Collision2D(Collider2D self, Collider2D other, Vector2 relativeVelocity, ContactPoint2D[] points)
    {
        otherCollider = self;
        collider = other;
        this.relativeVelocity = relativeVelocity;
        this.points = points;
    }

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; }

    /// <summary>The collider receiving the event.</summary>
    public Collider2D otherCollider { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.transform;

    /// <summary>The other collider's rigidbody, or null.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    /// <summary>The receiving collider's rigidbody, or null.</summary>
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    /// <summary>Velocity of the other body relative to this one.</summary>
    public Vector2 relativeVelocity { get; }

    /// <summary>How many contact points the record holds.</summary>
    public int contactCount => points.Length;

    /// <summary>A copy of the contact points.</summary>
    public ContactPoint2D[] contacts => (ContactPoint2D[])points.Clone();

    /// <summary>Contact point <paramref name="index"/>.</summary>
    public ContactPoint2D GetContact(int index) => points[index];
}
