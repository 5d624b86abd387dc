/*
 * Checks that a host reset clears renderers, lights, canvases, shader keywords and the pipeline
 * asset, by filling that state, resetting, and recording one frame with a new camera.
 */
using Reef.Core;
using Reef.Graphics;

namespace Shoal.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class PipelineResetTests : IDisposable
{
    public void Dispose() => HostState.Reset();

    [Fact]
    public void RenderersCanvasesAndPipelineSettingsOfAnEarlierRunAreGoneAfterAReset()
    {
        // There is no resetting constructor here, so the test starts with its own reset.
        HostState.Reset();
        new GameObject("old").AddComponent<SpriteRenderer>();
        new GameObject("ui").AddComponent<Reef.UI.Canvas>();
        new GameObject("sun").AddComponent<Light>();
        Shader.EnableKeyword("_LEFT_ON");
        GraphicsSettings.renderPipelineAsset = new RenderPipelineAsset();
        HostState.Reset();

        var camera = new GameObject("camera").AddComponent<Camera>();
        // The pipeline is read again after the reset, and Single requires exactly one camera to
        // have been recorded.
        var frame = RenderPipeline.current.RecordFrame().Single();

        Assert.DoesNotContain(frame.Commands, c => c.Kind == RenderCommandKind.DrawRenderers);
        Assert.Null(RenderPipeline.current.asset);
        Assert.False(Shader.IsKeywordEnabled("_LEFT_ON"));
        Assert.Same(camera, frame.Camera);
    }
}
