namespace Reef.Particles;

/// <summary>What happens once a stopped system's last particle has died.</summary>
public enum ParticleSystemStopAction
{
    /// <summary>Nothing.</summary>
    None,

    /// <summary>The object is deactivated.</summary>
    Disable,

    /// <summary>The object is destroyed.</summary>
    Destroy,

    /// <summary>"OnParticleSystemStopped" is sent to the object's components.</summary>
    Callback,
}
