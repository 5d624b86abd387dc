/*
 * Records cameras through RenderPipeline.Record and inspects the resulting command buffers instead
 * of reading pixels back. Most tests build a small scene inside a SceneScope, flatten the passes
 * into one command list and compare kinds, order and arguments. They cover when the intermediate
 * colour target is used, how feature passes are ordered among the built-in ones, how sprites are
 * sorted and which layers are culled. MarkerPass and PassesFeature supply custom passes whose
 * place in the frame can be recognised.
 */
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Tests.Graphics;

[Collection(GpuCollection.Name)]
public sealed class CommandBufferTests
{
    [Fact]
    public void CameraFrameRecordsSetupDrawsAndFinalBlitAtTheViewport()
    {
        using var scope = new SceneScope();
        var target = new RenderTexture(200, 100, 24);
        var camera = scope.Make("camera").AddComponent<Camera>();
        camera.targetTexture = target;
        // The right half of the 200 x 100 target, so the expected pixel viewport is x = 0.5 * 200
        // = 100, y = 0, 100 wide and 100 high.
        camera.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        camera.backgroundColor = Color.green;
        scope.Make("fish").AddComponent<SpriteRenderer>().sprite = TestSprites.Solid(Color.red);

        // Always forces the intermediate target; this camera would otherwise draw directly, as the
        // next test shows.
        var pipeline = new RenderPipeline { intermediateTexture = IntermediateTextureMode.Always };
        var passes = pipeline.Record(camera);

        Assert.Equal(["Setup", "Opaques", "Transparents", "FinalBlit"], passes.Select(p => p.Pass.name));
        // The per-camera globals (time, screen, light, matrices) are checked on their own below.
        var commands = passes.SelectMany(p => p.Buffer.Commands).Where(c => !c.Kind.ToString().StartsWith("SetGlobal")).ToList();
        // Opaques and Transparents are both recorded, yet a single draw is expected, so a pass
        // with no renderers must add no draw command.
        Assert.Equal(
            [
                RenderCommandKind.GetTemporaryRT, RenderCommandKind.SetRenderTarget, RenderCommandKind.ClearRenderTarget,
                RenderCommandKind.SetViewProjectionMatrices, RenderCommandKind.DrawRenderers, RenderCommandKind.Blit,
                RenderCommandKind.ReleaseTemporaryRT,
            ],
            commands.Select(c => c.Kind));
        var colour = Shader.PropertyToID("_CameraColorTexture");
        Assert.Equal(colour, commands[0].NameId);
        // The temporary has the size of the viewport, not of the whole target: 100 x 100 rather
        // than 200 x 100.
        Assert.Equal((100, 100), (commands[0].Descriptor.width, commands[0].Descriptor.height));
        Assert.Equal((RenderTargetIdentifier)colour, commands[1].Target);
        Assert.Equal(Color.green, (Color)commands[2].Value);
        // The camera's offset within the target matters only here, because everything before the
        // blit was drawn into a texture that starts at the viewport's own corner.
        var blit = commands[5];
        Assert.Equal((RenderTargetIdentifier)colour, blit.Source);
        Assert.Equal(RenderTargetIdentifier.CameraTarget, blit.Target);
        Assert.True(blit.HasViewport);
        Assert.Equal(new Rect(100, 0, 100, 100), blit.Viewport);
        Assert.Equal(1, commands[4].Renderers!.Count);
    }

    [Fact]
    public void WithoutFeaturesACameraDrawsStraightIntoItsTargetAtItsViewport()
    {
        using var scope = new SceneScope();
        var camera = scope.Make("camera").AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(200, 100, 24);
        camera.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        scope.Make("fish").AddComponent<SpriteRenderer>().sprite = TestSprites.Solid(Color.red);

        var commands = new RenderPipeline().Record(camera).SelectMany(p => p.Buffer.Commands)
            .Where(c => !c.Kind.ToString().StartsWith("SetGlobal")).ToList();

        // No temporary, blit or release may appear. The viewport is set on the target itself
        // instead of being carried by a final blit.
        Assert.Equal(
            [
                RenderCommandKind.SetRenderTarget, RenderCommandKind.SetViewport, RenderCommandKind.ClearRenderTarget,
                RenderCommandKind.SetViewProjectionMatrices, RenderCommandKind.DrawRenderers,
            ],
            commands.Select(c => c.Kind));
        Assert.Equal(RenderTargetIdentifier.CameraTarget, commands[0].Target);
        Assert.Equal(new Rect(100, 0, 100, 100), commands[1].Viewport);

        // A target without depth, HDR or an active feature each bring the intermediate target back.
        camera.targetTexture = new RenderTexture(200, 100, 0);
        // A blit in any pass is the sign that the intermediate target is in use.
        Assert.Contains(new RenderPipeline().Record(camera), p => p.Buffer.Commands.Any(c => c.Kind == RenderCommandKind.Blit));
        // Depth is restored first so that HDR alone can account for the next blit; HDR is switched
        // off again before the feature case for the same reason.
        camera.targetTexture = new RenderTexture(200, 100, 24);
        camera.allowHDR = true;
        Assert.Contains(new RenderPipeline().Record(camera), p => p.Buffer.Commands.Any(c => c.Kind == RenderCommandKind.Blit));
        camera.allowHDR = false;
        var withFeature = new RenderPipeline();
        // The feature enqueues no passes, so its presence alone has to be enough to bring back the
        // intermediate target.
        withFeature.AddFeature(new PassesFeature());
        Assert.Contains(withFeature.Record(camera), p => p.Buffer.Commands.Any(c => c.Kind == RenderCommandKind.Blit));
    }

