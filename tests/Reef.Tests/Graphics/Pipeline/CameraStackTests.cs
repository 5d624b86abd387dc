/*
 * Inspects recorded commands instead of drawn pixels. RecordFrame gives one entry per drawn
 * camera, with its base camera and commands, while Record gives one camera's passes, each with its
 * buffer. Recording is not free of effects: it moves a camera's previous view projection on by a
 * frame. Most tests make their own pipeline, so added features do not leak, but the command buffer
 * pool and the current pipeline are static and are reset by the tests that use them.
 */
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Tests.Graphics;

/// <summary>How the recorded frame treats camera kinds, stacks, depth copies, projections and filtered draws (no GPU).</summary>
[Collection(GpuCollection.Name)]
public sealed class CameraStackTests
{
    /// <summary>
    /// Overlays draw only through a base camera's stack, in the stack's order; one that is disabled
    /// or in no stack is left out.
    /// </summary>
    [Fact]
    public void ABaseCameraAndItsOverlaysShareOneColourTargetAndOneFinalBlit()
    {
        using var scope = new SceneScope();
        var main = scope.Make("main").AddComponent<Camera>();
        var data = main.gameObject.AddComponent<CameraRenderData>();
        var ui = Overlay(scope, "ui");
        var hud = Overlay(scope, "hud");
        var lone = Overlay(scope, "lone");
        var disabled = Overlay(scope, "disabled");
        disabled.enabled = false;
        // The disabled camera sits between the other two, so skipping it must not end the stack
        // early.
        data.cameraStack.AddRange([ui, disabled, hud]);
        hud.GetComponent<CameraRenderData>()!.clearDepth = false;

        // The intermediate target is forced, so that there is a colour target and a blit to count.
        var frame = new RenderPipeline { intermediateTexture = IntermediateTextureMode.Always }.RecordFrame();

        Assert.Equal(["main", "ui", "hud"], frame.Select(c => c.Camera.name));
        Assert.All(frame, c => Assert.Same(main, c.BaseCamera));
        Assert.DoesNotContain(frame, c => ReferenceEquals(c.Camera, lone));
        var colour = RenderingData.CameraColorTexture;
        // One allocation for the whole stack: a second would give an overlay an empty picture
        // instead of the base camera's.
        Assert.Single(frame.SelectMany(c => c.Commands), c => c.Kind == RenderCommandKind.GetTemporaryRT && c.NameId == colour);
        Assert.Single(frame.SelectMany(c => c.Commands), c => c.Kind == RenderCommandKind.Blit);
        // The blit belongs to the last camera; any earlier and the overlays after it would be
        // missing from the result.
        Assert.Contains(frame[2].Commands, c => c.Kind == RenderCommandKind.Blit);
        // The first overlay clears depth only; the second was told not to.
        var uiClear = frame[1].Commands.Single(c => c.Kind == RenderCommandKind.ClearRenderTarget);
        Assert.True(uiClear.ClearDepth);
        // Clearing colour here would erase what the base camera drew.
        Assert.False(uiClear.ClearColor);
        Assert.DoesNotContain(frame[2].Commands, c => c.Kind == RenderCommandKind.ClearRenderTarget);

        // Straight into the target, the stack has no colour target and no blit; every camera binds the base's target.
        var direct = new RenderPipeline().RecordFrame();
        Assert.DoesNotContain(direct.SelectMany(c => c.Commands), c => c.Kind is RenderCommandKind.Blit or RenderCommandKind.GetTemporaryRT);
        Assert.All(direct, c => Assert.Equal(RenderTargetIdentifier.CameraTarget, c.Commands.First(x => x.Kind == RenderCommandKind.SetRenderTarget).Target));
        Assert.True(direct[1].Commands.Single(c => c.Kind == RenderCommandKind.ClearRenderTarget).ClearDepth);
    }

    [Fact]
    public void DepthIsCopiedToTheDepthTextureOnlyWhenAPassOrTheCameraAsks()
    {
        using var scope = new SceneScope();
        var camera = scope.Make("camera").AddComponent<Camera>();
        var pipeline = new RenderPipeline();

        Assert.DoesNotContain(pipeline.Record(camera), p => p.Pass.name == "CopyDepth");

        // The pass draws nothing; its declared depth input alone has to bring the copy in.
        pipeline.AddFeature(new TestScenes.PassesFeature(new TestScenes.LambdaPass("needs depth", RenderPassEvent.AfterRenderingTransparents,
            (_, _) => { }, RenderPassInput.Depth)));
        var passes = pipeline.Record(camera).Select(p => p.Pass.name).ToArray();
        // The copy comes straight after the opaques and not just before the pass that asked, so it
        // holds opaque depth and is ready for the transparents too.
        Assert.Equal(["Setup", "Opaques", "CopyDepth", "Transparents", "needs depth", "FinalBlit"], passes);
        var copy = pipeline.Record(camera).Single(p => p.Pass.name == "CopyDepth").Buffer.Commands;
        // The first command allocates the depth texture under its global name and the second fills
        // it.
        Assert.Equal(RenderTextureFormat.Depth, copy[0].Descriptor.colorFormat);
        Assert.Equal(RenderingData.CameraDepthTexture, copy[0].NameId);
        Assert.Equal(RenderCommandKind.CopyDepth, copy[1].Kind);
        var end = pipeline.Record(camera).Single(p => p.Pass.name == "FinalBlit").Buffer.Commands;
        // Released at the end of the camera's passes, since a pass as late as the one above may
        // still read it.
        Assert.Contains(end, c => c.Kind == RenderCommandKind.ReleaseTemporaryRT && c.NameId == RenderingData.CameraDepthTexture);
    }

