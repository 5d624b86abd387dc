using Reef.Graphics;
using Reef.UI;

namespace Reef.Events;

/// <summary>Finds the UI graphics of its canvas under the pointer, topmost first; put it on the canvas's object.</summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    /// <summary>Whether graphics with <see cref="Graphic.raycastTarget"/> off are passed over (always; kept for scenes).</summary>
    public bool ignoreReversedGraphics = true;

    private Canvas? Canvas => GetComponent<Canvas>();

    /// <inheritdoc />
    public override Camera? eventCamera => Canvas is { renderMode: not RenderMode.ScreenSpaceOverlay } c ? c.worldCamera : null;

    /// <inheritdoc />
    public override int sortOrderPriority => Canvas is { renderMode: RenderMode.ScreenSpaceOverlay } c ? c.sortingOrder : base.sortOrderPriority;

    /// <inheritdoc />
    public override int renderOrderPriority => Canvas is { renderMode: RenderMode.ScreenSpaceOverlay } ? int.MaxValue : base.renderOrderPriority;

    /// <inheritdoc />
    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.isActiveAndEnabled) return;
        var camera = eventCamera;
        if (camera is not null && !ScreenRay(camera, eventData.position, out _, out _)) return;
        // The pipeline lays canvases out as it draws; a pointer may come before the first frame is drawn.
        if (canvas.isRootCanvas)
        {
            var (w, h) = camera is not null ? camera.TargetSize : (RenderScreen.width, RenderScreen.height);
            canvas.Layout(camera, w, h);
        }
        var graphics = canvas.GetComponentsInChildren<Graphic>();
        var distance = camera is null ? 0f : Mathematics.Vector3.Distance(camera.transform.position, canvas.transform.position);
        // Later graphics draw over earlier ones, so the last one found is the topmost.
        for (var i = graphics.Length - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!g.raycastTarget || !g.isActiveAndEnabled || !g.ContainsScreenPoint(eventData.position, camera)) continue;
            results.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                module = this,
                distance = distance,
                depth = i,
                sortingOrder = canvas.sortingOrder,
                worldPosition = g.transform.position,
                screenPosition = eventData.position,
            });
        }
    }
}
