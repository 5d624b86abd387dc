/*
 * Mirrors 2D colliders into a lazily created physics world and copies the solved motion back. Add
 * and Remove register colliders; Sync copies one collider's body type, shape, mass and pose into
 * its body, and runs on Add, in each step and before queries. Step then applies scaled gravity,
 * advances the world, writes dynamic bodies back to their transforms and hands the list to the
 * contact tracker. Queries leave their filter and result in static fields that the library
 * callbacks read and fill, so one query must finish before the next begins.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Reef.Core;
using Reef.Mathematics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Reef.Mathematics.Vector2;
using Vector3 = Reef.Mathematics.Vector3;

namespace Reef.Physics;

// The 2D world: one library body per enabled 2D collider, kept in step with the transforms before each fixed step
// and before queries, stepped in the engine's fixed step after the 3D world; overlaps are found after the step and
// sent as enter, stay and exit. Main thread only.
internal static class PhysicsWorld2D
{
    static PhysicsWorld2D() => StaticState.Register(typeof(PhysicsWorld2D), Reset, ResetScope.Engine);

    private static readonly Action StepHook = Step;
    private static readonly List<Collider2D> Colliders = [];
    private static readonly ContactTracker2D Contacts = new();
    /// <summary>
    /// Null until the World getter first runs, which Add triggers; while it is null, queries report
    /// nothing and Step does nothing.
    /// </summary>
    private static World? world;
    /// <summary>
    /// Set when a Rigidbody2D is created or destroyed; the next SyncAll then looks up each
    /// collider's attached rigidbody again.
    /// </summary>
    private static bool rigidbodiesChanged;
    /// <summary>
    /// The frame of the last full sync; -1 matches no frame, so the next query syncs again.
    /// </summary>
    private static int syncedFrame = -1;

    // Query state read by the cached callbacks, so that a query allocates nothing.
    private static int queryMask;
    private static bool queryTriggers;
    private static AVector2 queryPoint;
    private static Collider2D? found;
    private static float foundFraction;
    private static AVector2 foundPoint;
    private static AVector2 foundNormal;
    /// <summary>
    /// Selects the mode of ReportPoint: a list collects all hits, null stops at the first.
    /// </summary>
    private static List<Collider2D>? foundAll;
    private static readonly RayCastReportFixtureDelegate RayReport = ReportRay;
    private static readonly QueryReportFixtureDelegate PointReport = ReportPoint;

    internal static readonly LayerMatrix Layers = new();

    public static World World
    {
        get
        {
            if (world is null)
            {
                world = new World(AetherMath.A(Physics2D.gravityValue));
                // Runs on each check, so later changes to Layers apply without rebuilding the
                // world.
                world.ContactManager.ContactFilter = (a, b) =>
                    a.Tag is not Collider2D ca || b.Tag is not Collider2D cb ||
                    !Layers.IsIgnored(ca.gameObject.layer, cb.gameObject.layer);
                // Reset drops the world but leaves the hook in place, so removing it first keeps a
                // new world from being stepped twice per stage.
                Engine.RemoveHook(EngineStage.Physics, StepHook);
                Engine.AddHook(EngineStage.Physics, StepHook);
            }
            return world;
        }
    }

    public static IReadOnlyList<Collider2D> All => Colliders;

    public static void Add(Collider2D collider)
    {
        if (collider.worldIndex >= 0) return;
        var w = World;
        collider.worldIndex = Colliders.Count;
        Colliders.Add(collider);
        collider.body = new Body { Tag = collider, SleepingAllowed = false };
        w.Add(collider.body);
        collider.builtScale = new Vector3(float.NaN, 0f, 0f);
        // NaN equals no number, so Sync's unchanged-pose test fails the first time and the body
        // receives its pose.
        collider.lastPosition = new Vector3(float.NaN, 0f, 0f);
        // Fields are often set just after the component is added: the next query looks again.
        syncedFrame = -1;
        collider.attached = collider.GetComponentInParent<Rigidbody2D>();
        Sync(collider);
        // A velocity set before the body existed waits in the rigidbody. It is applied only after
        // Sync, which gives the new body its type.
        if (collider.attached is { } rb && collider.body.BodyType == BodyType.Dynamic && rb.PendingVelocity != Vector2.zero)
            collider.body.LinearVelocity = AetherMath.A(rb.PendingVelocity);
    }

    /// <summary>
    /// Removes in constant time by moving the last collider into the freed slot: removing index 1
    /// of 5 puts index 4 at 1, so list order is not kept. The index is set to -1 after the move,
    /// because the removed collider may itself be the last one.
    /// </summary>
    public static void Remove(Collider2D collider)
    {
        var i = collider.worldIndex;
        if (i < 0) return;
        var last = Colliders[^1];
        Colliders[i] = last;
        last.worldIndex = i;
        Colliders.RemoveAt(Colliders.Count - 1);
        collider.worldIndex = -1;
        if (collider.body is { } b && world is not null) world.Remove(b);
        collider.body = null;
        collider.fixture = null;
    }

    public static void RigidbodiesChanged() => rigidbodiesChanged = true;

    public static void SyncAll()
    {
        if (rigidbodiesChanged)
        {
            rigidbodiesChanged = false;
            foreach (var c in Colliders) c.attached = c.GetComponentInParent<Rigidbody2D>();
        }
        for (var i = 0; i < Colliders.Count; i++) Sync(Colliders[i]);
        syncedFrame = Time.frameCount;
    }

    /// <summary>
    /// Normally syncs once per frame, so a transform moved after the frame's first query is seen by
    /// later ones only with autoSyncTransforms on, or after a new collider, a rigidbody change or
    /// SyncTransforms.
    /// </summary>
    private static void SyncForQuery()
    {
        if (Physics2D.autoSyncTransforms || syncedFrame != Time.frameCount || rigidbodiesChanged) SyncAll();
    }

    private static void Sync(Collider2D c)
    {
        var body = c.body!;
        var t = c.transform;
        var scale = t.lossyScale;
        var motion = c.Motion;
        if (body.BodyType != motion) body.BodyType = motion;
        if (c.ShapeChanged(scale))
        {
            if (c.fixture is not null) body.Remove(c.fixture);
            // Cleared first because BuildShape may return null; the collider then keeps a body
            // without a fixture, and the contact tracker skips it.
            c.fixture = null;
            c.builtScale = scale;
            c.builtOffset = c.offset;
            if (c.BuildShape(scale) is { } shape)
            {
                c.fixture = body.CreateFixture(shape);
                c.fixture.Tag = c;
            }
        }
        if (c.fixture is not null && c.fixture.IsSensor != c.isTrigger) c.fixture.IsSensor = c.isTrigger;
        if (motion == BodyType.Dynamic && c.attached is { } rb)
        {
            // The library pulls every body alike; another scale is applied as a force in each step.
            body.IgnoreGravity = rb.gravityScale != 1f;
            // Follows the shape rebuild, since the library recomputes mass when fixtures change. A
            // mass of zero or less leaves the library's own value.
            if (rb.mass > 0f && c.fixture is not null && Math.Abs(body.Mass - rb.mass) > 1e-6f) body.Mass = rb.mass;
        }
        var position = t.position;
        var rotation = t.rotation;
        // An unmoved transform leaves the body's pose to the solver.
        if (position == c.lastPosition && rotation == c.lastRotation) return;
        c.lastPosition = position;
        c.lastRotation = rotation;
        body.SetTransform(new AVector2(position.x, position.y), AetherMath.Angle(rotation));
    }

    private static void Step()
    {
        if (world is null || Colliders.Count == 0) return;
        SyncAll();
        world.Gravity = AetherMath.A(Physics2D.gravityValue);
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            // With scale 0.5, mass 2 and gravity -9.81 the force is -9.81, an acceleration of
            // -4.905. Scale 0 needs no force, and scale 1 uses the library's own gravity.
            if (c.body is { BodyType: BodyType.Dynamic, IgnoreGravity: true } body && c.attached is { gravityScale: not 0f } rb)
                body.ApplyForce(world.Gravity * (rb.gravityScale * body.Mass));
        }
        world.Step(Time.fixedDeltaTime);
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.body is not { BodyType: BodyType.Dynamic } body) continue;
            var t = c.transform;
            var p = body.Position;
            var euler = t.eulerAngles;
            // Only x, y and the z angle come from the solver; depth and the other two angles stay
            // as the transform has them.
            t.SetPositionAndRotation(new Vector3(p.X, p.Y, t.position.z), Quaternion.Euler(euler.x, euler.y, body.Rotation * Mathf.Rad2Deg));
            // Read back from the transform, so the next Sync finds them equal and does not take
            // the solver's move for an outside one.
            c.lastPosition = t.position;
            c.lastRotation = t.rotation;
        }
        // Runs after the write-back, so receivers see solved poses. The tracker finishes walking
        // the list before it sends messages, so a receiver may add or remove colliders.
        Contacts.Update(Colliders);
    }

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var length = direction.magnitude;
        if (world is null || length <= 0f || float.IsNaN(distance) || distance < 0f) return default;
        SyncForQuery();
        Begin(layerMask);
        // The library needs a finite segment; an endless ray is cut at a length far beyond any scene.
        var reach = float.IsPositiveInfinity(distance) ? 1e6f : distance;
        // Unit length makes fraction times reach a world distance: direction (0, 2), distance 10
        // and fraction 0.25 give 2.5.
        var dir = direction / length;
        var end = origin + dir * reach;
        found = null;
        foundFraction = 1f;
        world.RayCast(RayReport, AetherMath.A(origin), AetherMath.A(end));
        if (found is null) return default;
        // The fraction is relative to reach, so on an endless ray a hit 5 units away has fraction
        // 0.000005.
        return new RaycastHit2D
        {
            collider = found,
            point = AetherMath.R(foundPoint),
            normal = AetherMath.R(foundNormal),
            fraction = foundFraction,
            distance = foundFraction * reach,
        };
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        if (world is null) return null;
        SyncForQuery();
        Begin(layerMask);
        found = null;
        foundAll = null;
        queryPoint = AetherMath.A(point);
        // The small box only gathers candidates; ReportPoint tests the exact point.
        var box = new AABB(queryPoint - new AVector2(1e-4f, 1e-4f), queryPoint + new AVector2(1e-4f, 1e-4f));
        world.QueryAABB(PointReport, ref box);
        return found;
    }

    public static void OverlapPointAll(Vector2 point, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        if (world is null) return;
        SyncForQuery();
        Begin(layerMask);
        found = null;
        foundAll = results;
        queryPoint = AetherMath.A(point);
        var box = new AABB(queryPoint - new AVector2(1e-4f, 1e-4f), queryPoint + new AVector2(1e-4f, 1e-4f));
        try
        {
            world.QueryAABB(PointReport, ref box);
        }
        finally
        {
            // Releases the caller's list even when the query throws.
            foundAll = null;
        }
    }

    private static void Begin(int layerMask)
    {
        queryMask = layerMask;
        queryTriggers = Physics2D.queriesHitTriggers;
    }

    private static bool Accepts(Fixture fixture, out Collider2D collider)
    {
        collider = null!;
        if (fixture.Tag is not Collider2D c) return false;
        if (c.isTrigger && !queryTriggers) return false;
        // Layer 2 gives bit 4, which is clear in a mask of -5, so the default ray mask rejects it.
        if ((queryMask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        collider = c;
        return true;
    }

    /// <summary>
    /// Returning -1 skips the fixture and goes on; returning the fraction cuts the ray there, so
    /// farther fixtures drop out. Hits need not arrive nearest first. The null test admits a first
    /// hit at fraction exactly 1.
    /// </summary>
    private static float ReportRay(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture, out var c)) return -1f;
        if (fraction < foundFraction || found is null)
        {
            found = c;
            foundFraction = fraction;
            foundPoint = point;
            foundNormal = normal;
        }
        return fraction;
    }

    /// <summary>
    /// True asks for the next candidate, false ends the query.
    /// </summary>
    private static bool ReportPoint(Fixture fixture)
    {
        if (!Accepts(fixture, out var c) || !fixture.TestPoint(ref queryPoint)) return true;
        if (foundAll is not null)
        {
            if (!foundAll.Contains(c)) foundAll.Add(c);
            return true;
        }
        found = c;
        return false;
    }

    /// <summary>
    /// Marks colliders unregistered, so a later Remove does nothing and Add can register them
    /// again. Clearing the tracker drops old pairs without sending exits.
    /// </summary>
    internal static void Reset()
    {
        foreach (var c in Colliders)
        {
            c.worldIndex = -1;
            c.body = null;
            c.fixture = null;
        }
        Colliders.Clear();
        Contacts.Clear();
        world?.Clear();
        world = null;
        rigidbodiesChanged = false;
        syncedFrame = -1;
        Layers.Clear();
    }
}
