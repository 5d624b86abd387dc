namespace Reef.Tests.Core;

/// <summary>Tests that touch the engine's static state (objects, scenes, clocks, input) run here, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