    [Fact]
    public void AnHdrCameraGetsAHalfFloatColourTarget()
    {
        using var scope = new SceneScope();
        var camera = scope.Make("camera").AddComponent<Camera>();
        camera.allowHDR = true;
        // The first command of the first pass is the one that allocates the colour target, so its
        // descriptor shows the format.
        var setup = new RenderPipeline().Record(camera)[0].Buffer.Commands[0];
        Assert.Equal(RenderTextureFormat.ARGBHalf, setup.Descriptor.colorFormat);
        Assert.Equal(24, setup.Descriptor.depthBufferBits);
    }

    [Fact]
    public void ASetProjectionIsUsedUntilResetAndEachCameraKeepsItsPreviousViewProjection()
    {
        using var scope = new SceneScope();
        var camera = scope.Make("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(1f, 2f, -10f);
        var pipeline = new RenderPipeline();
        var custom = Matrix4x4.Ortho(-1f, 1f, -1f, 1f, 0.1f, 50f);
        camera.projectionMatrix = custom;

        // Each call to this or the next function records a whole frame, so the number and order of
        // calls below are part of the test.
        Matrix4x4 Projection() => pipeline.Record(camera)[0].Buffer.Commands.Single(c => c.Kind == RenderCommandKind.SetViewProjectionMatrices).Projection;
        Matrix4x4 PrevGlobal() => pipeline.Record(camera)[0].Buffer.Commands
            .Single(c => c.Kind == RenderCommandKind.SetGlobalMatrix && c.NameId == Shader.PropertyToID("_PrevViewProjMatrix")).View;

        // Identity until the first recording, as there is no earlier frame to take it from.
        Assert.Equal(Matrix4x4.identity, camera.previousViewProjectionMatrix);
        Assert.Equal(custom, Projection());
        // The matrix is projection times view, stored by the recording just made for the next
        // frame to use.
        Assert.Equal(custom * camera.worldToCameraMatrix, camera.previousViewProjectionMatrix);
        camera.ResetProjectionMatrix();
        Assert.False(camera.usesCustomProjection);
        Assert.Equal(camera.DefaultProjection, Projection());
        // The global carries the frame before this one.
        Assert.Equal(camera.DefaultProjection * camera.worldToCameraMatrix, PrevGlobal());
        // With no render into a texture asked for, the matrix comes back unchanged.
        Assert.Equal(custom, GL.GetGPUProjectionMatrix(custom, false));
    }

    /// <summary>
    /// Five quads differ in layer, queue or shader so that each filter has something to reject;
    /// only near and far pass them all.
    /// </summary>
    [Fact]
    public void FilteredDrawsTakeQueueRangeLayerAndPassTagAndSortAsAsked()
    {
        using var scope = new SceneScope();
        var camera = scope.Make("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var tagged = new Shader("Test/Peel", [
            new ShaderPass("First", TestScenes.BlitVertex, "#version 330 core\nvoid main(){}", RenderState.Transparent, "DepthPeelingFirstPass"),
        ]);
        var untagged = TestScenes.Unlit();
        // A negative queue keeps the one the material gets from its shader. Each quad has its own
        // material, so setting a queue on one leaves the others alone.
        MeshRenderer Add(string name, Shader shader, int layer, float z, int queue = -1)
        {
            var r = TestScenes.Quad(scope, name, new Vector3(0f, 0f, z), 1f, new Material(shader));
            if (queue >= 0) r.sharedMaterial!.renderQueue = queue;
            r.gameObject.layer = layer;
            return r;
        }
        Add("near", tagged, 3, 0f);
        Add("far", tagged, 3, 5f);
        // Rejected by the layer mask, which has only bit 3 set.
        Add("otherLayer", tagged, 4, 1f);
        // Right layer and shader, but its queue lies outside the transparent range.
        Add("opaqueQueue", tagged, 3, 2f, RenderQueue.Geometry);
        // Passes the queue and layer filters but its shader has no pass with the tag asked for.
        Add("noSuchPass", untagged, 3, 3f, RenderQueue.Transparent);
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(new TestScenes.PassesFeature(new TestScenes.LambdaPass("peel", RenderPassEvent.AfterRenderingTransparents, (data, cmd) =>
        {
            cmd.DrawRenderers(data, new DrawingSettings("DepthPeelingFirstPass", SortingCriteria.CommonTransparent),
                new FilteringSettings(RenderQueueRange.transparent, 1 << 3));
        })));

        var draw = pipeline.Record(camera).Single(p => p.Pass.name == "peel").Buffer.Commands.Single();
        var list = draw.Renderers!;

        Assert.Equal("DepthPeelingFirstPass", draw.PassTag);
        // Back to front, as blending needs: from the camera at z = -10, far is 15 units away and
        // near 10. They were added the other way round, so creation order would fail.
        Assert.Equal(["far", "near"], Enumerable.Range(0, list.Count).Select(i => ((MeshRenderer)list[i]).name));
        // The built-in pass lists every transparent renderer; it has no tag, so each draws its default pass (or is skipped).
        var builtin = pipeline.Record(camera).Single(p => p.Pass.name == "Transparents").Buffer.Commands.Single();
        Assert.Null(builtin.PassTag);
        // near, far, otherLayer and noSuchPass; only the one in the geometry queue is missing.
        Assert.Equal(4, builtin.Renderers!.Count);
        // A shader whose only pass is tagged has no default pass, shown as -1, while an untagged
        // pass gives its index.
        Assert.Equal(-1, tagged.DefaultPass);
        Assert.Equal(0, untagged.DefaultPass);
    }

