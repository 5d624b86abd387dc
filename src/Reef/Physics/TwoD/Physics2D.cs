using Reef.Mathematics;

namespace Reef.Physics;

/// <summary>The 2D physics settings and queries, in the XY plane.</summary>
public static class Physics2D
{
    static Physics2D() => Reef.Core.StaticState.Register(typeof(Physics2D), Reset, Reef.Core.ResetScope.Engine);

    /// <summary>The layer mask of every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = -5;

    /// <summary>The layer mask of every layer.</summary>
    public const int AllLayers = -1;

    internal static Vector2 gravityValue = new(0f, -9.81f);

    /// <summary>Whether queries report trigger colliders.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Whether every query first pushes all transforms into the 2D world.</summary>
    public static bool autoSyncTransforms { get; set; }

    /// <summary>The acceleration of dynamic bodies.</summary>
    public static Vector2 gravity
    {
        get => gravityValue;
        set => gravityValue = value;
    }

    /// <summary>Pushes every 2D collider's transform into the world now.</summary>
    public static void SyncTransforms() => PhysicsWorld2D.SyncAll();

    /// <summary>Makes the two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld2D.Layers.Ignore(layer1, layer2, ignore);

    /// <summary>Whether the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld2D.Layers.IsIgnored(layer1, layer2);

    /// <summary>The nearest collider a ray from <paramref name="origin"/> hits; false-valued when none.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Raycast(origin, direction, distance, layerMask);

    /// <summary>A collider that contains <paramref name="point"/>, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => PhysicsWorld2D.OverlapPoint(point, layerMask);

    /// <summary>Every collider that contains <paramref name="point"/>.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        PhysicsWorld2D.OverlapPointAll(point, layerMask, list);
        return [.. list];
    }

    internal static void Reset()
    {
        PhysicsWorld2D.Reset();
        gravityValue = new Vector2(0f, -9.81f);
        queriesHitTriggers = true;
        autoSyncTransforms = false;
    }
}
