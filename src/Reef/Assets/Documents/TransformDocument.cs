namespace Reef.Assets;

/// <summary>Local placement of a document object: position [x,y,z], rotation as Euler degrees [x,y,z] or a quaternion [x,y,z,w], scale [x,y,z].</summary>
public sealed class TransformDocument
{
    /// <summary>Local position; zero when left out.</summary>
    public float[]? Position { get; set; }

    /// <summary>Local rotation: three Euler angles in degrees or four quaternion parts; none when left out.</summary>
    public float[]? Rotation { get; set; }

    /// <summary>Local scale; one when left out.</summary>
    public float[]? Scale { get; set; }
}
