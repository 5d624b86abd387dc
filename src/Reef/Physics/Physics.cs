using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>
/// The 3D physics settings and queries. Queries see the colliders as the last fixed step or transform sync placed
/// them (set <see cref="autoSyncTransforms"/> or call <see cref="SyncTransforms"/> to see moves made since).
/// </summary>
public static class Physics
{
    static Physics() => Reef.Core.StaticState.Register(typeof(Physics), Reset, Reef.Core.ResetScope.Engine);

    /// <summary>The layer mask of every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = -5;

    /// <summary>The layer mask of every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The layer mask of the "Ignore Raycast" layer.</summary>
    public const int IgnoreRaycastLayer = 4;

    internal static Vector3 gravityValue = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report trigger colliders when they do not say otherwise.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Whether every query first pushes all transforms into the physics world.</summary>
    public static bool autoSyncTransforms { get; set; }

    /// <summary>The acceleration of dynamic bodies that use gravity.</summary>
    public static Vector3 gravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            PhysicsWorld.ApplyGravity();
        }
    }

    /// <summary>Pushes every collider's transform into the physics world now.</summary>
    public static void SyncTransforms() => PhysicsWorld.SyncAll();

    /// <summary>Makes the two layers pass through each other (or collide again); their pairs send no contact messages.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld.Layers.Ignore(layer1, layer2, ignore);

    /// <summary>Whether the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.Layers.IsIgnored(layer1, layer2);

    // The overloads with a hit record come first: a Lua caller that gives no record gets it as a second result.
    /// <summary>The nearest collider a ray from <paramref name="origin"/> hits, in <paramref name="hitInfo"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider <paramref name="ray"/> hits, in <paramref name="hitInfo"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether a ray from <paramref name="origin"/> hits a collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether <paramref name="ray"/> hits a collider.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider <paramref name="ray"/> hits, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider a ray from <paramref name="origin"/> hits, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The first collider the segment from <paramref name="start"/> to <paramref name="end"/> crosses.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        return PhysicsWorld.Raycast(start, d, out hitInfo, d.magnitude, layerMask, queryTriggerInteraction);
    }

    /// <summary>Whether the segment from <paramref name="start"/> to <paramref name="end"/> crosses a collider.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>The first collider a box of <paramref name="halfExtents"/> swept from <paramref name="center"/> meets.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.BoxCast(center, halfExtents, direction, out hitInfo, orientation, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The first collider an axis-aligned box of <paramref name="halfExtents"/> swept from <paramref name="center"/> meets.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo) =>
        PhysicsWorld.BoxCast(center, halfExtents, direction, out hitInfo, Quaternion.identity, float.PositiveInfinity, DefaultRaycastLayers,
            QueryTriggerInteraction.UseGlobal);

    /// <summary>Whether a box of <paramref name="halfExtents"/> swept from <paramref name="center"/> meets a collider.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.BoxCast(center, halfExtents, direction, out _, orientation, maxDistance, layerMask, queryTriggerInteraction);

    internal static void Reset()
    {
        PhysicsWorld.Reset();
        gravityValue = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = true;
        autoSyncTransforms = false;
    }
}
