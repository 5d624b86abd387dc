namespace Shoal;

/// <summary>One step of a scene shake: a pause, then scale and rotation shaking together.</summary>
public sealed class ShakeParam
{
    /// <summary>Seconds of pause before the step.</summary>
    public float delay;

    /// <summary>Seconds the step shakes.</summary>
    public float duration = 0.4f;

    /// <summary>How many times the shake swings.</summary>
    public int times = 4;

    /// <summary>Rotation strength in degrees, and the randomness of both shakes.</summary>
    public float range = 35f;
}
