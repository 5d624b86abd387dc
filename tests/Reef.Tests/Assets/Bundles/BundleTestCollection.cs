namespace Reef.Tests.Assets.Bundles;

// The registry of loaded bundles and the decoder table are process-wide.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BundleTestCollection
{
    public const string Name = "Asset bundles";
}
