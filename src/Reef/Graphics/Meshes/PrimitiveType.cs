namespace Reef.Graphics;

/// <summary>The shapes <see cref="Reef.Core.GameObject.CreatePrimitive"/> makes.</summary>
public enum PrimitiveType
{
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A capsule 2 high and 1 wide.</summary>
    Capsule,

    /// <summary>A cylinder 2 high and 1 wide.</summary>
    Cylinder,

    /// <summary>A cube of side 1.</summary>
    Cube,

    /// <summary>A 10 by 10 plane in x and z, facing up.</summary>
    Plane,

    /// <summary>A 1 by 1 quad in x and y, facing -z (towards a default camera).</summary>
    Quad,
}
