namespace Reef.Particles;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>In the system's local space: they move along with it.</summary>
    Local,

    /// <summary>In world space: they stay where they were emitted as the system moves.</summary>
    World,
}
