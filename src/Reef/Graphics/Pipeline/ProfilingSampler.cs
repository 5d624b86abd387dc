namespace Reef.Graphics;

/// <summary>A named profiling marker for <see cref="ProfilingScope"/>.</summary>
public sealed class ProfilingSampler
{
    /// <summary>Makes a sampler.</summary>
    public ProfilingSampler(string name) => this.name = name;

    /// <summary>The scope's name.</summary>
    public string name { get; }

    /// <summary>A sampler named after a tag.</summary>
    public static ProfilingSampler Get(string tag) => new(tag);
}
