namespace Reef.Tests.Graphics;

/// <summary>Tests that use the GL window or the graphics registries (cameras, renderers, canvases) run here, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GpuCollection : ICollectionFixture<GpuFixture>
{
    public const string Name = "GPU";
}
