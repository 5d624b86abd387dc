namespace Reef.Particles;

/// <summary>What <see cref="ParticleSystem.Stop(bool, ParticleSystemStopBehavior)"/> does with living particles.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>Kills them at once.</summary>
    StopEmittingAndClear,

    /// <summary>Lets them live out their lifetimes.</summary>
    StopEmitting,
}
