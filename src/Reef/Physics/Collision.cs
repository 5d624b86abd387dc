using Reef.Core;
using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>A 3D contact as its receiver sees it: the other collider, its object, and the contact points.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] points;

    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint[] points)
    {
        collider = other;
        this.relativeVelocity = relativeVelocity;
        this.points = points;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.transform;

    /// <summary>The other collider's rigidbody, or null.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the other body relative to this one at the time of the step.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>How many contact points the record holds.</summary>
    public int contactCount => points.Length;

    /// <summary>A copy of the contact points.</summary>
    public ContactPoint[] contacts => (ContactPoint[])points.Clone();

    /// <summary>Contact point <paramref name="index"/>.</summary>
    public ContactPoint GetContact(int index) => points[index];
}
