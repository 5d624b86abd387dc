using System.Runtime.CompilerServices;
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// Renders the frame. Per base camera by ascending depth, the base camera and then the overlay cameras of its stack
/// draw into one colour target, with one final blit to the base camera's target at the end of the stack; overlay
/// cameras outside any stack do not render. For each camera the volumes are blended, the built-in passes (setup 0,
/// opaques 250, depth copy 300 when asked for, transparents 450, final blit 1000) and the features' passes are
/// sorted by event number, and each records commands that the GL device executes; then overlay canvases draw over
/// the window. Recording needs no GPU. The chromatic aberration step (550) is recorded only while a volume switches it on.
/// </summary>
public sealed class RenderPipeline
{
    static RenderPipeline() => StaticState.Register(typeof(RenderPipeline), ResetForTests);

    private static RenderPipeline? active;
    private readonly List<RenderFeature> features = [];
    private readonly List<RenderPass> builtin;
    private readonly DepthCopyPass depthCopy = new() { IsBuiltin = true };
    private readonly RenderPassQueue queue = new();
    private readonly RenderingData data = new();
    private readonly Dictionary<RenderPass, CommandBuffer> buffers = new(ReferenceEqualityComparer.Instance);
    private readonly List<RecordedPass> recorded = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Camera> stack = [];
    private readonly List<SortEntry> sortScratch = [];
    private readonly RendererList overlayList = new("Overlay canvases");
    private readonly CommandBuffer overlayBuffer = new("Overlay UI");
    private readonly ScriptableRenderContext context = new(new CommandBuffer());
    private readonly ConditionalWeakTable<Camera, VolumeStack> volumeStacks = new();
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
            new ChromaticAberrationPass(new Material(Shader.Find("Hidden/Reef/ChromaticAberration")!)) { IsBuiltin = true },
            new FinalBlitPass(copy, blended) { IsBuiltin = true },
        ];
    }

    /// <summary>Makes a pipeline running an asset's default renderer; each of its features is created now.</summary>
    public RenderPipeline(RenderPipelineAsset asset) : this()
    {
        this.asset = asset;
        intermediateTexture = asset.intermediateTexture;
        var renderer = asset.defaultRenderer;
        if (renderer is null) return;
        foreach (var feature in renderer.rendererFeatures)
        {
            if (feature is not null) AddFeature(feature);
        }
    }

    /// <summary>
    /// The pipeline the engine renders with each frame: the one built from the asset in effect (quality level, else
    /// graphics settings), or a plain pipeline without features when no asset is set.
    /// </summary>
    public static RenderPipeline current
    {
        get => active ??= GraphicsSettings.currentRenderPipeline is { } a ? new RenderPipeline(a) : new RenderPipeline();
        set => active = value;
    }

    /// <summary>When stacks draw through the intermediate colour target (the asset's setting when built from one).</summary>
    public IntermediateTextureMode intermediateTexture { get; set; }

    /// <summary>The asset this pipeline was built from, or null.</summary>
    public RenderPipelineAsset? asset { get; }

    /// <summary>The features, in the order they were added.</summary>
    public IReadOnlyList<RenderFeature> Features => features;

    /// <summary>Adds a feature (its <see cref="RenderFeature.Create"/> runs now).</summary>
    public void AddFeature(RenderFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        try
        {
            feature.Create();
        }
        catch (Exception e)
        {
            Debug.LogException("[RenderPipeline] feature " + feature.name + " failed to create:", e);
        }
        features.Add(feature);
    }

    /// <summary>Removes a feature; false when it was not there.</summary>
    public bool RemoveFeature(RenderFeature feature) => features.Remove(feature);

    /// <summary>Renders every base camera with its stack, then overlay canvases; without a GL device (headless) nothing is drawn.</summary>
    public void Render()
    {
        var device = GLDevice.Current;
        if (device is null) return;
        device.BeginFrameWork();
        try
        {
            RenderCameras(device, null);
            RenderOverlay(device);
        }
        finally
        {
            device.EndFrameWork();
        }
    }

    /// <summary>Records (without executing) every camera's frame as <see cref="Render"/> would, each with copies of its buffers.</summary>
    public IReadOnlyList<RecordedCamera> RecordFrame()
    {
        var frame = new List<RecordedCamera>();
        RenderCameras(null, frame);
        return frame;
    }

    /// <summary>Records (without executing) the passes of one camera rendered as a base camera without a stack, in execution order.</summary>
    public IReadOnlyList<RecordedPass> Record(Camera camera)
    {
        stack.Clear();
        stack.Add(camera);
        return Record(camera, camera, true, true, NeedsIntermediate(camera, stack));
    }

    /// <summary>The base camera's stack as it renders: the base, then its enabled overlay cameras in stack order.</summary>
    public static void CollectStack(Camera baseCamera, List<Camera> result)
    {
        result.Clear();
        result.Add(baseCamera);
        var data = baseCamera.GetComponent<CameraRenderData>();
        if (data is null) return;
        foreach (var overlay in data.cameraStack)
        {
            if (overlay is null || overlay.IsDestroyed || !overlay.isActiveAndEnabled || ReferenceEquals(overlay, baseCamera)) continue;
            if (overlay.GetComponent<CameraRenderData>()?.renderType != CameraRenderType.Overlay) continue;
            if (!result.Contains(overlay)) result.Add(overlay);
        }
    }

    internal static void Rebuild() => active = null;

    private void RenderCameras(GLDevice? device, List<RecordedCamera>? frame)
    {
        Camera.CollectByDepth(cameras);
        foreach (var camera in cameras)
        {
            if (!camera.isActiveAndEnabled) continue;
            if (camera.GetComponent<CameraRenderData>()?.renderType == CameraRenderType.Overlay) continue;
            CollectStack(camera, stack);
            var intermediate = NeedsIntermediate(camera, stack);
            for (var i = 0; i < stack.Count; i++)
            {
                var member = stack[i];
                try
                {
                    var passes = Record(member, camera, i == 0, i == stack.Count - 1, intermediate);
                    if (device is not null)
                    {
                        foreach (var pass in passes) device.Execute(pass.Buffer, camera.targetTexture);
                    }
                    frame?.Add(new RecordedCamera(member, camera, passes.Select(p => new RecordedPass(p.Pass, Copy(p.Buffer))).ToArray()));
                }
                catch (Exception e)
                {
                    Debug.LogException("[RenderPipeline] camera " + member.name + " failed:", e);
                }
            }
        }
    }

    private static CommandBuffer Copy(CommandBuffer source)
    {
        var copy = new CommandBuffer(source.name);
        copy.AddRange(source);
        return copy;
    }

    // Drawing straight into the target saves a colour target, its clear and the final blit per stack; anything that reads
    // or post-processes the camera colour needs the intermediate.
    private bool NeedsIntermediate(Camera baseCamera, List<Camera> members)
    {
        if (intermediateTexture == IntermediateTextureMode.Always || baseCamera.allowHDR || (asset?.supportsCameraDepthTexture ?? false)) return true;
        if (baseCamera.targetTexture is { } target && (target.depth <= 0 || target.format == RenderTextureFormat.Depth)) return true;
        foreach (var feature in features)
        {
            if (feature.isActive) return true;
        }
        foreach (var member in members)
        {
            if (member.GetComponent<CameraRenderData>()?.requiresDepthTexture ?? false) return true;
        }
        return ChromaticAberrationPass.AnyVolumeAsks();
    }

    private IReadOnlyList<RecordedPass> Record(Camera camera, Camera baseCamera, bool first, bool last, bool intermediate)
    {
        Prepare(camera, baseCamera, first, last);
        data.usesIntermediateTexture = intermediate;
        var volumeStack = volumeStacks.GetValue(camera, static _ => VolumeManager.instance.CreateStack());
        VolumeManager.instance.Update(volumeStack, camera.transform, -1);
        VolumeManager.instance.stack = volumeStack;
        data.volumeStack = volumeStack;

        queue.Clear();
        var lights2D = Light2DPass.AnyToDraw();
        foreach (var pass in builtin)
        {
            // A frame without 2D lights records no empty light pass.
            if (pass is Light2DPass && !lights2D) continue;
            // Post-processing is recorded only while a volume switches an effect on.
            if (pass is ChromaticAberrationPass && !ChromaticAberrationPass.IsActive(data)) continue;
            queue.EnqueuePass(pass);
        }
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
        var needsDepth = (asset?.supportsCameraDepthTexture ?? false) || (camera.GetComponent<CameraRenderData>()?.requiresDepthTexture ?? false);
        foreach (var pass in queue.Passes) needsDepth |= (pass.input & RenderPassInput.Depth) != 0;
        data.requiresDepthTexture = needsDepth;
        if (needsDepth) queue.EnqueuePass(depthCopy);
        queue.Sort();
        recorded.Clear();
        foreach (var pass in queue.Passes)
        {
            if (!buffers.TryGetValue(pass, out var buffer)) buffers[pass] = buffer = new CommandBuffer(pass.name);
            buffer.Clear();
            context.Recorded = buffer;
            try
            {
                pass.Execute(context, data);
            }
            catch (Exception e)
            {
                Debug.LogException("[RenderPipeline] pass " + pass.name + " failed:", e);
                buffer.Clear();
            }
            recorded.Add(new RecordedPass(pass, buffer));
        }
        camera.previousViewProjectionMatrix = GL.GetGPUProjectionMatrix(data.projection, true) * data.view;
        return recorded;
    }

    private void Prepare(Camera camera, Camera baseCamera, bool first, bool last)
    {
        data.camera = camera;
        data.baseCamera = baseCamera;
        data.isFirstInStack = first;
        data.isLastInStack = last;
        data.isHdrEnabled = baseCamera.allowHDR;
        // Overlay cameras draw into their base camera's viewport.
        data.pixelRect = baseCamera.pixelRect;
        data.view = camera.worldToCameraMatrix;
        data.projection = camera.projectionMatrix;
        data.ClearCulled();
        var mask = camera.cullingMask;
        var view = data.view;

        sortScratch.Clear();
        var seq = 0;
        foreach (var r in Renderer.All)
        {
            if (!r.isActiveAndEnabled || (mask & (1 << r.gameObject.layer)) == 0) continue;
            var queueValue = r.Queue;
            var distance = -view.MultiplyPoint3x4(r.transform.position).z;
            var material = r.sharedMaterial;
            data.AddCulled(new CulledRenderer(r, r, queueValue, r.sortingLayerValue, r.sortingOrder, distance, seq,
                material is null ? 0 : RuntimeHelpers.GetHashCode(material)));
            if (queueValue < RenderQueue.TransparentThreshold) sortScratch.Add(new SortEntry(r, 0, 0, distance, seq));
            seq++;
        }
        sortScratch.Sort(frontToBack);
        Fill(data.opaque);

        sortScratch.Clear();
        foreach (var entry in data.Culled)
        {
            if (entry.Queue < RenderQueue.TransparentThreshold) continue;
            sortScratch.Add(new SortEntry(entry.Item, entry.Layer, entry.Order, entry.Distance, entry.Sequence));
        }
        var (w, h) = baseCamera.TargetSize;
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

    /// <summary>Returns the pipeline state of a fresh process (tests): settings, lights, keywords, volumes, pools.</summary>
    internal static void ResetForTests()
    {
        GraphicsSettings.Reset();
        QualitySettings.Reset();
        active = null;
        // Objects a test left behind are gone to a fresh engine; their renderers and canvases must not draw any more.
        Renderer.ResetAll();
        CanvasRegistry.Canvases.Clear();
        Light.ResetAll();
        RenderSettings.Reset();
        Shader.ResetGlobalKeywords();
        VolumeManager.Reset();
        CommandBufferPool.Reset();
    }

    private readonly record struct SortEntry(IRenderable Item, int Layer, int Order, float Distance, int Sequence);
}
