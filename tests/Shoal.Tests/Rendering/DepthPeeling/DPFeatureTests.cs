/*
 * Verifies depth peeling by recording a headless frame and comparing the pass's commands, as text
 * and then field by field, with a list built from the layer count. Peeling supplies a feature
 * already added to a pipeline, Quad and MakeCamera fill the scene, and DPCommands extracts the
 * commands of the pass named DP. The remaining tests cover where the pass runs, what happens
 * without a material, and which settings are fixed at creation. Host state is shared, so it is
 * reset before and after each test.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering.DepthPeeling;

/// <summary>The depth peeling feature's recorded commands, without a GPU.</summary>
[Collection(EngineCollection.Name)]
public sealed class DPFeatureTests : IDisposable
{
    private readonly List<GameObject> made = [];

    public DPFeatureTests() => HostState.Reset();

    public void Dispose()
    {
        foreach (var go in made) Reef.Core.Object.DestroyImmediate(go);
        HostState.Reset();
    }

    /// <summary>
    /// Zero layers expects an empty list from a pass that is still recorded, one layer has no
    /// previous layer to read, and three exercises the links between layers.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void EachLayerIsPeeledIntoItsPairAndTheLayersAreCompositedBackToFront(int layers)
    {
        var (feature, pipeline) = Peeling(layers);
        MakeCamera(48, 32);
        // The camera stands at z = -10, so the quads are 10 and 12 units away.
        var peeled = new[] { Quad("near", 3, DepthPeelingShaders.Peel, 0f), Quad("far", 3, DepthPeelingShaders.Peel, 2f) };
        // This quad and the next must be filtered out: the first is on layer 0, the second is
        // opaque. Peeling sets no filter, so picking layer 3 is the feature's default.
        Quad("other layer", 0, DepthPeelingShaders.Peel, 1f);
        Quad("opaque", 3, Shader.Find("Reef/Lit")!, 1f);

        var commands = DPCommands(pipeline);

        // For two layers: layer 0 is peeled with the first-pass tag, layer 1 with the other tag
        // after binding layer 0's results, then 1 and 0 are composited, and last come the
        // releases. The temporaries take the camera target's 48x32.
        var expected = new List<string>();
        for (var i = 0; i < layers; i++)
        {
            expected.Add($"GetTemporaryRT _Color{i} 48x32 ARGBHalf");
            expected.Add($"GetTemporaryRT _Depth{i} 48x32 RFloat");
            // The first layer has nothing in front of it to peel away, so the previous depth and
            // colour are bound only from the second layer on.
            if (i > 0)
            {
                expected.Add("SetGlobalTexture _MaxDepthTex");
                expected.Add("SetGlobalTexture _LastColorTex");
            }
            // _Depth serves twice, as the second colour output and as the depth attachment.
            expected.Add($"SetRenderTargets [_Color{i}, _Depth{i}] depth _Depth{i}");
            expected.Add("ClearRenderTarget");
            expected.Add("DrawRenderers Filtered " + (i == 0 ? "DepthPeelingFirstPass" : "DepthPeelingPass"));
        }
        // Counts down because later layers lie further back and blending needs the farthest one
        // first.
        for (var i = layers - 1; i >= 0; i--)
        {
            expected.Add("SetGlobalTexture _DepthTex");
            expected.Add($"Blit _Color{i} -> _CameraColorTexture");
        }
        // Releases wait until the composites are done, since those still read each pair.
        for (var i = 0; i < layers; i++)
        {
            expected.Add($"ReleaseTemporaryRT _Color{i}");
            expected.Add($"ReleaseTemporaryRT _Depth{i}");
        }
        Assert.Equal(expected, commands.Select(c => c.ToString()));

        foreach (var get in commands.Where(c => c.Kind == RenderCommandKind.GetTemporaryRT))
        {
            var isDepth = Shader.PropertyName(get.NameId).StartsWith("_Depth", StringComparison.Ordinal);
            // The depth texture needs depth bits because it is also the depth attachment; the
            // colour texture borrows that attachment and has none. Point filtering returns stored
            // values without blending neighbours, which would give depths that no surface has.
            Assert.Equal(isDepth ? 32 : 0, get.Descriptor.depthBufferBits);
            Assert.Equal(Reef.Assets.FilterMode.Point, get.Descriptor.filterMode);
        }
        // Only the transparent objects of layer 3 are drawn, the far one first.
        Assert.All(commands.Where(c => c.Kind == RenderCommandKind.DrawRenderers),
            d => Assert.Equal(peeled.Reverse(), d.Renderers!.Items.Cast<Renderer>()));
        Assert.All(commands.Where(c => c.Kind == RenderCommandKind.ClearRenderTarget), c =>
        {
            // Each layer starts from cleared colour and depth, so nothing drawn for another frame
            // or layer shows through.
            Assert.True(c.ClearColor && c.ClearDepth);
            Assert.Equal((Vector4)Color.black, c.Value);
        });
        // The text form omits which texture is bound, so the targets are checked here: with three
        // layers, layer 1 reads pair 0 and layer 2 reads pair 1.
        for (var i = 1; i < layers; i++)
        {
            var globals = commands.Where(c => c.Kind == RenderCommandKind.SetGlobalTexture).ToArray();
            Assert.Contains(globals, g => Shader.PropertyName(g.NameId) == "_MaxDepthTex" && g.Target == Shader.PropertyToID("_Depth" + (i - 1)));
            Assert.Contains(globals, g => Shader.PropertyName(g.NameId) == "_LastColorTex" && g.Target == Shader.PropertyToID("_Color" + (i - 1)));
        }
        var composites = commands.Where(c => c.Kind == RenderCommandKind.Blit).ToArray();
        Assert.All(composites, b => Assert.Equal((feature.dp_setting.material, 0), (b.Material, b.Pass)));
        var depthTex = commands.Where(c => c.Kind == RenderCommandKind.SetGlobalTexture && Shader.PropertyName(c.NameId) == "_DepthTex");
        // Three layers bind _Depth2, _Depth1, _Depth0, matching the colour texture each composite
        // draws.
        Assert.Equal(Enumerable.Range(0, layers).Reverse().Select(i => (RenderTargetIdentifier)Shader.PropertyToID("_Depth" + i)), depthTex.Select(c => c.Target));
        Assert.Equal(0, CommandBufferPool.outstanding);
    }

    [Fact]
    public void ThePassAsksForTheCameraDepthAndRunsAtItsEvent()
    {
        var (_, pipeline) = Peeling(1);
        MakeCamera(16, 16);

        var names = pipeline.RecordFrame().Single().Passes.Select(p => p.Pass.name).ToList();

        Assert.True(names.IndexOf("CopyDepth") < names.IndexOf("DP"));
        // The pass order is given as the failure message, so a wrong position can be read from the
        // test output.
        Assert.True(names.IndexOf("Transparents") < names.IndexOf("DP"), string.Join(",", names));
    }

    [Fact]
    public void WithoutAMaterialEveryCameraWarnsEveryFrameAndNoPassRuns()
    {
        using var log = new LogLines();
        var feature = new DPFeature();
        // A layer count alone is not enough to run the pass; the material is still null.
        feature.dp_setting.dp_iteration = 2;
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        MakeCamera(16, 16);
        MakeCamera(16, 16);

        pipeline.RecordFrame();
        var frame = pipeline.RecordFrame();

        // Two cameras times two frames.
        Assert.Equal(4, log.Count("丢失blit材质"));
        Assert.All(frame, c => Assert.DoesNotContain(c.Passes, p => p.Pass.name == "DP"));
    }

    [Fact]
    public void TheLayerCountAndEventAreFixedAtCreationAndClampedToTen()
    {
        using var vm = LuaMachines.Create();
        // The script swaps in a whole new settings object but does not call Create. The event 600
        // still reaches the pass, because adding the feature to the pipeline builds it.
        var feature = (DPFeature)vm.DoString("""
            local f = DPFeature()
            local s = DPFeature.setting()
            s.material = Material(DepthPeelingShaders.Composite)
            s.dp_iteration = 2
            s.Event = 600
            f.dp_setting = s
            return f
            """)[0]!;
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        MakeCamera(16, 16);
        Assert.Equal((RenderPassEvent)600, feature.m_ScriptablePass!.renderPassEvent);
        Assert.Equal(2, Layers(DPCommands(pipeline)));

        // The pass keeps the count it was built with, so 4 changes nothing. After Create the 25 is
        // read and limited to 10.
        feature.dp_setting.dp_iteration = 4;
        Assert.Equal(2, Layers(DPCommands(pipeline)));
        feature.dp_setting.dp_iteration = 25;
        feature.Create();
        Assert.Equal(10, feature.m_ScriptablePass!.iteration);
        Assert.Equal(10, Layers(DPCommands(pipeline)));

        // One SetRenderTargets is recorded per layer, so counting them gives the layers peeled.
        static int Layers(IEnumerable<RenderCommand> commands) => commands.Count(c => c.Kind == RenderCommandKind.SetRenderTargets);
    }

    private static (DPFeature Feature, RenderPipeline Pipeline) Peeling(int layers)
    {
        var feature = new DPFeature();
        feature.dp_setting.material = new Material(DepthPeelingShaders.Composite);
        // Must be set before AddFeature, which builds the pass with this count; a later change
        // would need Create.
        feature.dp_setting.dp_iteration = layers;
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        return (feature, pipeline);
    }

    /// <summary>
    /// Records a new frame on each call and throws unless it has exactly one camera and one DP
    /// pass.
    /// </summary>
    private static IReadOnlyList<RenderCommand> DPCommands(RenderPipeline pipeline) =>
        pipeline.RecordFrame().Single().Passes.Single(p => p.Pass.name == "DP").Buffer.Commands;

    /// <summary>
    /// Returns the renderer so that a test can compare it by identity with the ones a draw command
    /// lists. Each quad gets its own material, and z sets its distance from the camera.
    /// </summary>
    private MeshRenderer Quad(string name, int layer, Shader shader, float z)
    {
        var go = new GameObject(name) { layer = layer };
        made.Add(go);
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(shader);
        go.transform.position = new Vector3(0f, 0f, z);
        return renderer;
    }

    private void MakeCamera(int width, int height)
    {
        var go = new GameObject("camera");
        made.Add(go);
        var camera = go.AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(width, height, 24);
        camera.transform.position = new Vector3(0f, 0f, -10f);
    }
}
