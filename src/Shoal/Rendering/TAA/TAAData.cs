using Reef.Mathematics;

namespace Orvalle.TAA;

/// <summary>One camera's jitter state: this frame's offset and jittered projection, and the previous unjittered matrices.</summary>
public sealed class TAAData
{
    /// <summary>This frame's jitter in fractions of a scaled pixel.</summary>
    public Vector2 sampleOffset;

    /// <summary>This frame's jittered projection.</summary>
    public Matrix4x4 projOverride = Matrix4x4.identity;

    /// <summary>The previous unjittered projection.</summary>
    public Matrix4x4 porjPreview = Matrix4x4.identity;

    /// <summary>The previous world-to-camera matrix.</summary>
    public Matrix4x4 viewPreview = Matrix4x4.identity;
}
