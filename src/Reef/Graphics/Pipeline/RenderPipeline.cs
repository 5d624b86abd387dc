using Reef.Core;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// Renders the frame: per camera by ascending depth, the built-in passes (setup 0, opaques 250, transparents
/// 450, final blit 1000) and the passes of the features are sorted by event number and each records a command
/// buffer, which the GL device executes; then overlay canvases draw over the window. Recording needs no GPU.
/// </summary>
public sealed class RenderPipeline
{
    private readonly List<RenderFeature> features = [];
    private readonly List<RenderPass> builtin;
    private readonly RenderPassQueue queue = new();
    private readonly RenderingData data = new();
    private readonly Dictionary<RenderPass, CommandBuffer> buffers = new(ReferenceEqualityComparer.Instance);
    private readonly List<RecordedPass> recorded = [];
    private readonly List<Camera> cameras = [];
    private readonly List<SortEntry> sortScratch = [];
    private readonly RendererList overlayList = new("Overlay canvases");
    private readonly CommandBuffer overlayBuffer = new("Overlay UI");
    private readonly Comparison<SortEntry> backToFront = CompareBackToFront;
    private readonly Comparison<SortEntry> frontToBack = CompareFrontToBack;

    /// <summary>Makes a pipeline with the built-in passes and no features.</summary>
    public RenderPipeline()
    {
        var copy = new Material(Shader.Find("Hidden/Blit")!);
        var blended = new Material(Shader.Find("Hidden/BlitPremultiplied")!);
        builtin =
        [
            new SetupPass { IsBuiltin = true },
            new DrawRenderersPass("Opaques", RenderPassEvent.Opaques, d => d.opaque) { IsBuiltin = true },
            new DrawRenderersPass("Transparents", RenderPassEvent.Transparents, d => d.transparent) { IsBuiltin = true },
            new Light2DPass { IsBuiltin = true },
            new FinalBlitPass(copy, blended) { IsBuiltin = true },
        ];
    }

    /// <summary>The pipeline the engine renders with each frame.</summary>
    public static RenderPipeline current { get; set; } = new();

    /// <summary>The features, in the order they were added.</summary>
    public IReadOnlyList<RenderFeature> Features => features;

    /// <summary>Adds a feature (its <see cref="RenderFeature.Create"/> runs now).</summary>
    public void AddFeature(RenderFeature feature)
    {
        feature.Create();
        features.Add(feature);
    }

    /// <summary>Removes a feature; false when it was not there.</summary>
    public bool RemoveFeature(RenderFeature feature) => features.Remove(feature);

    /// <summary>Renders every enabled camera, then overlay canvases; without a GL device (headless) nothing is drawn.</summary>
    public void Render()
    {
        var device = GLDevice.Current;
        if (device is null) return;
        device.BeginFrameWork();
        try
        {
            Camera.CollectByDepth(cameras);
            foreach (var camera in cameras)
            {
                if (!camera.isActiveAndEnabled) continue;
                try
                {
                    foreach (var pass in Record(camera)) device.Execute(pass.Buffer, camera.targetTexture);
                }
                catch (Exception e)
                {
                    Debug.LogException("[RenderPipeline] camera " + camera.name + " failed:", e);
                }
            }
            RenderOverlay(device);
        }
        finally
        {
            device.EndFrameWork();
        }
    }

    /// <summary>Records (without executing) the passes of one camera's frame, in execution order.</summary>
    public IReadOnlyList<RecordedPass> Record(Camera camera)
    {
        Prepare(camera);
        queue.Clear();
        foreach (var pass in builtin) queue.EnqueuePass(pass);
        foreach (var feature in features)
        {
            if (!feature.isActive) continue;
            try
            {
                feature.AddRenderPasses(queue, data);
            }
            catch (Exception e)
            {
                Debug.LogException("[RenderPipeline] feature " + feature.name + " failed:", e);
            }
        }
        queue.Sort();
        recorded.Clear();
        foreach (var pass in queue.Passes)
        {
            if (!buffers.TryGetValue(pass, out var buffer)) buffers[pass] = buffer = new CommandBuffer(pass.name);
            buffer.Clear();
            try
            {
                pass.Execute(data, buffer);
            }
            catch (Exception e)
            {
                Debug.LogException("[RenderPipeline] pass " + pass.name + " failed:", e);
                buffer.Clear();
            }
            recorded.Add(new RecordedPass(pass, buffer));
        }
        return recorded;
    }

    private void Prepare(Camera camera)
    {
        data.camera = camera;
        data.pixelRect = camera.pixelRect;
        data.view = camera.worldToCameraMatrix;
        data.projection = camera.projectionMatrix;
        var mask = camera.cullingMask;
        var view = data.view;

        sortScratch.Clear();
        var seq = 0;
        foreach (var r in Renderer.All)
        {
            if (!r.isActiveAndEnabled || (mask & (1 << r.gameObject.layer)) == 0 || r.Queue >= RenderQueue.TransparentThreshold) continue;
            sortScratch.Add(new SortEntry(r, 0, 0, -view.MultiplyPoint3x4(r.transform.position).z, seq++));
        }
        sortScratch.Sort(frontToBack);
        Fill(data.opaque);

        sortScratch.Clear();
        foreach (var r in Renderer.All)
        {
            if (!r.isActiveAndEnabled || (mask & (1 << r.gameObject.layer)) == 0 || r.Queue < RenderQueue.TransparentThreshold) continue;
            sortScratch.Add(new SortEntry(r, r.sortingLayerValue, r.sortingOrder, -view.MultiplyPoint3x4(r.transform.position).z, seq++));
        }
        var (w, h) = camera.TargetSize;
        foreach (var canvas in CanvasRegistry.Canvases)
        {
            if (!canvas.Visible || canvas.IsOverlay || !ReferenceEquals(canvas.TargetCamera, camera)) continue;
            canvas.Prepare(camera, w, h);
            sortScratch.Add(new SortEntry(canvas, canvas.SortingLayerValue, canvas.SortingOrder, -view.MultiplyPoint3x4(canvas.Position).z, seq++));
        }
        sortScratch.Sort(backToFront);
        Fill(data.transparent);
    }

    private void RenderOverlay(GLDevice device)
    {
        sortScratch.Clear();
        var (w, h) = device.BackbufferSize;
        var seq = 0;
        foreach (var canvas in CanvasRegistry.Canvases)
        {
            if (!canvas.Visible || !canvas.IsOverlay) continue;
            canvas.Prepare(null, w, h);
            sortScratch.Add(new SortEntry(canvas, canvas.SortingLayerValue, canvas.SortingOrder, 0f, seq++));
        }
        if (sortScratch.Count == 0) return;
        sortScratch.Sort(backToFront);
        Fill(overlayList);
        overlayBuffer.Clear();
        overlayBuffer.SetRenderTarget(RenderTargetIdentifier.CameraTarget);
        overlayBuffer.SetViewProjectionMatrices(Matrix4x4.identity, Matrix4x4.Ortho(0f, w, 0f, h, -1000f, 1000f));
        overlayBuffer.DrawRenderers(overlayList);
        device.Execute(overlayBuffer, null);
    }

    private void Fill(RendererList list)
    {
        list.Clear();
        foreach (var entry in sortScratch) list.Add(entry.Item);
    }

    private static int CompareBackToFront(SortEntry a, SortEntry b)
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private static int CompareFrontToBack(SortEntry a, SortEntry b)
    {
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private readonly record struct SortEntry(IRenderable Item, int Layer, int Order, float Distance, int Sequence);
}
