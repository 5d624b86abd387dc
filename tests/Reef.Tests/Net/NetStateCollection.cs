namespace Reef.Tests.Net;

/// <summary>Tests that change the process-wide trusted roots or drain the main-thread queue run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetStateCollection
{
    public const string Name = "Net static state";
}
