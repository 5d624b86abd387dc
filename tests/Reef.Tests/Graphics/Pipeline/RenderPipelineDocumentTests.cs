/*
 * Parses pipeline documents and checks the assets they produce, then feeds in malformed ones and
 * checks the error text. Feature names resolve through RenderFeatureRegistry, so a factory has to
 * be registered before the document naming it is parsed. Probe stands in as the feature and counts
 * its Create calls, which separates making a feature from initialising it.
 */
using Reef.Graphics;

namespace Reef.Tests.Graphics;

/// <summary>Pipeline assets read from their JSON documents, with features made by name.</summary>
[Collection(GpuCollection.Name)]
public sealed class RenderPipelineDocumentTests
{
    private sealed class Probe : RenderFeature
    {
        public int created;

        public override void Create() => created++;

        public override void AddRenderPasses(RenderPassQueue queue, RenderingData data)
        {
        }
    }

    [Fact]
    public void FeaturesAreMadeByNameWithTheirNamesAndSwitches()
    {
        // The factory returns a new Probe per call, which the NotSame check below relies on.
        RenderFeatureRegistry.Register("DocumentProbe", () => new Probe());

        var asset = RenderPipelineDocument.Parse("""
            {
              "supportsCameraDepthTexture": true, "intermediateTexture": "Always", "defaultRendererIndex": 1,
              "renderers": [ {}, { "name": "second", "features": [ "DocumentProbe", { "type": "DocumentProbe", "name": "off", "active": false } ] } ]
            }
            """);

        Assert.True(asset.supportsCameraDepthTexture);
        Assert.Equal(IntermediateTextureMode.Always, asset.intermediateTexture);
        // Index 1 selects the second renderer; the empty first one is still valid and has no
        // features.
        Assert.Equal("second", asset.defaultRenderer!.name);
        Assert.Empty(asset.rendererDataList[0].rendererFeatures);
        var features = asset.defaultRenderer.rendererFeatures;
        // The short string form uses the type as the name and is active by default, while the
        // object form can override both.
        Assert.Equal([("DocumentProbe", true), ("off", false)], features.Select(f => (f.name, f.isActive)));
        Assert.NotSame(features[0], features[1]);
        // Features are created when a pipeline is built from the asset, once each.
        Assert.All(features, f => Assert.Equal(0, ((Probe)f).created));
        _ = asset.CreatePipeline();
        Assert.All(features, f => Assert.Equal(1, ((Probe)f).created));
        // With makeFeatures false the list stays empty even though the name is registered.
        Assert.Empty(RenderPipelineDocument.Parse("""{"renderers": [{"features": ["DocumentProbe"]}]}""", makeFeatures: false).defaultRenderer!.rendererFeatures);
    }

    [Theory]
    [InlineData("[]", "a JSON object")]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{"renderers": 3}""", "\"renderers\" must be an array")]
    [InlineData("""{"renderers": [{"features": [{"name": "x"}]}]}""", "names its \"type\"")]
    [InlineData("""{"renderers": [{"features": [""]}]}""", "type is empty")]
    [InlineData("""{"intermediateTexture": "Sometimes", "renderers": []}""", "Auto or Always")]
    [InlineData("""{"intermediateTexture": "7", "renderers": []}""", "Auto or Always")]
    [InlineData("""{"supportsCameraDepthTexture": "yes", "renderers": []}""", "wrong kind of value")]
    public void AMalformedDocumentSaysWhatIsWrong(string json, string problem)
    {
        // No features are made here, so each failure comes from reading the document. The "7" case
        // shows that a number in a string is not accepted as an enum value.
        var e = Assert.Throws<FormatException>(() => RenderPipelineDocument.Parse(json, makeFeatures: false));
        Assert.Contains(problem, e.Message);
    }
}
