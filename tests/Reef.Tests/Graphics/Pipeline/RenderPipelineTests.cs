/*
 * Checks that adding a null feature throws, naming the parameter, and leaves the feature count
 * unchanged.
 */
using Reef.Graphics;

namespace Reef.Tests.Graphics.Pipeline;

public sealed class RenderPipelineTests
{
    [Fact]
    public void A_null_feature_is_refused_and_the_feature_list_stays_as_it_was()
    {
        var pipeline = new RenderPipeline();
        var before = pipeline.Features.Count;

        Assert.Equal("feature", Assert.Throws<ArgumentNullException>(() => pipeline.AddFeature(null!)).ParamName);
        Assert.Equal(before, pipeline.Features.Count);
    }
}
