/*
 * Covers a radial blur from its volume parameters to its recorded draw commands, plus two driver
 * components that feed volume values from script fields. Settings go from a profile through the
 * volume blend to the render pass, which turns them into material values and blits. A driver first
 * reads its volume's own copy of the profile, then writes its fields into that copy on later
 * engine steps, so a field has to be changed after the first step to be seen. Helpers build the
 * feature, volumes and cameras, and objects are collected for destruction.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering;

/// <summary>The radial blur's volume values, recorded commands and drivers, without a GPU.</summary>
[Collection(EngineCollection.Name)]
public sealed class ThrixRadialBlurTests : IDisposable
{
    /// <summary>
    /// A power of two, so the step is exact as a float and repeated steps gather no rounding error.
    /// </summary>
    private const float Dt = 1f / 32f;
    private readonly List<GameObject> made = [];

    public ThrixRadialBlurTests() => HostState.Reset();

    public void Dispose()
    {
        foreach (var go in made) Reef.Core.Object.DestroyImmediate(go);
        HostState.Reset();
    }

    [Fact]
    public void ParametersStartWithOverridesOffAndClampToTheirRanges()
    {
        var blur = new ThrixRadialBlur();

        // With overrides off, a freshly added component changes nothing in the blend until a test
        // opts in.
        Assert.All(blur.parameters, p => Assert.False(p.overrideState));
        Assert.Equal(7, blur.parameters.Count);
        Assert.Equal((5, new Vector2(0.5f, 0.5f), 1, 0.5f, 0.5f, false, false),
            (blur.skipIterations.value, blur.origin.value, blur.downSample.value, blur.intensity.value, blur.blur.value, blur.enabledDistance.value, blur.enabled.value));
        Assert.False(blur.IsActive());
        Assert.False(blur.IsTileCompatible());
        Assert.Equal("Thrix/ThrixRadialBlur", blur.displayName);

        // Each value lies outside its range and is pulled to the nearest end: 11 to 10, 0 to 1,
        // 1.5 to 1, -3 to -1. The origin is clamped per axis, so (-1, 2) becomes (0, 1).
        blur.skipIterations.value = 11;
        blur.downSample.value = 0;
        blur.intensity.value = 1.5f;
        blur.blur.value = -3f;
        blur.origin.value = new Vector2(-1f, 2f);
        blur.enabled.value = true;
        Assert.Equal((10, 1, 1f, -1f, new Vector2(0f, 1f)),
            (blur.skipIterations.value, blur.downSample.value, blur.intensity.value, blur.blur.value, blur.origin.value));
        // IsActive follows the value of enabled alone; its override is still off here.
        Assert.True(blur.IsActive());
    }

    [Theory]
    [InlineData(false, 1f, 5, 0.5f, 0.5f, 0.5f)]
    [InlineData(true, 1f, 9, 0.9f, 0.1f, 0.1f)]
    [InlineData(true, 0.5f, 7, 0.7f, 0.1f, 0.3f)]
    public void VolumesBlendOnlyOverriddenParametersAndTheOriginIsTakenOutright(bool overrides, float weight, int skip, float intensity, float originX, float blurValue)
    {
        var volume = MakeVolume(out var blur);
        volume.weight = weight;
        blur.SetAllOverridesTo(overrides);
        blur.skipIterations.value = 9;
        blur.intensity.value = 0.9f;
        blur.origin.value = new Vector2(0.1f, 0.2f);
        blur.blur.value = 0.1f;
        blur.enabled.value = true;
        var stack = VolumeManager.instance.CreateStack();

        VolumeManager.instance.Update(stack, null);

        var blended = stack.GetComponent<ThrixRadialBlur>();
        Assert.Equal(skip, blended.skipIterations.value);
        Assert.Equal(intensity, blended.intensity.value, 4);
        Assert.Equal(originX, blended.origin.value.x, 4);
        Assert.Equal(blurValue, blended.blur.value, 4);
        // The enabled switch is not mixed either: at weight 0.5 the volume's true already wins.
        Assert.Equal(overrides, blended.IsActive());
        Assert.Equal(overrides, blended.intensity.overrideState);
    }

    [Theory]
    [InlineData(1920, 1080, 8, 240, 135)]
    [InlineData(1280, 720, 1, 1280, 720)]
    [InlineData(100, 75, 4, 25, 18)]
    public void TheBlurIsDrawnAtTheDownsampledSizeWithTheScaledValues(int width, int height, int downSample, int blurWidth, int blurHeight)
    {
        var (feature, pipeline) = MakeFeature();
        MakeVolume(out var blur);
        blur.enabled.Override(true);
        blur.downSample.Override(downSample);
        // Intensity and blur are set to the ends of their ranges, which makes the scaling before
        // upload easy to read: 1 becomes 1.3 and -1 becomes -0.03.
        blur.intensity.Override(1f);
        blur.blur.Override(-1f);
        blur.skipIterations.Override(3);
        blur.origin.Override(new Vector2(0.25f, 0.75f));
        MakeCamera("cam", width, height);

        var passes = pipeline.RecordFrame().Single().Passes;
        var pass = passes.Single(p => p.Pass is ThrixPostProcessRenderPass);
        var commands = pass.Buffer.Commands;

        Assert.Equal((RenderPassEvent)600, pass.Pass.renderPassEvent);
        Assert.Equal("Render ThrixPostProcessing Effects", commands[0].Text);
        Assert.Equal(RenderCommandKind.BeginSample, commands[1].Kind);
        var gets = commands.Where(c => c.Kind == RenderCommandKind.GetTemporaryRT).ToArray();
        Assert.Equal(["_RadialBlurTex", "_TempTarget"], gets.Select(g => Shader.PropertyName(g.NameId)));
        // Both temporaries share the reduced size. They need no depth, and bilinear filtering
        // smooths the result when it is stretched back to full size.
        Assert.All(gets, g => Assert.Equal((blurWidth, blurHeight, 0, Reef.Assets.FilterMode.Bilinear),
            (g.Descriptor.width, g.Descriptor.height, g.Descriptor.depthBufferBits, g.Descriptor.filterMode)));
        var color = (RenderTargetIdentifier)RenderingData.CameraColorTexture;
        var material = feature.m_Pass!.m_MaterialLibrary.radialBlur!;
        var blits = commands.Where(c => c.Kind == RenderCommandKind.Blit).Select(c => (c.Source, c.Target, c.Material, c.Pass)).ToArray();
        // Material pass 0 fills the blur texture and pass 1 draws into _TempTarget. Pass 1 has the
        // camera colour as its source, so it cannot also draw into it; the last blit, without a
        // material, copies the result back.
        Assert.Equal(
            [
                (color, (RenderTargetIdentifier)"_RadialBlurTex", material, 0), (color, (RenderTargetIdentifier)"_TempTarget", material, 1),
                ((RenderTargetIdentifier)"_TempTarget", color, null, -1),
            ],
            blits);
        // Each temporary that was requested is released again, inside the same profiling sample.
        Assert.Equal(["_RadialBlurTex", "_TempTarget"],
            commands.Where(c => c.Kind == RenderCommandKind.ReleaseTemporaryRT).Select(c => Shader.PropertyName(c.NameId)));
        Assert.Equal(RenderCommandKind.EndSample, commands[^1].Kind);

        Assert.Equal(3f, material.GetFloat("_SkipIterations"));
        Assert.Equal(new Vector4(0.25f, 0.75f, 0f, 0f), material.GetVector("_Origin"));
        Assert.Equal(1.3f, material.GetFloat("_Intensity"), 5);
        Assert.Equal(-0.03f, material.GetFloat("_Blur"), 5);
        Assert.False(material.IsKeywordEnabled("_RADIAL_BLUR_DISTANCE"));
        // The keyword follows the setting from frame to frame on the same material object.
        blur.enabledDistance.Override(true);
        pipeline.RecordFrame();
        Assert.True(material.IsKeywordEnabled("_RADIAL_BLUR_DISTANCE"));
        // After two frames no command buffer is still on loan, so the pass returned what it took.
        Assert.Equal(0, CommandBufferPool.outstanding);
    }

    [Fact]
    public void TheBlurStaysOffUntilEnabledAndSceneViewCamerasNeverGetIt()
    {
        var (_, pipeline) = MakeFeature();
        MakeVolume(out var blur);
        // Turning on the overrides leaves enabled at its default of false, so the blend now
        // carries an explicit off.
        blur.SetAllOverridesTo(true);
        MakeCamera("game", 64, 64).depth = 0;
        var scene = MakeCamera("scene view", 64, 64);
        scene.cameraType = CameraType.SceneView;
        scene.depth = 1;

        // The pass is queued for both cameras whether or not the blur runs, so the test counts
        // blits inside it instead of looking for the pass. Three blits make one full blur.
        int Blits(RecordedCamera c) => c.Passes.Single(p => p.Pass is ThrixPostProcessRenderPass).Buffer.Commands.Count(x => x.Kind == RenderCommandKind.Blit);
        Assert.All(pipeline.RecordFrame(), c => Assert.Equal(0, Blits(c)));
        blur.enabled.value = true;
        var frame = pipeline.RecordFrame();
        Assert.Equal(3, Blits(frame.Single(c => c.Camera.name == "game")));
        Assert.Equal(0, Blits(frame.Single(c => c.Camera.name == "scene view")));
    }

    [Fact]
    public void AMissingShaderIsReportedOnceAndNoDataMeansNothingAtAll()
    {
        using var log = new LogLines();
        // Two different gaps: no data object at all, and a data object whose shader is unset.
        var noData = new ThrixPostProcessRenderFeature();
        var noShader = new ThrixPostProcessRenderFeature { m_Data = new ThrixPostProcessData() };
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(noData);
        pipeline.AddFeature(noShader);
        MakeVolume(out var blur);
        blur.enabled.Override(true);
        MakeCamera("cam", 64, 64);

        // This extra frame shows that the message is not repeated; the passes are taken from the
        // second frame.
        pipeline.RecordFrame();
        var passes = pipeline.RecordFrame().Single().Passes.Where(p => p.Pass is ThrixPostProcessRenderPass).ToArray();

        Assert.Equal(1, log.Count("Missing shader. ThrixPostProcessRenderPass render pass will not execute. Check for missing reference in the renderer resources."));
        var only = Assert.Single(passes);
        // The feature without data queues no pass. The one without a shader does, but that pass
        // neither draws nor allocates.
        Assert.Same(noShader.m_Pass, only.Pass);
        Assert.DoesNotContain(only.Buffer.Commands, c => c.Kind is RenderCommandKind.Blit or RenderCommandKind.GetTemporaryRT);
        Assert.Null(MaterialLibrary.Load(null));
        Assert.NotNull(MaterialLibrary.Load(RadialBlurShader.Shader));
    }

    [Fact]
    public void TheDriverMirrorsItsFieldsIntoTheVolumesOwnProfileEveryFrame()
    {
        var shared = new VolumeProfile();
        var asset = shared.Add<ThrixRadialBlur>();
        asset.skipIterations.Override(8);
        asset.origin.Override(new Vector2(0.2f, 0.3f));
        asset.intensity.Override(0.4f);
        var go = Make("blur volume");
        var volume = go.AddComponent<Volume>();
        volume.sharedProfile = shared;
        var driver = go.AddComponent<ThrixRadialBlurValue>();

        // The first step only reads: the driver finds its volume and takes its starting values
        // from the profile.
        Engine.Step(Dt);

        Assert.Same(volume, driver.volume);
        // The driver works on the volume's private copy, so animating it cannot alter an asset
        // that other volumes may share.
        Assert.NotSame(asset, driver.radialBlur);
        Assert.Equal((8, new Vector2(0.2f, 0.3f), 0.4f), (driver.skipIterations, driver.origin, driver.intensity));
        driver.intensity = 0.9f;
        driver.blur = -0.5f;
        // The field itself takes 20, and the component clamps it to 8 when the driver writes it.
        driver.downSample = 20;
        driver.enabledDistance = true;
        Engine.Step(Dt);

        var own = driver.radialBlur!;
        Assert.Equal((0.9f, -0.5f, 8, true), (own.intensity.value, own.blur.value, own.downSample.value, own.enabledDistance.value));
        // Overrides and the switch stay as the profile has them; the shared asset is untouched.
        Assert.False(own.blur.overrideState);
        Assert.False(own.enabled.value);
        Assert.Equal(0.4f, asset.intensity.value);
        var stack = VolumeManager.instance.CreateStack();
        VolumeManager.instance.Update(stack, null);
        // Intensity was overridden in the asset and the copy keeps that, so the driven 0.9 reaches
        // the blend. Nothing enabled the blur, so it stays inactive.
        Assert.Equal(0.9f, stack.GetComponent<ThrixRadialBlur>().intensity.value);
        Assert.False(stack.GetComponent<ThrixRadialBlur>().IsActive());
    }

    [Fact]
    public void DriversWithoutAVolumeOrComponentKeepTheirValuesAndWriteNothing()
    {
        // The first driver has no volume; the second has one whose profile lacks the component it
        // looks for.
        var lonely = Make("no volume").AddComponent<ThrixRadialBlurValue>();
        lonely.intensity = 0.8f;
        var empty = Make("empty profile");
        empty.AddComponent<Volume>().sharedProfile = new VolumeProfile();
        var emptyDriver = empty.AddComponent<ChromaticAberrationValue>();
        using var log = new LogLines();

        // The second step would reveal a message logged per frame or a field overwritten late.
        Engine.Step(Dt);
        Engine.Step(Dt);

        Assert.Null(lonely.volume);
        Assert.Null(lonely.radialBlur);
        Assert.Equal(0.8f, lonely.intensity);
        Assert.NotNull(emptyDriver.volume);
        Assert.Null(emptyDriver.chromaticAberration);
        Assert.Equal(0.5f, emptyDriver.intensity);
        // The volume is reported once over two steps, even though its profile has nothing to
        // drive.
        Assert.Equal(1, log.Count("ChromaticAberrationValue volume: empty profile"));
    }

    [Fact]
    public void TheChromaticAberrationDriverFeedsThePipelinesOwnStep()
    {
        var go = Make("aberration");
        var volume = go.AddComponent<Volume>();
        volume.sharedProfile = new VolumeProfile();
        // An overridden zero, so the driver starts from 0 and not from its own default of 0.5.
        volume.sharedProfile.Add<ChromaticAberration>(overrides: true).intensity.value = 0f;
        var driver = go.AddComponent<ChromaticAberrationValue>();
        // No feature is added: the aberration step belongs to the pipeline itself.
        var pipeline = new RenderPipeline();
        MakeCamera("cam", 64, 64);

        Engine.Step(Dt);
        Assert.Equal(0f, driver.intensity);
        // At zero intensity the pipeline leaves the step out altogether.
        Assert.DoesNotContain(pipeline.RecordFrame().Single().Passes, p => p.Pass.name == "ChromaticAberration");

        driver.intensity = 0.6f;
        Engine.Step(Dt);
        var passes = pipeline.RecordFrame().Single().Passes;
        var step = passes.Single(p => p.Pass.name == "ChromaticAberration");
        Assert.Equal(RenderPassEvent.PostProcessing, step.Pass.renderPassEvent);
        var blits = step.Buffer.Commands.Where(c => c.Kind == RenderCommandKind.Blit).ToArray();
        Assert.Equal(2, blits.Length);
        // The first blit applies the material with the driven intensity, and the second brings the
        // result back to the camera colour.
        Assert.Equal(0.6f, blits[0].Material!.GetFloat("_ChromaticAberrationIntensity"), 5);
        Assert.Equal((RenderTargetIdentifier)RenderingData.CameraColorTexture, blits[1].Target);
    }

    [Fact]
    public void ScriptsDriveTheBlurThroughTheBinding()
    {
        using var vm = LuaMachines.Create();
        // No engine step runs in the script, so the driver still holds its default of 5 skip
        // iterations. Intensity 4 comes back as 1 because the binding goes through the same clamp.
        var results = vm.DoString("""
            local c = ThrixRadialBlur()
            local before = c:IsActive()
            c.enabled.value = true
            c.intensity.value = 4
            local go = GameObject("blur")
            local volume = go:AddComponent(typeof(Volume))
            local profile = VolumeProfile()
            profile:Add(typeof(ThrixRadialBlur), true)
            volume.sharedProfile = profile
            local driver = go:AddComponent(typeof(ThrixRadialBlurValue))
            driver.blur = -0.25
            driver.origin = Vector2(0.1, 0.9)
            local ca = go:AddComponent(typeof(ChromaticAberrationValue))
            ca.intensity = 0.7
            return before, c:IsActive(), c.intensity.value, go, driver.skipIterations
            """);
        // The script made this object itself, so it has to be registered here for Dispose to
        // destroy it.
        made.Add((GameObject)results[3]!);

        Assert.Equal([false, true, 1.0], results.Take(3).Select(v => v is double d ? (object)d : v));
        // Converting first makes the check independent of the numeric type the machine returns.
        Assert.Equal(5L, Convert.ToInt64(results[4]));
    }

    /// <summary>
    /// Sets the shader before the feature joins the pipeline, so the pass can build its material.
    /// </summary>
    private (ThrixPostProcessRenderFeature Feature, RenderPipeline Pipeline) MakeFeature()
    {
        var data = new ThrixPostProcessData();
        data.shaders.radialBlur = RadialBlurShader.Shader;
        var feature = new ThrixPostProcessRenderFeature { m_Data = data };
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        return (feature, pipeline);
    }

    /// <summary>
    /// The component is added with its overrides off; a test must override each parameter it wants
    /// to count in the blend.
    /// </summary>
    private Volume MakeVolume(out ThrixRadialBlur blur)
    {
        var volume = Make("volume").AddComponent<Volume>();
        volume.sharedProfile = new VolumeProfile();
        blur = volume.sharedProfile.Add<ThrixRadialBlur>();
        return volume;
    }

    /// <summary>
    /// Objects should be created through here, or Dispose will not know about them.
    /// </summary>
    private GameObject Make(string name)
    {
        var go = new GameObject(name);
        made.Add(go);
        return go;
    }

    private Camera MakeCamera(string name, int width, int height)
    {
        var camera = Make(name).AddComponent<Camera>();
        // Fixes the pixel size from which the downsampled sizes are computed.
        camera.targetTexture = new RenderTexture(width, height, 24);
        camera.transform.position = new Vector3(0f, 0f, -10f);
        return camera;
    }
}
