namespace Reef.Graphics;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky (drawn as the background colour here).</summary>
    Skybox = 1,

    /// <summary>The background colour.</summary>
    SolidColor = 2,

    /// <summary>Depth only: draws over earlier cameras.</summary>
    Depth = 3,

    /// <summary>Nothing: draws over earlier cameras.</summary>
    Nothing = 4,
}
