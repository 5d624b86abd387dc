using Reef.Mathematics;

namespace Reef.Particles;

/// <summary>One particle as <see cref="ParticleSystem.GetParticles"/> copies it out and <see cref="ParticleSystem.SetParticles"/> takes it in; positions are in the system's simulation space.</summary>
public struct Particle
{
    /// <summary>Where the particle is.</summary>
    public Vector3 position { get; set; }

    /// <summary>How fast it moves, per second.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>Its rotation about the view axis, in degrees.</summary>
    public float rotation { get; set; }

    /// <summary>Degrees per second it turns.</summary>
    public float angularVelocity { get; set; }

    /// <summary>Seconds it lives in all.</summary>
    public float startLifetime { get; set; }

    /// <summary>Seconds it has left; it dies at 0.</summary>
    public float remainingLifetime { get; set; }

    /// <summary>Its size at birth, before the size over its lifetime.</summary>
    public float startSize { get; set; }

    /// <summary>Its colour at birth, before the colour over its lifetime.</summary>
    public Color32 startColor { get; set; }

    /// <summary>How far through its life it is, 0 to 1.</summary>
    internal readonly float Age01 => startLifetime <= 0f ? 1f : Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f);

    /// <summary>Its size now in <paramref name="system"/>: the start size times the size over lifetime.</summary>
    public readonly float GetCurrentSize(ParticleSystem system) => system.SizeAt(this);

    /// <summary>Its colour now in <paramref name="system"/>: the start colour times the colour over lifetime.</summary>
    public readonly Color32 GetCurrentColor(ParticleSystem system) => system.ColorAt(this);
}
