/*
 * Ties colliders to library bodies: each collider holds its body and its index in Colliders, and
 * the body's Tag points back to the collider. The World getter creates the library world on first
 * use and hooks Step into the engine. SyncAll pushes shapes, motion types, masses and poses in;
 * Step then writes dynamic bodies back to their transforms before contacts are handled. Queries
 * sync if needed, store their settings in static fields with Begin, and run a tree cast whose
 * filters read those fields through Accepts, so one query must finish before another begins.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Physics;

// The 3D world: one library body per enabled collider, kept in step with the transforms before each fixed step
// and before queries, stepped in the engine's fixed step; contacts and trigger overlaps are found after the step
// and sent to the behaviours of both objects as enter, stay and exit. Main thread only.
internal static class PhysicsWorld
{
    static PhysicsWorld() => StaticState.Register(typeof(PhysicsWorld), Reset, ResetScope.Engine);

    private static readonly Action StepHook = Step;
    private static readonly List<Collider> Colliders = [];
    private static readonly ContactTracker Contacts = new();
    private static readonly LayerFilter Filter = new();
    private static World? world;
    private static bool rigidbodiesChanged;
    /// <summary>
    /// Frame of the last SyncAll; -1 matches no frame, so the next query syncs.
    /// </summary>
    private static int syncedFrame = -1;

    // Query state read by the cached filter delegates, so that a query allocates nothing.
    private static int queryMask;
    private static bool queryTriggers;
    /// <summary>
    /// While set, Accepts admits this collider alone and skips the trigger, layer and exclusion
    /// tests.
    /// </summary>
    private static Collider? queryOnly;
    private static readonly HashSet<Collider> QueryExcluded = [];
    private static readonly DynamicTree.RayCastFilterPre RayPre = proxy => Accepts(proxy);
    /// <summary>
    /// Drops a result with both zero distance and zero normal, which is what a ray starting inside
    /// a shape gives.
    /// </summary>
    private static readonly DynamicTree.RayCastFilterPost RayPost = result => result.Lambda > 0f || result.Normal != JVector.Zero;
    private static readonly DynamicTree.SweepCastFilterPre SweepPre = proxy => Accepts(proxy);
    private static readonly DynamicTree.SweepCastFilterPost SweepPost = result => result.Lambda > 0f;

    internal static readonly LayerMatrix Layers = new();

    public static World World
    {
        get
        {
            if (world is null)
            {
                world = new World { AllowDeactivation = false, BroadPhaseFilter = Filter };
                world.Gravity = JitterMath.J(Physics.gravityValue);
                // Reset drops the world but leaves the hook in place, so removing it first keeps
                // Step from running twice per stage once a later world is made.
                Engine.RemoveHook(EngineStage.Physics, StepHook);
                Engine.AddHook(EngineStage.Physics, StepHook);
            }
            return world;
        }
    }

    public static int ColliderCount => Colliders.Count;

    public static void Add(Collider collider)
    {
        if (collider.worldIndex >= 0) return;
        var w = World;
        collider.worldIndex = Colliders.Count;
        Colliders.Add(collider);
        collider.body = w.CreateRigidBody();
        collider.body.Tag = collider;
        // NaN equals nothing, so the Sync below builds the shapes and writes the pose even for an
        // object at the origin.
        collider.builtScale = new Vector3(float.NaN, 0f, 0f);
        collider.lastPosition = new Vector3(float.NaN, 0f, 0f);
        // Fields are often set just after the component is added: the next query looks again.
        syncedFrame = -1;
        // Set before Sync, which needs it to settle the body's motion type, gravity and mass.
        collider.attached = collider.GetComponentInParent<Rigidbody>();
        Sync(collider);
        // Hands over a velocity that was set before this body existed. It must follow Sync, which
        // is what makes the body dynamic.
        if (collider.attached is { } rb && rb.gameObject == collider.gameObject && collider.body.MotionType == MotionType.Dynamic && rb.PendingVelocity != Vector3.zero)
            collider.body.Velocity = JitterMath.J(rb.PendingVelocity);
    }

    public static void Remove(Collider collider)
    {
        // The last collider fills the gap, so nothing else shifts: removing index 1 of 4 moves the
        // collider at 3 to 1. The removed collider's index becomes -1 only after that, because it
        // may itself be the last one.
        var i = collider.worldIndex;
        if (i < 0) return;
        var last = Colliders[^1];
        Colliders[i] = last;
        last.worldIndex = i;
        Colliders.RemoveAt(Colliders.Count - 1);
        collider.worldIndex = -1;
        if (collider.body is { } b && world is not null) world.Remove(b);
        collider.body = null;
        collider.shapes = [];
    }

    public static void RigidbodiesChanged() => rigidbodiesChanged = true;

    // Pushes every transform into the world.
    public static void SyncAll()
    {
        // Parents are searched again only after a rigidbody was created or destroyed; otherwise
        // the stored attachment is reused.
        if (rigidbodiesChanged)
        {
            rigidbodiesChanged = false;
            foreach (var c in Colliders) c.attached = c.GetComponentInParent<Rigidbody>();
        }
        for (var i = 0; i < Colliders.Count; i++) Sync(Colliders[i]);
        syncedFrame = Time.frameCount;
    }

    private static void SyncForQuery()
    {
        // Without autoSyncTransforms, queries in one frame share a single sync, unless a collider
        // was added or the rigidbodies changed in between.
        if (Physics.autoSyncTransforms || syncedFrame != Time.frameCount || rigidbodiesChanged) SyncAll();
    }

    /// <summary>
    /// Brings one body in line with its collider. Shapes come first, then motion type and mass, and
    /// the pose last, because an unchanged pose ends the method early.
    /// </summary>
    private static void Sync(Collider c)
    {
        var body = c.body!;
        var t = c.transform;
        var scale = t.lossyScale;
        if (c.ShapeChanged(scale))
        {
            // The old shapes leave without a mass update, so the mass is not worked out from a
            // half-emptied body. If BuildShapes returns none, the body stays in the world but has
            // nothing to hit.
            foreach (var s in c.shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.shapes = c.BuildShapes(scale);
            c.builtScale = scale;
            // Triangles have no volume, so a mesh keeps the body's default mass.
            if (c.shapes.Length > 0) body.AddShapes(c.shapes, c is MeshCollider ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
        }
        var motion = c.Motion;
        if (body.MotionType != motion) body.MotionType = motion;
        if (motion == MotionType.Dynamic && c.attached is { } rb)
        {
            body.AffectedByGravity = rb.useGravity;
            // Adding shapes with Update derives the mass from their volume, so the rigidbody's
            // mass is put back here whenever the two differ by more than the tolerance.
            if (c.shapes.Length > 0 && c is not MeshCollider && rb.mass > 0f && Math.Abs(body.Mass - rb.mass) > 1e-6f) body.SetMassInertia(rb.mass);
        }
        var rotation = t.rotation;
        var position = t.position;
        // The body sits at the shape's centre, not at the transform. A local centre of (0, 1, 0)
        // at scale 2 gives (0, 2, 0), which is then rotated and added to the position.
        var center = Vector3.Scale(c.LocalCenter, scale);
        // Writing only real changes leaves a body that nobody moved exactly where the last step
        // put it.
        if (position == c.lastPosition && rotation == c.lastRotation && center == c.lastCenter) return;
        c.lastPosition = position;
        c.lastRotation = rotation;
        c.lastCenter = center;
        body.Position = JitterMath.J(position + rotation * center);
        body.Orientation = JitterMath.J(rotation);
    }

    // One fixed step: transforms in, the step, dynamic bodies out, then the contact events.
    private static void Step()
    {
        if (world is null || Colliders.Count == 0) return;
        SyncAll();
        world.Step(Time.fixedDeltaTime, false);
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.body is not { MotionType: MotionType.Dynamic } body) continue;
            var rotation = JitterMath.R(body.Orientation);
            var t = c.transform;
            // Undoes the centre offset from Sync: with no rotation, a body at height 5 and a
            // scaled centre of 2 puts the transform at height 3.
            var position = JitterMath.R(body.Position) - rotation * Vector3.Scale(c.LocalCenter, t.lossyScale);
            t.SetPositionAndRotation(position, rotation);
            // Read back from the transform rather than taken from the values just set, so that
            // rounding inside the transform does not look like a move at the next sync.
            c.lastPosition = t.position;
            c.lastRotation = t.rotation;
        }
        Contacts.Update(world);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var length = direction.magnitude;
        // No world means no collider has been added since the last reset. A zero direction, or a
        // negative or NaN distance, also counts as a miss.
        if (world is null || length <= 0f || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        SyncForQuery();
        Begin(layerMask, triggers, null);
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 2) and
        // lambda 5 give a point 5 along Z, not 10.
        var dir = JitterMath.J(direction / length);
        var found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(JitterMath.J(origin), dir, RayPre, RayPost, out var proxy, out var normal, out var lambda)
            : world.DynamicTree.RayCast(JitterMath.J(origin), dir, maxDistance, RayPre, RayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape { RigidBody.Tag: Collider collider }) return false;
        hit = new RaycastHit
        {
            point = origin + direction / length * lambda,
            normal = JitterMath.R(normal),
            distance = lambda,
            collider = collider,
        };
        return true;
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        var hits = new List<RaycastHit>();
        QueryExcluded.Clear();
        try
        {
            // Each pass finds the nearest collider not yet excluded, so a collider appears at most
            // once and n hits take n + 1 casts.
            while (Raycast(origin, direction, out var hit, maxDistance, layerMask, triggers))
            {
                hits.Add(hit);
                QueryExcluded.Add(hit.collider!);
            }
        }
        finally
        {
            // Cleared even when a cast throws, since later queries read the same set.
            QueryExcluded.Clear();
        }
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return [.. hits];
    }

    public static bool RaycastOne(Collider collider, Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (collider.worldIndex < 0) return false;
        // Begin is passed null by Raycast and leaves this field alone, so the restriction holds
        // through the call and must be lifted in the finally block.
        queryOnly = collider;
        try
        {
            return Raycast(ray.origin, ray.direction, out hit, maxDistance, -1, QueryTriggerInteraction.Collide);
        }
        finally
        {
            queryOnly = null;
        }
    }

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var length = direction.magnitude;
        // Negative half extents describe the same box as positive ones.
        var half = JitterMath.Abs(halfExtents);
        if (world is null || length <= 0f || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        SyncForQuery();
        Begin(layerMask, triggers, null);
        var extents = JitterMath.J(half);
        var q = JitterMath.J(orientation.normalized);
        var position = JitterMath.J(center);
        var dir = JitterMath.J(direction / length);
        var found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastBox(extents, q, position, dir, SweepPre, SweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            : world.DynamicTree.SweepCastBox(extents, q, position, dir, maxDistance, SweepPre, SweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape { RigidBody.Tag: Collider collider }) return false;
        // The library reports the hit shape's point at the sweep's start; the shape does not move, so it is the point met.
        hit = new RaycastHit
        {
            point = JitterMath.R(pointB),
            normal = JitterMath.R(normal),
            distance = lambda,
            collider = collider,
        };
        return true;
    }

    private static void Begin(int layerMask, QueryTriggerInteraction triggers, Collider? only)
    {
        queryMask = layerMask;
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => Physics.queriesHitTriggers,
        };
        // Null means "leave as it is", not "clear"; RaycastOne depends on that.
        if (only is not null) queryOnly = only;
    }

    private static bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape { RigidBody.Tag: Collider c }) return false;
        if (queryOnly is not null) return ReferenceEquals(c, queryOnly);
        if (c.isTrigger && !queryTriggers) return false;
        // Tests the bit of the collider's layer: mask -5 has every bit but bit 2, so layer 2 gives
        // -5 & 4 = 0 and is refused.
        if ((queryMask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        return QueryExcluded.Count == 0 || !QueryExcluded.Contains(c);
    }

    internal static void ApplyGravity()
    {
        // Before a world exists there is nothing to update; the World getter reads the stored
        // gravity when it creates one.
        if (world is not null) world.Gravity = JitterMath.J(Physics.gravityValue);
    }

    public static void Reset()
    {
        // Colliders outlive the world, so each is marked as unregistered: a later Remove then does
        // nothing, and a later Add registers it afresh.
        foreach (var c in Colliders)
        {
            c.worldIndex = -1;
            c.body = null;
            c.shapes = [];
        }
        Colliders.Clear();
        Contacts.Clear();
        world?.Clear();
        world = null;
        rigidbodiesChanged = false;
        syncedFrame = -1;
        Layers.Clear();
        queryOnly = null;
        QueryExcluded.Clear();
    }

    // Keeps trigger pairs and pairs of layers that do not collide out of the solver.
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // True lets the pair go on to the solver, as happens for proxies that belong to no
            // collider.
            if (proxyA is not RigidBodyShape { RigidBody.Tag: Collider a } || proxyB is not RigidBodyShape { RigidBody.Tag: Collider b }) return true;
            if (a.isTrigger || b.isTrigger) return false;
            return !Layers.IsIgnored(a.gameObject.layer, b.gameObject.layer);
        }
    }
}
