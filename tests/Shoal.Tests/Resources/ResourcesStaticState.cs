namespace Shoal.Tests.Resources;

/// <summary>Tests that set the host's static content keys or folder scheme run alone, one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ResourcesStaticState
{
    public const string Name = "Resources static state";
}
