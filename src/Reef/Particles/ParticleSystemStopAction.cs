namespace Reef.Particles;

/// <summary>What happens once a stopped system's last particle has died, after "OnParticleSystemStopped" has gone to the object's components.</summary>
public enum ParticleSystemStopAction
{
    /// <summary>Nothing.</summary>
    None,

    /// <summary>The object is deactivated.</summary>
    Disable,

    /// <summary>The object is destroyed.</summary>
    Destroy,
}
