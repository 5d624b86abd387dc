namespace Reef.Tests.Net;

/// <summary>Tests that change the process-wide trusted roots run one at a time (main-thread queue tests belong to the engine collection).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetStateCollection
{
    public const string Name = "Net static state";
}
