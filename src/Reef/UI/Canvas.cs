using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.UI;

/// <summary>
/// The root of a UI tree. Before drawing, a root canvas sizes its rect transform to its target divided by the
/// scale factor (from the reference resolution when one is set) and places it over the window or in front of
/// its camera; then it draws its graphics in hierarchy order. Nested canvases draw with their root.
/// </summary>
public class Canvas : Behaviour, ICanvasDrawable
{
    /// <summary>Where the canvas draws.</summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of camera and world modes; camera mode without one draws as an overlay.</summary>
    public Camera? worldCamera;

    /// <summary>Distance of the canvas plane from its camera in camera mode.</summary>
    public float planeDistance = 100f;

    /// <summary>The sorting layer by name.</summary>
    public string sortingLayerName = "Default";

    /// <summary>Order among canvases and renderers of its layer.</summary>
    public int sortingOrder;

    /// <summary>The resolution the UI was laid out for; zero keeps a scale factor of 1 (or <see cref="constantScaleFactor"/>).</summary>
    public Vector2 referenceResolution;

    /// <summary>With a reference resolution: 0 matches the width, 1 the height, between blends them logarithmically.</summary>
    public float matchWidthOrHeight;

    /// <summary>The scale factor used when no reference resolution is set.</summary>
    public float constantScaleFactor = 1f;

    /// <summary>Target pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>Whether no canvas is above this one.</summary>
    public bool isRootCanvas => transform.parent is null || transform.parent.GetComponentInParent<Canvas>() is null;

    bool ICanvasDrawable.Visible => isActiveAndEnabled && isRootCanvas;

    bool ICanvasDrawable.IsOverlay => renderMode == RenderMode.ScreenSpaceOverlay || worldCamera is null;

    Camera? ICanvasDrawable.TargetCamera => renderMode == RenderMode.ScreenSpaceOverlay ? null : worldCamera;

    int ICanvasDrawable.SortingLayerValue => SortingLayer.GetLayerValueFromName(sortingLayerName);

    int ICanvasDrawable.SortingOrder => sortingOrder;

    Vector3 ICanvasDrawable.Position => transform.position;

    /// <summary>The scale factor for a target of the given pixel size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (referenceResolution.x <= 0 || referenceResolution.y <= 0) return constantScaleFactor > 0 ? constantScaleFactor : 1f;
        var logW = MathF.Log2(width / referenceResolution.x);
        var logH = MathF.Log2(height / referenceResolution.y);
        return MathF.Pow(2f, Mathf.Lerp(logW, logH, Mathf.Clamp01(matchWidthOrHeight)));
    }

    /// <summary>Lays the root out for a target of the given size (and camera in camera mode).</summary>
    public void Layout(Camera? camera, int width, int height)
    {
        if (transform is not RectTransform rt) return;
        if (renderMode == RenderMode.WorldSpace && camera is not null)
        {
            scaleFactor = 1f;
            return;
        }
        var s = ScaleFor(width, height);
        scaleFactor = s;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(width / s, height / s);
        if (camera is null)
        {
            rt.localScale = new Vector3(s, s, 1f);
            rt.SetPositionAndRotation(new Vector3(width * 0.5f, height * 0.5f, 0f), Quaternion.identity);
            return;
        }
        // The canvas covers the camera's viewport, not the whole target: the viewport is its screen, for the
        // scale factor too, and the camera's visible height spans the viewport's pixels.
        var viewport = camera.pixelRect;
        s = ScaleFor(Math.Max(1, (int)MathF.Round(viewport.width)), Math.Max(1, (int)MathF.Round(viewport.height)));
        scaleFactor = s;
        var distance = Mathf.Clamp(planeDistance, camera.nearClipPlane, camera.farClipPlane);
        var visibleHeight = camera.orthographic
            ? 2f * camera.orthographicSize
            : 2f * distance * MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        var unit = visibleHeight / (Math.Max(1f, viewport.height) / s);
        rt.sizeDelta = new Vector2(viewport.width / s, viewport.height / s);
        rt.localScale = new Vector3(unit, unit, unit);
        var cam = camera.transform;
        rt.SetPositionAndRotation(cam.position + cam.forward * distance, cam.rotation);
    }

    void ICanvasDrawable.Prepare(Camera? camera, int width, int height) => Layout(camera, width, height);

    void IRenderable.Render(GLDevice device) => DrawTree(device, transform);

    private void DrawTree(GLDevice device, Transform node)
    {
        var go = node.gameObject;
        if (!go.activeInHierarchy) return;
        var graphic = go.GetComponent<Graphic>();
        if (graphic is not null && graphic.enabled)
        {
            try
            {
                graphic.Draw(device, scaleFactor);
            }
            catch (Exception e)
            {
                Debug.LogException("[Canvas] drawing " + go.name + " failed:", e);
            }
        }
        for (var i = 0; i < node.childCount; i++) DrawTree(device, node.GetChild(i));
    }

    /// <inheritdoc />
    protected override void OnEnable() => CanvasRegistry.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => CanvasRegistry.Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => CanvasRegistry.Remove(this);
}