    [Fact]
    public void PooledBuffersComeBackEmptyAndProfilingScopesBalance()
    {
        // The pool is static, so buffers from elsewhere would upset the count and the identity
        // checks.
        CommandBufferPool.Reset();
        var a = CommandBufferPool.Get("PR");
        a.SetGlobalFloat(1, 1f);
        using (new ProfilingScope(a, new ProfilingSampler("scope")))
        {
            a.SetGlobalFloat(2, 2f);
        }
        // The end sample is recorded when the scope is disposed, so the inner command lies between
        // the two samples.
        Assert.Equal([RenderCommandKind.SetGlobalFloat, RenderCommandKind.BeginSample, RenderCommandKind.SetGlobalFloat, RenderCommandKind.EndSample],
            a.Commands.Select(c => c.Kind));
        Assert.Equal(1, CommandBufferPool.outstanding);
        CommandBufferPool.Release(a);
        // The second release must do nothing. Were the buffer pooled twice, the two calls to Get
        // below would hand the same one to two owners.
        CommandBufferPool.Release(a);
        var b = CommandBufferPool.Get("TAA Pass");
        Assert.Same(a, b);
        Assert.Empty(b.Commands);
        Assert.Equal("TAA Pass", b.name);
        Assert.NotSame(b, CommandBufferPool.Get());
        CommandBufferPool.Reset();
    }

    [Fact]
    public void SwitchingThePipelineAssetBuildsAPipelineThatCreatesItsFeaturesOnce()
    {
        try
        {
            var feature = new CountingFeature();
            var asset = new RenderPipelineAsset();
            var renderer = new RendererData();
            renderer.rendererFeatures.Add(feature);
            asset.rendererDataList.Add(renderer);

            GraphicsSettings.renderPipelineAsset = asset;
            var built = RenderPipeline.current;
            // Reading the current pipeline again must give the same object, and so not create the
            // features anew.
            Assert.Same(asset, built.asset);
            Assert.Same(built, RenderPipeline.current);
            Assert.Equal(1, feature.Created);
            Assert.Same(feature, Assert.Single(built.Features));

            var quality = new RenderPipelineAsset();
            // The quality setting wins over the graphics setting while it is set; null hands
            // control back.
            QualitySettings.renderPipeline = quality;
            Assert.Same(quality, RenderPipeline.current.asset);
            Assert.Same(quality, GraphicsSettings.currentRenderPipeline);
            QualitySettings.renderPipeline = null;
            Assert.Same(asset, RenderPipeline.current.asset);
            // Once per pipeline built and not once ever: going back to the first asset built a
            // second pipeline from it.
            Assert.Equal(2, feature.Created);
        }
        finally
        {
            // The settings and the current pipeline are static, so they are reset even after a
            // failed assertion.
            RenderPipeline.ResetForTests();
        }
    }

    /// <summary>
    /// The camera is in no stack yet; a test has to add it to a base camera's stack to have it
    /// drawn.
    /// </summary>
    private static Camera Overlay(SceneScope scope, string name)
    {
        var camera = scope.Make(name).AddComponent<Camera>();
        camera.gameObject.AddComponent<CameraRenderData>().renderType = CameraRenderType.Overlay;
        return camera;
    }

    /// <summary>
    /// Counts how often a pipeline creates it and adds no passes, so it has no effect on what is
    /// recorded.
    /// </summary>
    private sealed class CountingFeature : RenderFeature
    {
        public int Created;

        public override void Create() => Created++;

        public override void AddRenderPasses(RenderPassQueue queue, RenderingData data)
        {
        }
    }
}
