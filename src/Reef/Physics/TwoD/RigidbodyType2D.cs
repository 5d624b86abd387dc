namespace Reef.Physics;

/// <summary>How a 2D body moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic = 0,

    /// <summary>Moved only as code moves its transform; pushes dynamic bodies.</summary>
    Kinematic = 1,

    /// <summary>Does not move.</summary>
    Static = 2,
}
