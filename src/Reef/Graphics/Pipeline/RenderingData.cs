using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// What the passes of one camera's frame share: the camera and its place in its base camera's stack, its target's
/// shape and viewport, matrices, and the culled renderers (sorted lists for the built-in passes, and the whole
/// set for filtered draws).
/// </summary>
public sealed class RenderingData
{
    private readonly List<CulledRenderer> culled = [];
    private readonly List<RendererList> selections = [];
    private readonly List<CulledRenderer> selectScratch = [];
    private int selectionsUsed;

    /// <summary>The property id of the camera colour target, "_CameraColorTexture".</summary>
    public static int CameraColorTexture => ShaderProperty.CameraColorTexture;

    /// <summary>The property id of the camera depth copy, "_CameraDepthTexture".</summary>
    public static int CameraDepthTexture => ShaderProperty.CameraDepthTexture;

    /// <summary>The camera being rendered.</summary>
    public Camera camera { get; internal set; } = null!;

    /// <summary>The base camera whose target this camera draws into (the camera itself unless it is an overlay).</summary>
    public Camera baseCamera { get; internal set; } = null!;

    /// <summary>What the camera is for.</summary>
    public CameraType cameraType => camera.cameraType;

    /// <summary>Whether the camera is an editor scene view.</summary>
    public bool isSceneViewCamera => camera.cameraType == CameraType.SceneView;

    /// <summary>Whether this camera starts its stack (it makes and clears the colour target).</summary>
    public bool isFirstInStack { get; internal set; } = true;

    /// <summary>Whether this camera ends its stack (its final blit writes the camera target).</summary>
    public bool isLastInStack { get; internal set; } = true;

    /// <summary>
    /// Whether the stack draws into "_CameraColorTexture" and blits it to the target at the end (true), or straight into
    /// the base camera's target at its viewport (false: then "_CameraColorTexture" does not exist).
    /// </summary>
    public bool usesIntermediateTexture { get; internal set; } = true;

    /// <summary>Whether the colour target is 16-bit float (the base camera allows HDR).</summary>
    public bool isHdrEnabled { get; internal set; }

    /// <summary>The camera's viewport in pixels of its target.</summary>
    public Rect pixelRect { get; internal set; }

    /// <summary>The width of the camera colour target (the viewport's width).</summary>
    public int width => Math.Max(1, (int)MathF.Round(pixelRect.width));

    /// <summary>The height of the camera colour target (the viewport's height).</summary>
    public int height => Math.Max(1, (int)MathF.Round(pixelRect.height));

    /// <summary>The shape of the camera colour target: viewport size, colour format, 24 depth bits.</summary>
    public RenderTextureDescriptor cameraTargetDescriptor =>
        new(width, height, isHdrEnabled ? RenderTextureFormat.DefaultHDR : RenderTextureFormat.ARGB32, 24);

    /// <summary>World to camera (view) matrix.</summary>
    public Matrix4x4 view { get; internal set; }

    /// <summary>Camera to clip (projection) matrix, as the camera gives it (custom or computed; not jittered).</summary>
    public Matrix4x4 projection { get; internal set; }

    /// <summary>Whether passes need "_CameraDepthTexture" this frame (the pipeline then copies depth after opaques).</summary>
    public bool requiresDepthTexture { get; internal set; }

    /// <summary>The volume values blended for this camera this frame.</summary>
    public VolumeStack? volumeStack { get; internal set; }

    /// <summary>Opaque renderers, front to back.</summary>
    public RendererList opaque { get; } = new("Opaques");

    /// <summary>Transparent renderers and camera canvases, back to front in sorting layer and order.</summary>
    public RendererList transparent { get; } = new("Transparents");

    internal void ClearCulled()
    {
        culled.Clear();
        selectionsUsed = 0;
    }

    internal void AddCulled(in CulledRenderer entry) => culled.Add(entry);

    internal List<CulledRenderer> Culled => culled;

    /// <summary>The culled renderers that the settings take, in their order (a list reused within the camera's frame).</summary>
    public RendererList Select(DrawingSettings drawing, FilteringSettings filtering)
    {
        if (selectionsUsed == selections.Count) selections.Add(new RendererList("Filtered"));
        var list = selections[selectionsUsed++];
        list.Clear();
        selectScratch.Clear();
        var tag = drawing.passTag;
        foreach (var entry in culled)
        {
            if (entry.Renderer is not { } r) continue;
            if (!filtering.renderQueueRange.Contains(entry.Queue) || (filtering.layerMask & (1 << r.gameObject.layer)) == 0) continue;
            if ((filtering.renderingLayerMask & 1u) == 0) continue;
            var material = r.sharedMaterial;
            if (!string.IsNullOrEmpty(tag) && (material is null || material.shader.FindPassByLightMode(tag) < 0)) continue;
            selectScratch.Add(entry);
        }
        var criteria = drawing.sortingCriteria;
        if (criteria != SortingCriteria.None) selectScratch.Sort((a, b) => Compare(a, b, criteria));
        foreach (var entry in selectScratch) list.Add(entry.Item);
        return list;
    }

    private static int Compare(in CulledRenderer a, in CulledRenderer b, SortingCriteria criteria)
    {
        int c;
        if ((criteria & SortingCriteria.SortingLayer) != 0)
        {
            c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
        }
        if ((criteria & SortingCriteria.RenderQueue) != 0)
        {
            c = a.Queue.CompareTo(b.Queue);
            if (c != 0) return c;
        }
        if ((criteria & SortingCriteria.BackToFront) != 0)
        {
            c = b.Distance.CompareTo(a.Distance);
            if (c != 0) return c;
        }
        else if ((criteria & SortingCriteria.QuietFrontToBack) != 0)
        {
            c = a.Distance.CompareTo(b.Distance);
            if (c != 0) return c;
        }
        if ((criteria & SortingCriteria.OptimizeStateChanges) != 0)
        {
            c = a.MaterialKey.CompareTo(b.MaterialKey);
            if (c != 0) return c;
        }
        return a.Sequence.CompareTo(b.Sequence);
    }
}

/// <summary>One renderer the camera sees, with what sorting needs.</summary>
internal readonly record struct CulledRenderer(IRenderable Item, Renderer? Renderer, int Queue, int Layer, int Order, float Distance, int Sequence, int MaterialKey);
