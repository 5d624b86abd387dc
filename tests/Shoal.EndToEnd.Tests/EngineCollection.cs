namespace Shoal.EndToEnd.Tests;

/// <summary>Runs that step the engine share its static state, so they run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection : ICollectionFixture<BuiltContent>
{
    public const string Name = "Engine";
}
