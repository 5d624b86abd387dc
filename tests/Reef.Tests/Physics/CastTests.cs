/*
 * Checks what rays, segments and swept boxes hit, at what distance, and which colliders the layer
 * mask and trigger setting leave out. The constructor lays out the row of colliders, and the tests
 * query it through the static Physics class, mostly along the X axis, so expected distances follow
 * from sizes and positions. Tests that move objects must let physics take in the new transforms,
 * by SyncTransforms or by running a frame, before they cast. The last test adds shapes away from
 * the row to cover scale, offset, capsules and meshes.
 */
using Reef.Core;
using Reef.Mathematics;
using Reef.Physics;
using Reef.Tests.Core;

namespace Reef.Tests.Physics;

// Ray, line and box casts against a fixed row of colliders on the X axis:
//   box "near"   size 1 at x = 5          (layer 0)
//   sphere "far" radius 1 at x = 10       (layer 8)
//   box "trig"   size 1 at x = 3, trigger (layer 0)
//   box "ignored" size 1 at x = 7         (layer 2, "Ignore Raycast")
public sealed class CastTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the row is built anew and a test may
    /// move or disable its parts.
    /// </summary>
    public CastTests()
    {
        Box("near", new Vector3(5, 0, 0), 0, trigger: false);
        var far = new GameObject("far");
        far.transform.position = new Vector3(10, 0, 0);
        far.layer = 8;
        far.AddComponent<SphereCollider>().radius = 1f;
        Box("trig", new Vector3(3, 0, 0), 0, trigger: true);
        Box("ignored", new Vector3(7, 0, 0), 2, trigger: false);
    }

    /// <summary>
    /// Distances run to the near surface: 5 - 0.5 = 4.5 for the box, 10 - 1 = 9 for the sphere,
    /// less the origin's x. Mask -5 has every bit set but bit 2, so it leaves out layer 2 alone; -1
    /// has them all. A null hit means a miss, and its distance is not read.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, QueryTriggerInteraction, bool, string?, float> Rays => new()
    {
        // name,            origin,              direction,          max,  mask, triggers,                          global, hit,    distance
        { "hits nearest solid past trigger", new Vector3(0, 0, 0), Vector3.right, float.PositiveInfinity, -5, QueryTriggerInteraction.Ignore, true, "near", 4.5f },
        { "trigger with global on", new Vector3(0, 0, 0), Vector3.right, float.PositiveInfinity, -5, QueryTriggerInteraction.UseGlobal, true, "trig", 2.5f },
        { "trigger skipped with global off", new Vector3(0, 0, 0), Vector3.right, float.PositiveInfinity, -5, QueryTriggerInteraction.UseGlobal, false, "near", 4.5f },
        { "collide overrides global off", new Vector3(0, 0, 0), Vector3.right, float.PositiveInfinity, -5, QueryTriggerInteraction.Collide, false, "trig", 2.5f },
        { "miss: pointing away", new Vector3(0, 0, 0), Vector3.left, float.PositiveInfinity, -5, QueryTriggerInteraction.Ignore, true, null, 0f },
        { "miss: too short", new Vector3(0, 0, 0), Vector3.right, 4f, -5, QueryTriggerInteraction.Ignore, true, null, 0f },
        { "miss: above the row", new Vector3(0, 3, 0), Vector3.right, float.PositiveInfinity, -1, QueryTriggerInteraction.Collide, true, null, 0f },
        { "mask: only layer 8", new Vector3(0, 0, 0), Vector3.right, float.PositiveInfinity, 1 << 8, QueryTriggerInteraction.Collide, true, "far", 9f },
        { "mask -5 passes over layer 2", new Vector3(6, 0, 0), Vector3.right, float.PositiveInfinity, -5, QueryTriggerInteraction.Ignore, true, "far", 3f },
        { "mask -1 hits layer 2", new Vector3(6, 0, 0), Vector3.right, float.PositiveInfinity, -1, QueryTriggerInteraction.Ignore, true, "ignored", 0.5f },
        { "mask 0 hits nothing", new Vector3(0, 0, 0), Vector3.right, float.PositiveInfinity, 0, QueryTriggerInteraction.Collide, true, null, 0f },
        { "from inside a box it is not hit", new Vector3(5, 0, 0), Vector3.right, float.PositiveInfinity, -5, QueryTriggerInteraction.Ignore, true, "far", 4f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast(string name, Vector3 origin, Vector3 direction, float max, int mask, QueryTriggerInteraction triggers, bool global,
        string? expected, float distance)
    {
        // The name only labels the case in test output; the discard marks it as used on purpose.
        _ = name;
        // This is static state, so each case sets it, even those whose trigger argument overrides
        // it.
        Reef.Physics.Physics.queriesHitTriggers = global;
        var hit = Reef.Physics.Physics.Raycast(origin, direction, out var info, max, mask, triggers);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.collider!.name);
        Assert.Same(info.collider.transform, info.transform);
        Assert.Equal(distance, info.distance, 3);
        AssertNear(origin + direction.normalized * distance, info.point);
        // The rays meet box faces and the sphere head-on, so the normal points straight back along
        // the ray.
        AssertNear(-direction.normalized, info.normal);
    }

    [Fact]
    public void RaycastAll_reports_every_collider_on_the_ray_nearest_first()
    {
        // Mask -1 with Collide filters nothing out, so all four colliders are reported, the
        // trigger and layer 2 among them.
        var hits = Reef.Physics.Physics.RaycastAll(new Vector3(0, 0, 0), Vector3.right, float.PositiveInfinity, -1, QueryTriggerInteraction.Collide);

        Assert.Equal(["trig", "near", "ignored", "far"], hits.Select(h => h.collider!.name));
        Assert.Equal([2.5f, 4.5f, 6.5f, 9f], hits.Select(h => MathF.Round(h.distance, 3)));
    }

    [Fact]
    public void Linecast_is_bounded_by_its_segment()
    {
        // The box's face is at x = 4.5: a segment to 4.6 just reaches it, while one to 4.4 ends
        // 0.1 short.
        Assert.True(Reef.Physics.Physics.Linecast(Vector3.zero, new Vector3(4.6f, 0, 0), out var hit, -5, QueryTriggerInteraction.Ignore));
        Assert.Equal("near", hit.collider!.name);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.False(Reef.Physics.Physics.Linecast(Vector3.zero, new Vector3(4.4f, 0, 0), out _, -5, QueryTriggerInteraction.Ignore));
    }

    [Theory]
    [InlineData(1f, 3.5f)] // half extents 1: the box's face starts 1 ahead of its centre
    [InlineData(0.25f, 4.25f)]
    public void BoxCast_sweeps_a_box_of_the_given_half_extents(float half, float distance)
    {
        Assert.True(Reef.Physics.Physics.BoxCast(Vector3.zero, new Vector3(half, half, half), Vector3.right, out var hit, Quaternion.identity,
            float.PositiveInfinity, -5, QueryTriggerInteraction.Ignore));
        Assert.Equal("near", hit.collider!.name);
        // The distance is how far the box's centre travels, 4.5 - half, while the hit point lies
        // on the struck face at x = 4.5 whatever the box's size.
        Assert.Equal(distance, hit.distance, 2);
        Assert.Equal(4.5f, hit.point.x, 2);
    }

    [Fact]
    public void BoxCast_passes_a_box_that_fits_beside_the_colliders()
    {
        // The swept box's underside is at 2.2 - 1 = 1.2, above the sphere's top at 1, so it clears
        // the whole row even with nothing filtered out.
        Assert.False(Reef.Physics.Physics.BoxCast(new Vector3(0, 2.2f, 0), new Vector3(1, 1, 1), Vector3.right, out _, Quaternion.identity,
            float.PositiveInfinity, -1, QueryTriggerInteraction.Collide));
        // Now the underside is at 0.4, which is 0.1 below the top of the unit boxes.
        Assert.True(Reef.Physics.Physics.BoxCast(new Vector3(0, 1.4f, 0), new Vector3(1, 1, 1), Vector3.right, out var hit, Quaternion.identity,
            float.PositiveInfinity, -5, QueryTriggerInteraction.Ignore));
        Assert.Equal("near", hit.collider!.name);
    }

    [Fact]
    public void Casts_see_moved_objects_after_a_sync_or_a_fixed_step_and_not_disabled_colliders()
    {
        var near = GameObject.Find("near")!;
        near.transform.position = new Vector3(5, 10, 0);
        Reef.Physics.Physics.SyncTransforms();
        Assert.True(Reef.Physics.Physics.Raycast(Vector3.zero, Vector3.right, out var hit, float.PositiveInfinity, 1 << 8));
        Assert.Equal("far", hit.collider!.name);

        near.transform.position = new Vector3(5, 0, 0);
        // The frame runs a fixed step that picks up the move back, with no SyncTransforms call.
        Frames(1);
        Assert.True(Reef.Physics.Physics.Raycast(Vector3.zero, Vector3.right, out hit, float.PositiveInfinity, -5, QueryTriggerInteraction.Ignore));
        Assert.Equal("near", hit.collider!.name);

        // Disabling needs neither a sync nor a frame: the next cast already passes through to the
        // sphere.
        near.GetComponent<BoxCollider>()!.enabled = false;
        Assert.True(Reef.Physics.Physics.Raycast(Vector3.zero, Vector3.right, out hit, float.PositiveInfinity, -5, QueryTriggerInteraction.Ignore));
        Assert.Equal("far", hit.collider!.name);
    }

    [Fact]
    public void Scale_rotation_and_centre_reach_the_shape_and_each_collider_kind_is_hit()
    {
        // The three new shapes sit on lines of their own, away from the row and from each other,
        // so each ray can meet only the one it is meant for.
        var big = new GameObject("big");
        big.transform.position = new Vector3(0, 0, 20);
        big.transform.localScale = new Vector3(4, 4, 4);
        big.AddComponent<BoxCollider>().center = new Vector3(0, 0, -1); // 4 wide, centre at z = 16
        var capsule = new GameObject("capsule");
        capsule.transform.position = new Vector3(0, 20, 0);
        var c = capsule.AddComponent<CapsuleCollider>();
        c.direction = 0; // lies along X: 2 long, radius 0.5
        var mesh = new GameObject("mesh");
        mesh.transform.position = new Vector3(0, -20, 0);
        mesh.AddComponent<MeshCollider>().sharedMesh = Quad();

        Assert.True(Reef.Physics.Physics.Raycast(Vector3.zero, Vector3.forward, out var hit));
        Assert.Equal("big", hit.collider!.name);
        // The centre offset is scaled too: 20 - 1 * 4 = 16, and half the scaled width puts the
        // near face at 16 - 2 = 14.
        Assert.Equal(14f, hit.distance, 3);

        Assert.True(Reef.Physics.Physics.Raycast(new Vector3(-5, 20, 0), Vector3.right, out hit));
        Assert.Equal("capsule", hit.collider!.name);
        // Lying along X, the capsule's tip is at x = -1, 4 from the start at -5.
        Assert.Equal(4f, hit.distance, 3);
        // One unit above the axis is outside the 0.5 radius; an upright capsule would reach up to
        // this height.
        Assert.False(Reef.Physics.Physics.Raycast(new Vector3(0, 21, -5), Vector3.forward, out _));

        // The point is off the quad's diagonal, where x equals z, so the ray lands inside one
        // triangle and not on the shared edge.
        Assert.True(Reef.Physics.Physics.Raycast(new Vector3(0.3f, -15, -0.4f), Vector3.down, out hit));
        Assert.Equal("mesh", hit.collider!.name);
        Assert.Equal(5f, hit.distance, 3);
        // Triangles face one way: from behind, the ray passes through.
        Assert.False(Reef.Physics.Physics.Raycast(new Vector3(0.3f, -25, -0.4f), Vector3.up, out _, 10f));
    }

    /// <summary>
    /// A 2 by 2 square in the XZ plane. With this index order, (b - a) x (c - a) points to +Y for
    /// both triangles, so the face looks up; swapping two indices of a triangle would turn it over
    /// and break the downward ray.
    /// </summary>
    private static Reef.Graphics.Mesh Quad()
    {
        var mesh = new Reef.Graphics.Mesh
        {
            vertices = [new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1)],
            triangles = [0, 2, 1, 0, 3, 2],
        };
        return mesh;
    }

    /// <summary>
    /// Leaves the collider's size at its default, and the expected distances rely on that being 1.
    /// </summary>
    private static void Box(string name, Vector3 at, int layer, bool trigger)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.layer = layer;
        go.AddComponent<BoxCollider>().isTrigger = trigger;
    }

    /// <summary>
    /// Compares by the length of the difference, so the 0.001 tolerance covers the three axes
    /// together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).magnitude < 1e-3f, "expected " + expected + ", got " + actual);
    }
}
