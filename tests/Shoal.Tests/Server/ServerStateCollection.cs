namespace Shoal.Tests.Server;

/// <summary>Server tests that change the engine's process-wide trusted roots run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServerStateCollection
{
    public const string Name = "Content server trusted roots";
}