    [Fact]
    public void FeaturePassesSortByEventWithCustomBeforeBuiltinAtEqualEvents()
    {
        using var scope = new SceneScope();
        var camera = scope.Make("camera").AddComponent<Camera>();
        var pipeline = new RenderPipeline();
        // The passes are added out of order on purpose. "first" and "withTransparents" share their
        // event with a built-in pass and must come before it, while 1001 has to land after
        // FinalBlit.
        pipeline.AddFeature(new PassesFeature(
            new MarkerPass("late", (RenderPassEvent)1001),
            new MarkerPass("withTransparents", RenderPassEvent.Transparents),
            new MarkerPass("post", RenderPassEvent.PostProcessing),
            new MarkerPass("first", RenderPassEvent.Setup)));

        var names = pipeline.Record(camera).Select(p => p.Pass.name).ToArray();

        Assert.Equal(["first", "Setup", "Opaques", "withTransparents", "Transparents", "post", "FinalBlit", "late"], names);
        // Recording a second time must not accumulate passes, since Single throws if "post" turns
        // up twice.
        var marker = pipeline.Record(camera).Single(p => p.Pass.name == "post").Buffer.Commands.Single();
        Assert.Equal(RenderCommandKind.SetGlobalFloat, marker.Kind);
        // MarkerPass writes its event as a float, so PostProcessing arrives as 550.
        Assert.Equal(550f, marker.Value.x);
    }

    [Fact]
    public void TransparentsSortByLayerThenOrderThenDistance()
    {
        // The argument order is the drawing order: Background first, Fish last. The list is static
        // state shared with other tests.
        SortingLayer.SetLayers("Background", "Default", "Fish");
        try
        {
            using var scope = new SceneScope();
            var camera = scope.Make("camera").AddComponent<Camera>();
            camera.transform.position = new Vector3(0, 0, -10);
            // Makes a sprite whose sort keys are its layer, its order and its z. The camera sits
            // at z = -10, so a larger z is farther away.
            SpriteRenderer Add(string name, string layer, int order, float z)
            {
                var r = scope.Make(name).AddComponent<SpriteRenderer>();
                r.sortingLayerName = layer;
                r.sortingOrder = order;
                r.transform.position = new Vector3(0, 0, z);
                return r;
            }
            var fishNear = Add("fishNear", "Fish", 0, 0f);
            var back = Add("back", "Background", 5, 0f);
            var fishFar = Add("fishFar", "Fish", 0, 5f);
            var top = Add("top", "Fish", 3, 0f);
            var mid = Add("mid", "Default", -2, 0f);
            var unknown = Add("unknownLayer", "NoSuchLayer", -1, 0f);

            var draw = new RenderPipeline().Record(camera).SelectMany(p => p.Buffer.Commands).Single(c => c.Kind == RenderCommandKind.DrawRenderers);
            var order = Enumerable.Range(0, draw.Renderers!.Count).Select(i => ((SpriteRenderer)draw.Renderers[i]).name).ToArray();

            // "back" comes first despite order 5 because the layer outranks the order. The unknown
            // layer sorts as Default, where -1 follows mid's -2. In Fish, order 0 precedes 3, and
            // the tie goes back to front: fishFar at distance 15, then fishNear at 10.
            Assert.Equal([back.name, mid.name, unknown.name, fishFar.name, fishNear.name, top.name], order);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests don't inherit the three layers.
            SortingLayer.SetLayers("Default");
        }
    }

    [Fact]
    public void CullingMaskLeavesOutOtherLayers()
    {
        using var scope = new SceneScope();
        var camera = scope.Make("camera").AddComponent<Camera>();
        // The mask has one bit per layer, so only layer 5 is visible. Sprite "a" keeps its default
        // layer and must be dropped.
        camera.cullingMask = 1 << 5;
        scope.Make("a").AddComponent<SpriteRenderer>();
        var shown = scope.Make("b").AddComponent<SpriteRenderer>();
        shown.gameObject.layer = 5;

        var draw = new RenderPipeline().Record(camera).SelectMany(p => p.Buffer.Commands).Single(c => c.Kind == RenderCommandKind.DrawRenderers);

        Assert.Same(shown, draw.Renderers![0]);
        Assert.Equal(1, draw.Renderers.Count);
    }

    /// <summary>
    /// Writes its own event number into a global float, which lets a test tell from the recorded
    /// buffer which pass produced it.
    /// </summary>
    private sealed class MarkerPass(string name, RenderPassEvent passEvent) : RenderPass(name, passEvent)
    {
        public override void Execute(RenderingData data, CommandBuffer cmd) =>
            cmd.SetGlobalFloat(Shader.PropertyToID("_Marker"), (float)renderPassEvent);
    }

    /// <summary>
    /// Enqueues the given passes in argument order, leaving the sorting to the queue's owner. With
    /// no arguments it is a feature that contributes nothing.
    /// </summary>
    private sealed class PassesFeature(params RenderPass[] passes) : RenderFeature
    {
        public override void AddRenderPasses(RenderPassQueue queue, RenderingData data)
        {
            foreach (var pass in passes) queue.EnqueuePass(pass);
        }
    }
}
