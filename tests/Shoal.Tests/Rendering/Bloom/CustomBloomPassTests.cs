/*
 * Records frames of a headless render pipeline that holds the bloom feature and compares the
 * pass's command list with what the settings call for. A typical test sets the static screen size,
 * gets a feature and pipeline from Bloom, edits the live settings, adds a camera and reads the
 * commands through BloomCommands. Screen size and host state are shared across tests, so the
 * constructor resets the host and Dispose puts things back. The knee and scripting tests question
 * the pass and feature directly and record no frame.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering.Bloom;

/// <summary>The bloom feature's recorded commands, without a GPU.</summary>
[Collection(EngineCollection.Name)]
public sealed class CustomBloomPassTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this list holds just the cameras of the
    /// running case.
    /// </summary>
    private readonly List<GameObject> made = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this is the size from before
    /// HostState.Reset. Dispose writes it back because the property is static and a changed size
    /// would leak into later tests.
    /// </summary>
    private readonly (int, int) screen = RenderScreen.HeadlessSize;

    public CustomBloomPassTests() => HostState.Reset();

    public void Dispose()
    {
        foreach (var go in made) Reef.Core.Object.DestroyImmediate(go);
        RenderScreen.HeadlessSize = screen;
        HostState.Reset();
    }

    /// <summary>
    /// The rows end the chain for different reasons. 1920x1080 stops at the three levels asked for;
    /// 12x12 stops after 6x6 because 3 is below four; 7x4 would go on to 3x2 and so stays alone;
    /// 4096x4096 stops at ten levels, although the next one, 4x4, would still meet the minimum.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 3, new[] { "1920x1080", "960x540", "480x270" })]
    [InlineData(12, 12, 3, new[] { "12x12", "6x6" })]
    [InlineData(7, 4, 5, new[] { "7x4" })]
    [InlineData(4096, 4096, 15, new[] { "4096x4096", "2048x2048", "1024x1024", "512x512", "256x256", "128x128", "64x64", "32x32", "16x16", "8x8" })]
    public void TheChainHalvesTheScreenWhileBothSidesStayAtLeastFour(int width, int height, int iteration, string[] levels)
    {
        RenderScreen.HeadlessSize = (width, height);
        var (feature, pipeline) = Bloom();
        // Set after the feature joined the pipeline, which works because the level count is read
        // while a frame is recorded.
        feature.settings.iteration = iteration;
        // The camera's own target is smaller than the screen: the chain still follows the screen.
        MakeCamera(64, 32);

        var commands = BloomCommands(pipeline);

        var count = levels.Length;
        // The chain's targets are requested before the combine target, so the first entries are
        // the levels and the last is the combine.
        var gets = commands.Where(c => c.Kind == RenderCommandKind.GetTemporaryRT).ToArray();
        Assert.Equal(levels, gets.Take(count).Select(c => c.Descriptor.width + "x" + c.Descriptor.height));
        Assert.Equal(Enumerable.Range(0, count).Select(i => "_Bloom" + i), gets.Take(count).Select(c => Shader.PropertyName(c.NameId)));
        Assert.All(gets, g => Assert.Equal(0, g.Descriptor.depthBufferBits));
        Assert.All(gets, g => Assert.Equal(Reef.Assets.FilterMode.Bilinear, g.Descriptor.filterMode));
        var combine = gets[^1];
        Assert.Equal("temporaryColorTexture", Shader.PropertyName(combine.NameId));
        Assert.Equal((width, height), (combine.Descriptor.width, combine.Descriptor.height));

        // Down with pass 0 then 1, up with pass 1, the combine with pass 2 and a plain copy back.
        var color = (RenderTargetIdentifier)RenderingData.CameraColorTexture;
        RenderTargetIdentifier Level(int i) => Shader.PropertyToID("_Bloom" + i);
        // With three levels the list reads: colour to 0 (pass 0), 0 to 1 and 1 to 2, 2 to 1 and 1
        // to 0 (all pass 1), 0 to the temporary (pass 2), and the temporary to colour with no
        // material, which shows as pass -1. With one level both loops add nothing.
        var expected = new List<(RenderTargetIdentifier, RenderTargetIdentifier, int, bool)> { (color, Level(0), 0, true) };
        for (var i = 1; i < count; i++) expected.Add((Level(i - 1), Level(i), 1, true));
        for (var j = count - 1; j >= 1; j--) expected.Add((Level(j), Level(j - 1), 1, true));
        var temporary = (RenderTargetIdentifier)Shader.PropertyToID("temporaryColorTexture");
        expected.Add((Level(0), temporary, 2, true));
        expected.Add((temporary, color, -1, false));
        var blits = commands.Where(c => c.Kind == RenderCommandKind.Blit).Select(c => (c.Source, c.Target, c.Pass, c.Material is not null));
        Assert.Equal(expected, blits);

        // Every level and the combine target go back to the pool; each level is released right after it was read going up.
        var releases = commands.Where(c => c.Kind == RenderCommandKind.ReleaseTemporaryRT).Select(c => Shader.PropertyName(c.NameId));
        // Three levels give _Bloom2, _Bloom1, _Bloom0, then the combine target. With a single
        // level the range is empty and just the last two names remain.
        Assert.Equal(Enumerable.Range(1, count - 1).Reverse().Select(i => "_Bloom" + i).Append("_Bloom0").Append("temporaryColorTexture"), releases);
        // A command buffer taken for the pass has to be back in the pool once the frame is
        // recorded; one that is kept would leave this count above zero.
        Assert.Equal(0, CommandBufferPool.outstanding);
    }

    [Fact]
    public void TheGlobalsGoDownAtTheDownRateAndUpAtTheUpRate()
    {
        // With the default of three levels this gives 64, 32 and 16, so _Bloom2 is the smallest
        // level and the turning point that the order checks rely on.
        RenderScreen.HeadlessSize = (64, 64);
        var (feature, pipeline) = Bloom();
        feature.settings.downRate = 1.5f;
        feature.settings.upRate = 0.25f;
        feature.settings.intensity = 2f;
        feature.settings.threshold = 0.5f;
        MakeCamera(64, 64);

        var commands = BloomCommands(pipeline).ToList();

        int Index(Func<RenderCommand, bool> test) => commands.FindIndex(c => test(c));
        var deltas = commands.Where(c => c.Kind == RenderCommandKind.SetGlobalFloat && Shader.PropertyName(c.NameId) == "_Delta").ToArray();
        Assert.Equal([1.5f, 0.25f], deltas.Select(d => d.Value.x));
        // 0.25 differs from the down rate 1.5 and the intensity 2, so the value alone finds the
        // second _Delta.
        var up = Index(c => c.Kind == RenderCommandKind.SetGlobalFloat && c.Value.x == 0.25f);
        // The up rate is set after the last step down and before the first step up.
        Assert.True(up > Index(c => c.Kind == RenderCommandKind.Blit && Shader.PropertyName(c.Target.NameId) == "_Bloom2"));
        Assert.True(up < Index(c => c.Kind == RenderCommandKind.Blit && Shader.PropertyName(c.Source.NameId) == "_Bloom2"));
        Assert.Equal(2f, commands.Single(c => c.Kind == RenderCommandKind.SetGlobalFloat && Shader.PropertyName(c.NameId) == "_Intensity").Value.x);
        // This checks only that the pass sends its own knee vector to the shader; the numbers in
        // it are tested separately below.
        Assert.Equal(feature.m_ScriptablePass!.GetSoftKneeFilters(),
            commands.Single(c => c.Kind == RenderCommandKind.SetGlobalVector && Shader.PropertyName(c.NameId) == "_Filters").Value);
        var source = commands.Single(c => c.Kind == RenderCommandKind.SetGlobalTexture && Shader.PropertyName(c.NameId) == "_SourceTex");
        Assert.Equal((RenderTargetIdentifier)RenderingData.CameraColorTexture, source.Target);
    }

    /// <summary>
    /// The second component is 3.1 times the threshold and the third 4.2 times, so 0.5 gives 1.55
    /// and 2.1. The zero and 1e30 rows show that the ratios hold at the extremes.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.1f, 4.2f)]
    [InlineData(0.5f, 1.55f, 2.1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e30f, 3.1e30f, 4.2e30f)]
    public void TheSoftKneeVectorAddsTheKneeAndEndsInNegativeZero(float threshold, float second, float third)
    {
        var pass = new CustomBloomPass("BloomEffectRender", new CustomBloomSettings { threshold = threshold });

        var filters = pass.GetSoftKneeFilters();

        Assert.Equal(threshold, filters.x);
        // The tolerance scales with the expected value: about 3.1e24 in the 1e30 row, and exactly
        // zero in the zero row.
        Assert.Equal(second, filters.y, second * 1e-6f);
        Assert.Equal(third, filters.z, third * 1e-6f);
        // (knee − float.MaxValue) × 4 overflows to −∞, so the last component is −0, not 0.25 / knee.
        Assert.Equal(0f, filters.w);
        // Equality treats 0 and −0 as the same number, so the sign needs a check of its own.
        Assert.True(float.IsNegative(filters.w));
    }

    [Fact]
    public void WithValidityOffThePassOnlyCopiesTheCameraColourIntoTheFinalTarget()
    {
        var (feature, pipeline) = Bloom();
        feature.settings.validity = false;
        MakeCamera(32, 32);

        var commands = BloomCommands(pipeline);

        // A single command also proves that no globals are set and no temporary target is
        // requested on this path.
        var copy = Assert.Single(commands);
        Assert.Equal(RenderCommandKind.Blit, copy.Kind);
        Assert.Equal((RenderTargetIdentifier)RenderingData.CameraColorTexture, copy.Source);
        Assert.Equal(RenderTargetIdentifier.CameraTarget, copy.Target);
        Assert.Null(copy.Material);
    }

    /// <summary>
    /// No level exists when the iteration is zero or negative, or when the screen itself already
    /// has a side below four, as with 3x64.
    /// </summary>
    [Theory]
    [InlineData(0, 64, 64)]
    [InlineData(-2, 64, 64)]
    [InlineData(3, 3, 64)]
    public void WithoutALevelNothingIsCombinedAndTheColourStands(int iteration, int width, int height)
    {
        RenderScreen.HeadlessSize = (width, height);
        var (feature, pipeline) = Bloom();
        feature.settings.iteration = iteration;
        MakeCamera(32, 32);

        // The pass must still be recorded, since BloomCommands throws when it is absent; it merely
        // draws nothing.
        var commands = BloomCommands(pipeline);

        Assert.DoesNotContain(commands, c => c.Kind is RenderCommandKind.Blit or RenderCommandKind.GetTemporaryRT);
        Assert.Equal(0, CommandBufferPool.outstanding);
    }

    [Fact]
    public void WithoutAMaterialEveryCameraWarnsEveryFrameAndNoPassRuns()
    {
        using var log = new LogLines();
        var feature = new CustomBloomPassFeature();
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        MakeCamera(16, 16);
        MakeCamera(16, 16);

        pipeline.RecordFrame();
        var frame = pipeline.RecordFrame();

        // Two cameras over two recorded frames make four warnings, so the message is not limited
        // to once per feature or per frame.
        Assert.Equal(4, log.Count("丢失blit材质"));
        Assert.All(frame, c => Assert.DoesNotContain(c.Passes, p => p.Pass.name == "BloomEffectRender"));
    }

    [Fact]
    public void SettingsChangesReachTheNextFrameButTheEventStaysUntilCreatedAgain()
    {
        RenderScreen.HeadlessSize = (256, 256);
        var (feature, pipeline) = Bloom();
        MakeCamera(32, 32);
        Assert.Equal(3, Levels(BloomCommands(pipeline)));

        feature.settings.iteration = 5;
        feature.settings.renderPassEvent = RenderPassEvent.BeforeRenderingOpaques;
        var frame = pipeline.RecordFrame().Single();
        var pass = frame.Passes.Single(p => p.Pass.name == "BloomEffectRender");
        // From 256x256 five levels end at 16x16, well above the minimum side, so the setting alone
        // decides the count.
        Assert.Equal(5, Levels(pass.Buffer.Commands));
        Assert.Equal(RenderPassEvent.AfterRenderingTransparents, pass.Pass.renderPassEvent);

        feature.settings.validity = false;
        Assert.Single(BloomCommands(pipeline));
        // The missing material is noticed on the next frame without Create: the pass is left out
        // altogether, unlike the validity switch, which keeps it with one copy.
        feature.settings.material = null;
        Assert.DoesNotContain(pipeline.RecordFrame().Single().Passes, p => p.Pass.name == "BloomEffectRender");

        feature.settings.material = new Material(BloomShaders.Shader);
        // Create builds the pass from the current settings, and that is when the event changed
        // earlier takes effect.
        feature.Create();
        Assert.Equal(RenderPassEvent.BeforeRenderingOpaques, feature.m_ScriptablePass!.renderPassEvent);

        // Counts chain levels by name prefix, which leaves the combine target's request out.
        static int Levels(IEnumerable<RenderCommand> commands) =>
            commands.Count(c => c.Kind == RenderCommandKind.GetTemporaryRT && Shader.PropertyName(c.NameId).StartsWith("_Bloom", StringComparison.Ordinal));
    }

    [Fact]
    public void ScriptsBuildTheFeatureAndPassAndChangeEverySetting()
    {
        using var vm = LuaMachines.Create();
        // The script edits the feature's own settings and leaves s untouched, so s still has the
        // defaults when the named pass is built from it. The event and the boolean go through
        // tostring because table.concat accepts only strings and numbers.
        var results = vm.DoString("""
            local s = CustomBloomSettings()
            local defaults = { s.renderPassEvent, s.validity, s.iteration, s.threshold, s.intensity, s.downRate, s.upRate }
            local f = CustomBloomPassFeature()
            f.settings.material = Material(BloomShaders.Shader)
            f.settings.iteration = 6
            f.settings.threshold = 0.8
            f.settings.intensity = 1.5
            f.settings.downRate = 2
            f.settings.upRate = 0.75
            f.settings.validity = false
            f.settings.renderPassEvent = 600
            f:Create()
            local p = CustomBloomPass("named", s)
            p:Setup(p.source, p.m_temporaryColorTexture)
            return f, p, table.concat({ tostring(defaults[1]), tostring(defaults[2]), defaults[3], defaults[4], defaults[5], defaults[6], defaults[7] }, ",")
            """);

        var feature = (CustomBloomPassFeature)results[0]!;
        var pass = (CustomBloomPass)results[1]!;
        Assert.Equal((6, 0.8f, 1.5f, 2f, 0.75f, false), (feature.settings.iteration, feature.settings.threshold, feature.settings.intensity,
            feature.settings.downRate, feature.settings.upRate, feature.settings.validity));
        // Feature and pass share one settings object, which is why edits reach the next frame
        // without Create.
        Assert.Same(feature.settings, feature.m_ScriptablePass!.settings);
        Assert.Equal((RenderPassEvent)600, feature.m_ScriptablePass.renderPassEvent);
        Assert.Equal("named", pass.m_ProfilerTag);
        // All ten level ids are there although s asks for three levels, so the ids do not depend
        // on the iteration. Slot ten stays zero.
        Assert.Equal(Shader.PropertyToID("_Bloom9"), pass.rts[9]);
        Assert.Equal(0, pass.rts[10]);
        Assert.Equal(default(RenderTargetIdentifier), pass.source);
        Assert.Equal(Shader.PropertyToID("temporaryColorTexture"), pass.destination.id);
        // The match ends at the threshold's first digit, so it does not depend on how the script
        // machine prints a whole float.
        Assert.Contains(",true,3,1", (string)results[2]!);
    }

    /// <summary>
    /// The caller may go on changing the returned feature's settings, except for the event, which
    /// is fixed when the pass is created.
    /// </summary>
    private (CustomBloomPassFeature Feature, RenderPipeline Pipeline) Bloom()
    {
        var feature = new CustomBloomPassFeature();
        feature.settings.material = new Material(BloomShaders.Shader);
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        return (feature, pipeline);
    }

    /// <summary>
    /// Each call records a new frame. Both Single calls throw unless there is exactly one camera
    /// and one bloom pass, so tests with two cameras read the frame themselves.
    /// </summary>
    private static IReadOnlyList<RenderCommand> BloomCommands(RenderPipeline pipeline) =>
        pipeline.RecordFrame().Single().Passes.Single(p => p.Pass.name == "BloomEffectRender").Buffer.Commands;

    private Camera MakeCamera(int width, int height)
    {
        var go = new GameObject("camera");
        // Registered before the component is added, so Dispose destroys the object even when a
        // later step throws.
        made.Add(go);
        var camera = go.AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(width, height, 24);
        camera.transform.position = new Vector3(0f, 0f, -10f);
        return camera;
    }
}
