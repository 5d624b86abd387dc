using Reef.Particles;
using Object = Reef.Core.Object;

namespace Shoal;

public static partial class Utility
{
    /// <summary>The live particles of <paramref name="ps"/>, in an array of their count; null when the system is missing or has none.</summary>
    public static Particle[]? GetParticles(ParticleSystem? ps)
    {
        if (!Object.IsAlive(ps) || ps!.particleCount == 0) return null;
        var particles = new Particle[ps.particleCount];
        return ps.GetParticles(particles) == 0 ? null : particles;
    }

    /// <summary>Replaces the particles of <paramref name="ps"/> with the whole of <paramref name="particles"/>; nothing when the system is missing or the array is null or empty.</summary>
    public static void SetParticles(ParticleSystem? ps, Particle[]? particles)
    {
        if (!Object.IsAlive(ps) || particles is null || particles.Length == 0) return;
        ps!.SetParticles(particles, particles.Length);
    }
}
