using Reef.Mathematics;
using Reef.Physics;

namespace Shoal;

/// <summary>
/// Three 3D queries for the scripts, each answering whether something was hit with the hit record as a second
/// result. Left-out trailing arguments: no distance limit, every layer but layer 2 (mask -5), and the global
/// trigger setting (0; 1 ignores triggers, 2 hits them).
/// </summary>
public class PhysicUtil
{
    private const int DefaultMask = -5;

    /// <summary>The ray cast of the engine.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultMask,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Physics.Raycast(ray, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The box cast of the engine; <paramref name="extents"/> are the box's half extents.</summary>
    public static bool Boxcast(Vector3 center, Vector3 extents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultMask,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Physics.BoxCast(center, extents, direction, out hitInfo, orientation, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The line cast of the engine from <paramref name="start"/> to <paramref name="end"/>; <paramref name="maxDistance"/> is accepted and not used.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        _ = maxDistance;
        return Physics.Linecast(start, end, out hitInfo, layerMask, queryTriggerInteraction);
    }
}
