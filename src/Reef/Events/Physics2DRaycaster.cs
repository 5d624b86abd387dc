using Reef.Graphics;
using Reef.Mathematics;
using Reef.Physics;

namespace Reef.Events;

/// <summary>Finds the 2D colliders under the pointer through the camera on its object, nearest to the camera first.</summary>
public sealed class Physics2DRaycaster : BaseRaycaster
{
    private readonly List<Collider2D> found = [];

    /// <summary>The layers the raycaster hits (also limited by the camera's culling mask).</summary>
    public int eventMask = -1;

    /// <inheritdoc />
    public override Camera? eventCamera => GetComponent<Camera>();

    /// <inheritdoc />
    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        if (eventCamera is not { } camera || !ScreenRay(camera, eventData.position, out var near, out var far)) return;
        // The 2D world lies in the plane z = 0: the pointer's ray meets it there.
        var dz = far.z - near.z;
        var t = MathF.Abs(dz) < 1e-9f ? 0f : -near.z / dz;
        var point = near + (far - near) * Math.Clamp(t, 0f, 1f);
        PhysicsWorld2D.OverlapPointAll(new Vector2(point.x, point.y), camera.cullingMask & eventMask, found);
        var forward = camera.transform.forward;
        foreach (var c in found)
        {
            var at = c.transform.position;
            results.Add(new RaycastResult
            {
                gameObject = c.gameObject,
                module = this,
                distance = Vector3.Dot(at - camera.transform.position, forward),
                worldPosition = new Vector3(point.x, point.y, at.z),
                worldNormal = -forward,
                screenPosition = eventData.position,
            });
        }
        found.Clear();
    }
}
