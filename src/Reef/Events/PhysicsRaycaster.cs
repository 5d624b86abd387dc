using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Events;

/// <summary>Finds the 3D colliders under the pointer, nearest first, through the camera on its object.</summary>
public sealed class PhysicsRaycaster : BaseRaycaster
{
    /// <summary>The layers the raycaster hits (also limited by the camera's culling mask).</summary>
    public int eventMask = -1;

    /// <inheritdoc />
    public override Camera? eventCamera => GetComponent<Camera>();

    /// <inheritdoc />
    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        if (eventCamera is not { } camera || !ScreenRay(camera, eventData.position, out var near, out var far)) return;
        var direction = far - near;
        var hits = Physics.Physics.RaycastAll(near, direction, direction.magnitude, camera.cullingMask & eventMask);
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        foreach (var hit in hits)
        {
            results.Add(new RaycastResult
            {
                gameObject = hit.collider!.gameObject,
                module = this,
                // Depth in front of the camera, as the 2D raycaster measures it, so their hits order together.
                distance = Vector3.Dot(hit.point - eye, forward),
                worldPosition = hit.point,
                worldNormal = hit.normal,
                screenPosition = eventData.position,
            });
        }
    }
}
