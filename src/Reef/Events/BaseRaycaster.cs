using Reef.Core;
using Reef.Graphics;

namespace Reef.Events;

/// <summary>
/// A raycaster component: while enabled on an active object, the event system asks it for the objects under the
/// pointer. Its priorities order its hits against other raycasters' (higher first), before distance.
/// </summary>
public abstract class BaseRaycaster : Behaviour, IPointerRaycaster
{
    internal static readonly List<BaseRaycaster> Enabled = [];

    /// <summary>The camera whose view the raycaster casts through, or null (overlay UI).</summary>
    public abstract Camera? eventCamera { get; }

    /// <summary>Order of this raycaster's hits against another's on cameras of the same depth: higher first.</summary>
    public virtual int sortOrderPriority => int.MinValue;

    /// <summary>Order after <see cref="sortOrderPriority"/>: higher first.</summary>
    public virtual int renderOrderPriority => int.MinValue;

    /// <inheritdoc />
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable() => Enabled.Remove(this);

    // The ray through a screen point of the camera, from its near plane to its far plane.
    internal static bool ScreenRay(Camera camera, Mathematics.Vector2 screen, out Mathematics.Vector3 near, out Mathematics.Vector3 far)
    {
        near = far = default;
        var r = camera.pixelRect;
        if (screen.x < r.xMin || screen.x > r.xMax || screen.y < r.yMin || screen.y > r.yMax) return false;
        near = camera.ScreenToWorldPoint(new Mathematics.Vector3(screen.x, screen.y, camera.nearClipPlane));
        far = camera.ScreenToWorldPoint(new Mathematics.Vector3(screen.x, screen.y, camera.farClipPlane));
        return true;
    }
}
