namespace Shoal.Tests;

/// <summary>Tests that step the engine or touch the static state of the engine or the host run alone, one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
