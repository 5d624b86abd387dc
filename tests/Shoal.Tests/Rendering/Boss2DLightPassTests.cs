/*
 * Checks the boss light pass by recording frames of a headless pipeline and reading back the
 * commands, their order and the event at which the pass runs. Most tests give the feature a
 * material, add it to a pipeline, make a camera and pick the pass named Boss2DLight out of the
 * recorded frame; the scripting test builds the same objects from Lua. The constructor and Dispose
 * reset the shared host state around each test, and cameras are tracked so that they can be
 * destroyed.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering;

/// <summary>The boss light pass's recorded commands, without a GPU.</summary>
[Collection(EngineCollection.Name)]
public sealed class Boss2DLightPassTests : IDisposable
{
    private readonly List<GameObject> made = [];

    public Boss2DLightPassTests() => HostState.Reset();

    public void Dispose()
    {
        foreach (var go in made) Reef.Core.Object.DestroyImmediate(go);
        HostState.Reset();
    }

    [Fact]
    public void WithoutAMaterialEveryCameraWarnsEveryFrameAndNoPassRuns()
    {
        using var log = new LogLines();
        var pipeline = new RenderPipeline();
        // The feature is added with its default settings, whose material is null.
        pipeline.AddFeature(new Boss2DLightPassFeature());
        MakeCamera("a", 64, 64);
        MakeCamera("b", 32, 32);

        pipeline.RecordFrame();
        var frame = pipeline.RecordFrame();

        // Two cameras in each of two frames give four warnings.
        Assert.Equal(4, log.Count("丢失blit材质"));
        Assert.All(frame, c => Assert.DoesNotContain(c.Passes, p => p.Pass.name == "Boss2DLight"));
    }

    [Fact]
    public void ThePassRunsOneBelowItsSettingAndALaterSettingDoesNotMoveIt()
    {
        var feature = new Boss2DLightPassFeature();
        feature.settings.material = new Material(BossLightShader.Shader);
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        MakeCamera("cam", 64, 64);

        // Adding the feature leaves the setting at 499; only the pass carries the lowered value,
        // 498.
        Assert.Equal((RenderPassEvent)499, feature.settings.renderPassEvent);
        var passes = pipeline.RecordFrame().Single().Passes;
        var boss = passes.Single(p => p.Pass.name == "Boss2DLight");
        Assert.Equal((RenderPassEvent)498, boss.Pass.renderPassEvent);
        var names = passes.Select(p => p.Pass.name).ToList();
        // Transparents sit at event 450, as the 449 in the scripting test shows, so at 498 the
        // pass finds them already drawn.
        Assert.True(names.IndexOf("Transparents") < names.IndexOf("Boss2DLight"));

        feature.settings.renderPassEvent = (RenderPassEvent)300;
        // The event was copied when the pass was built, so 300 has no effect until Create builds a
        // new one, which then runs at 299. The pipeline picks up that new pass without the feature
        // being added again.
        Assert.Equal((RenderPassEvent)498, pipeline.RecordFrame().Single().Passes.Single(p => p.Pass.name == "Boss2DLight").Pass.renderPassEvent);
        feature.Create();
        Assert.Equal((RenderPassEvent)299, pipeline.RecordFrame().Single().Passes.Single(p => p.Pass.name == "Boss2DLight").Pass.renderPassEvent);
    }

    [Fact]
    public void TheEffectGoesThroughAScreenSizedTemporaryAndBack()
    {
        // The size is static and this class's Dispose does not set it, so the finally block puts
        // 1280x720 back even when an assertion fails.
        RenderScreen.HeadlessSize = (320, 200);
        try
        {
            var material = new Material(BossLightShader.Shader);
            var feature = new Boss2DLightPassFeature();
            feature.settings.material = material;
            var pipeline = new RenderPipeline();
            pipeline.AddFeature(feature);
            MakeCamera("small", 40, 30);

            var commands = pipeline.RecordFrame().Single().Passes.Single(p => p.Pass.name == "Boss2DLight").Buffer.Commands;

            var color = (RenderTargetIdentifier)RenderingData.CameraColorTexture;
            var temp = Shader.PropertyToID("Boss2DLightTexture");
            // The order matters: the source texture is bound before the effect draws, and the
            // temporary is released only after the copy back has read it. The detour is needed
            // because a blit cannot reliably read and write the same texture.
            Assert.Equal(
                [RenderCommandKind.SetGlobalTexture, RenderCommandKind.GetTemporaryRT, RenderCommandKind.Blit, RenderCommandKind.Blit, RenderCommandKind.ReleaseTemporaryRT],
                commands.Select(c => c.Kind));
            Assert.Equal((Shader.PropertyToID("_SourceTex"), color), (commands[0].NameId, commands[0].Target));
            var desc = commands[1].Descriptor;
            Assert.Equal(temp, commands[1].NameId);
            // The screen's size even though the camera's target is smaller; no depth.
            Assert.Equal((320, 200, 0), (desc.width, desc.height, desc.depthBufferBits));
            Assert.Equal(Reef.Assets.FilterMode.Bilinear, desc.filterMode);
            // The effect itself is pass 0 of the very material instance given to the feature.
            Assert.Equal((color, (RenderTargetIdentifier)temp, material, 0), (commands[2].Source, commands[2].Target, commands[2].Material, commands[2].Pass));
            // No material here, so the result is copied back unchanged.
            Assert.Equal(((RenderTargetIdentifier)temp, color, (Material?)null), (commands[3].Source, commands[3].Target, commands[3].Material));
            Assert.Equal(temp, commands[4].NameId);
            Assert.Equal(0, CommandBufferPool.outstanding);
        }
        finally
        {
            RenderScreen.HeadlessSize = (1280, 720);
        }
    }

    [Fact]
    public void WithValidityOffTheColourIsCopiedToTheFinalTargetAndSourceTexIsNotSet()
    {
        var feature = new Boss2DLightPassFeature();
        feature.settings.material = new Material(BossLightShader.Shader);
        feature.settings.validity = false;
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        MakeCamera("cam", 64, 64);

        // The second frame shows that the switch keeps working and that nothing is left over from
        // the first.
        for (var frame = 0; frame < 2; frame++)
        {
            var commands = pipeline.RecordFrame().Single().Passes.Single(p => p.Pass.name == "Boss2DLight").Buffer.Commands;
            // Being the only command, the blit also proves that _SourceTex is not set and no
            // temporary is requested.
            var blit = Assert.Single(commands);
            Assert.Equal(RenderCommandKind.Blit, blit.Kind);
            Assert.Equal(((RenderTargetIdentifier)RenderingData.CameraColorTexture, RenderTargetIdentifier.CameraTarget, (Material?)null),
                (blit.Source, blit.Target, blit.Material));
        }
    }

    [Fact]
    public void ScriptsBuildTheFeatureAndPassThroughTheBinding()
    {
        using var vm = LuaMachines.Create();
        // The defaults are read before s is changed. The script replaces the feature's whole
        // settings object, so it has to call Create for the pass to be built from the new one.
        var results = vm.DoString("""
            local s = Boss2DLightSettings()
            local defaults = { s.renderPassEvent, s.validity, s.material }
            s.renderPassEvent = RenderPassEvent.Transparents
            s.validity = false
            s.material = Material(BossLightShader.Shader)
            local f = Boss2DLightPassFeature()
            f.settings = s
            f:Create()
            local p = Boss2DLightPass("Boss2DLight", s)
            return f, p, defaults[1], defaults[2], defaults[3] == nil
            """);

        var feature = (Boss2DLightPassFeature)results[0]!;
        var pass = (Boss2DLightPass)results[1]!;
        // Both passes are built from the same s and both land on 449, one below 450. The lowering
        // therefore happens as the pass is built and is not written back to the settings, or the
        // second pass would be at 448.
        Assert.Equal((RenderPassEvent)449, feature.m_ScriptablePass!.renderPassEvent);
        Assert.False(feature.settings.validity);
        Assert.NotNull(feature.settings.material);
        Assert.Same(feature.settings, pass.settings);
        Assert.Equal((RenderPassEvent)449, pass.renderPassEvent);
        // The event comes back from Lua as a boxed value, and converting it to a long makes the
        // comparison independent of its exact type.
        Assert.Equal(499L, Convert.ToInt64(results[2]));
        Assert.Equal(true, results[3]);
        Assert.Equal(true, results[4]);
    }

    private Camera MakeCamera(string name, int width, int height)
    {
        var go = new GameObject(name);
        // Registered at once, so Dispose can destroy the object even if setting up the camera
        // throws.
        made.Add(go);
        var camera = go.AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(width, height, 24);
        camera.transform.position = new Vector3(0f, 0f, -10f);
        return camera;
    }
}
