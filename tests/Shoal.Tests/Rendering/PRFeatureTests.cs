/*
 * Checks the planar reflection feature by recording frames and reading the resulting command
 * lists, so nothing is drawn. Each test builds a pipeline, adds the feature and, through
 * MakeCamera, cameras with render targets of known size; RecordFrame then returns one entry per
 * camera with its passes and their buffers. The feature's settings and its pass are separate:
 * Create copies the shader and event into the pass, so the order of changing settings and calling
 * Create matters. One case drives the same settings from Lua.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering;

/// <summary>The planar reflection feature's recorded commands, without a GPU.</summary>
[Collection(EngineCollection.Name)]
public sealed class PRFeatureTests : IDisposable
{
    /// <summary>
    /// Cameras from MakeCamera are kept here so that Dispose can destroy them before the host state
    /// is reset.
    /// </summary>
    private readonly List<GameObject> made = [];

    public PRFeatureTests() => HostState.Reset();

    public void Dispose()
    {
        foreach (var go in made) Reef.Core.Object.DestroyImmediate(go);
        HostState.Reset();
    }

    [Fact]
    public void WithoutAComputeShaderEveryCameraLogsEveryFrameAndNoPassRuns()
    {
        using var log = new LogLines();
        var feature = new PRFeature();
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        MakeCamera("a", 64, 64);
        MakeCamera("b", 64, 64);

        pipeline.RecordFrame();
        var frame = pipeline.RecordFrame();

        // Two cameras over two frames give four messages: the warning is repeated per camera and
        // per frame.
        Assert.Equal(4, log.Count("ComputeShader missing!!"));
        Assert.All(frame, c => Assert.DoesNotContain(c.Passes, p => p.Pass.name == "PR"));
    }

    /// <summary>
    /// Group counts are the target size divided by eight and rounded down: 70 gives 8, 13 gives 1,
    /// and 7 gives 0.
    /// </summary>
    [Theory]
    [InlineData(64, 48, 8, 6)]
    [InlineData(70, 13, 8, 1)]
    [InlineData(7, 100, 0, 12)]
    public void ThePassDispatchesKernelOneThenZeroOverEightPixelGroups(int width, int height, int groupsX, int groupsY)
    {
        var feature = new PRFeature();
        // The settings are filled before AddFeature, because the pass uses the shader it received
        // when the feature was created.
        feature.mysetting.CS = ReflectionShaders.Compute;
        feature.mysetting.Position = new Vector3(1f, 2f, 3f);
        feature.mysetting.Normal = new Vector3(0f, 5f, 0f);
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        var camera = MakeCamera("cam", width, height);

        var frame = pipeline.RecordFrame().Single();
        var names = frame.Passes.Select(p => p.Pass.name).ToArray();
        var commands = frame.Passes.Single(p => p.Pass.name == "PR").Buffer.Commands;

        // The reflection reads the camera depth, so the pipeline copies it after opaques.
        Assert.True(Array.IndexOf(names, "CopyDepth") < Array.IndexOf(names, "PR"));
        var temp1 = Shader.PropertyToID("temp1");
        // The position of these commands matters: the target must exist before it is published or
        // written, so it is requested first and released last.
        var get = commands[0];
        Assert.Equal(RenderCommandKind.GetTemporaryRT, get.Kind);
        Assert.Equal(temp1, get.NameId);
        Assert.Equal((width, height), (get.Descriptor.width, get.Descriptor.height));
        Assert.Equal(RenderTextureFormat.ARGB32, get.Descriptor.colorFormat);
        // A compute shader can write to a texture only if random write is enabled on it.
        Assert.True(get.Descriptor.enableRandomWrite);
        Assert.Equal(RenderCommandKind.SetGlobalTexture, commands[1].Kind);
        Assert.Equal(temp1, commands[1].NameId);
        var dispatches = commands.Where(c => c.Kind == RenderCommandKind.DispatchCompute).ToArray();
        // Kernel 1 is dispatched before kernel 0, and both write the same _Result texture, so
        // swapping them would change the picture.
        Assert.Equal([1, 0], dispatches.Select(d => d.Kernel));
        Assert.All(dispatches, d => Assert.Equal((groupsX, groupsY, 1), d.ThreadGroups));
        Assert.Equal(RenderCommandKind.ReleaseTemporaryRT, commands[^1].Kind);

        // Bindings are listed in recorded order, with kernel 0's before kernel 1's although the
        // dispatches run the other way round. Only kernel 0 reads the camera's colour and depth.
        var textures = commands.Where(c => c.Kind == RenderCommandKind.SetComputeTexture).Select(c => (c.Kernel, Shader.PropertyName(c.NameId), c.Target)).ToArray();
        Assert.Equal(
            [
                (0, "_Result", (RenderTargetIdentifier)temp1), (0, "_Sour", (RenderTargetIdentifier)RenderingData.CameraColorTexture),
                (0, "_Depth", (RenderTargetIdentifier)RenderingData.CameraDepthTexture), (1, "_Result", (RenderTargetIdentifier)temp1),
            ],
            textures);
        // Single also proves that the parameter is set exactly once per frame.
        Vector4 VectorOf(string name) => commands.Single(c => c.Kind == RenderCommandKind.SetComputeVector && c.NameId == Shader.PropertyToID(name)).Value;
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), VectorOf("_Position"));
        // The normal (0, 5, 0) from the settings must arrive with length one.
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), VectorOf("_Normal"));
        // A float parameter is recorded in the x component of the command's vector value.
        float FloatOf(string name) => commands.Single(c => c.Kind == RenderCommandKind.SetComputeFloat && c.NameId == Shader.PropertyToID(name)).Value.x;
        Assert.Equal(width, FloatOf("_Width"));
        Assert.Equal(height, FloatOf("_Height"));
        var vp = commands.Single(c => c.Kind == RenderCommandKind.SetComputeMatrix && c.NameId == Shader.PropertyToID("_VP")).View;
        // Projection times view, in that order, takes world positions to clip space; the inverse
        // checked below takes them back.
        var expected = GL.GetGPUProjectionMatrix(camera.projectionMatrix, false) * camera.worldToCameraMatrix;
        Assert.Equal(expected, vp);
        var inverse = commands.Single(c => c.Kind == RenderCommandKind.SetComputeMatrix && c.NameId == Shader.PropertyToID("_InverseVP")).View;
        Assert.Equal(expected.inverse, inverse);
    }

    [Fact]
    public void AZeroNormalIsPublishedAsZeroAndCreateCopiesTheShaderAndEvent()
    {
        // The normal is never set in this test, so it stays zero, and normalising it must give
        // zero and not NaN.
        var feature = new PRFeature();
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        MakeCamera("cam", 32, 32);
        using var log = new LogLines();

        // The shader arrives after Create: the feature enqueues, the pass records nothing.
        feature.mysetting.CS = ReflectionShaders.Compute;
        var late = pipeline.RecordFrame().Single().Passes.Single(p => p.Pass.name == "PR");
        Assert.Empty(late.Buffer.Commands);
        // The missing shader check reads the settings, which now hold one, while the pass still
        // works from its older, empty copy.
        Assert.Equal(0, log.Count("ComputeShader missing!!"));

        feature.mysetting.Event = RenderPassEvent.BeforeRenderingOpaques;
        // Changing the setting alone leaves the existing pass at its old event; only the Create
        // call below carries it over.
        Assert.Equal(RenderPassEvent.AfterRenderingTransparents, feature.m_ScriptablePass!.renderPassEvent);
        feature.Create();
        var frame = pipeline.RecordFrame().Single();
        var pass = frame.Passes.Single(p => p.Pass.name == "PR");
        Assert.Equal(RenderPassEvent.BeforeRenderingOpaques, pass.Pass.renderPassEvent);
        var normal = pass.Buffer.Commands.Single(c => c.Kind == RenderCommandKind.SetComputeVector && c.NameId == Shader.PropertyToID("_Normal"));
        Assert.Equal(Vector4.zero, normal.Value);
    }

    [Fact]
    public void ScriptsChangeTheReflectionThroughTheSettingsFields()
    {
        using var vm = LuaMachines.Create();
        // The script assigns the settings object before calling Create, so the event 600 has to
        // pass from a Lua number to the enum and on into the pass.
        var feature = (PRFeature)vm.DoString("""
            local f = PRFeature()
            local s = PRFeature.setting()
            s.Normal = Vector3(0, 1, 0)
            s.Position = Vector3(0, -1, 0)
            s.Event = 600
            f.mysetting = s
            f:Create()
            return f
            """)[0]!;

        Assert.Equal(new Vector3(0f, 1f, 0f), feature.mysetting.Normal);
        Assert.Equal((RenderPassEvent)600, feature.m_ScriptablePass!.renderPassEvent);
    }

    /// <summary>
    /// Gives each camera its own target, so the recorded sizes come from the test and not from a
    /// window.
    /// </summary>
    private Camera MakeCamera(string name, int width, int height)
    {
        var go = new GameObject(name);
        made.Add(go);
        var camera = go.AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(width, height, 24);
        camera.transform.position = new Vector3(0f, 0f, -10f);
        return camera;
    }
}
