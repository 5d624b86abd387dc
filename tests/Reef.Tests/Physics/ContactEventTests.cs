/*
 * Checks which contact and trigger messages objects receive as bodies meet, stay together and
 * part, and how bodies fall and land. Each test puts a ContactRecorder on the objects it watches,
 * runs frames, and compares the text from Take, which returns what came in since the last call and
 * empties the log, or "-" if nothing did. In that text T or C stands for trigger or collision, E,
 * S or X for enter, stay or exit, and the name is the partner's. The 3D and 2D tests follow the
 * same pattern.
 */
using Reef.Core;
using Reef.Mathematics;
using Reef.Physics;
using Reef.Tests.Core;

namespace Reef.Tests.Physics;

// Contact and trigger messages over fixed steps (one 0.02 s step per frame), in 3D and in 2D.
public sealed class ContactEventTests : EngineTest
{
    // A body 0.2 wide moved 0.4 a frame from x = -2.9 through a unit trigger box at the origin overlaps it from
    // frame 7 (x = -0.5) to frame 9 (x = 0.3) and has left it at frame 10 (x = 0.7).
    private const string ThroughTheTrigger = "- - - - - - TE:mover TS:mover TS:mover TX:mover - -";

    [Fact]
    public void A_kinematic_body_through_a_3D_trigger_enters_stays_and_exits_on_both_sides()
    {
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var mover = new GameObject("mover");
        // A kinematic body does not fall, so its path is just the positions the loop sets.
        mover.AddComponent<Rigidbody>().isKinematic = true;
        mover.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        var moverLog = mover.AddComponent<ContactRecorder>();

        var zoneSeen = new List<string>();
        var moverSeen = new List<string>();
        for (var k = 0; k < 12; k++)
        {
            // The position is set before the frame so that its step sees it, and both logs are
            // taken after it, which makes each list entry one step.
            mover.transform.position = new Vector3(-2.9f + 0.4f * k, 0, 0);
            Frames(1);
            zoneSeen.Add(zoneLog.Take());
            moverSeen.Add(moverLog.Take());
        }

        Assert.Equal(ThroughTheTrigger, string.Join(" ", zoneSeen));
        // Each side names the other, so the mover's log has the same timeline with "zone" in it.
        Assert.Equal(ThroughTheTrigger.Replace("mover", "zone"), string.Join(" ", moverSeen));
    }

    /// <summary>
    /// Both objects sit at the origin and overlap from the first step, so silence can only come
    /// from the condition under test.
    /// </summary>
    [Theory]
    [InlineData("ignored layers", true, true)]
    [InlineData("no rigidbody on either side", false, false)]
    public void Pairs_the_layer_matrix_ignores_or_without_a_rigidbody_send_nothing(string name, bool rigidbody, bool ignoreLayers)
    {
        _ = name;
        var zone = new GameObject("zone") { layer = 9 };
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        var mover = new GameObject("mover") { layer = 10 };
        if (rigidbody) mover.AddComponent<Rigidbody>().isKinematic = true;
        mover.AddComponent<BoxCollider>();
        if (ignoreLayers) Reef.Physics.Physics.IgnoreLayerCollision(9, 10);

        Frames(3);

        Assert.Equal("-", log.Take());
        // The pair was set as (9, 10) and is read as (10, 9), so the matrix must be symmetric. In
        // the second case this also shows that the layers do collide and that the missing
        // rigidbody is the cause.
        Assert.Equal(ignoreLayers, Reef.Physics.Physics.GetIgnoreLayerCollision(10, 9));
    }

    [Fact]
    public void A_dynamic_sphere_falls_onto_a_floor_touches_it_each_step_and_leaves_when_the_floor_goes()
    {
        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        var floorLog = floor.AddComponent<ContactRecorder>();
        var ball = new GameObject("ball");
        // The ball's underside starts 0.5 above the floor's top at y = 0.5. That fall takes about
        // 0.32 s, or 16 steps, so 60 steps leave time to come to rest.
        ball.transform.position = new Vector3(0, 1.5f, 0);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>();
        var ballLog = ball.AddComponent<ContactRecorder>();

        var seen = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            Frames(1);
            seen.Add(ballLog.Take());
        }
        // Empties the floor's log, so that the later check sees only the exit.
        floorLog.Take();

        var first = seen.IndexOf("CE:floor");
        // IndexOf gives -1 if the ball never lands and 0 if it touches at once; both fail here,
        // with the whole log as the message.
        Assert.True(first > 0, string.Join(" ", seen));
        Assert.All(seen.Take(first), s => Assert.Equal("-", s));
        // Nothing but stay messages may follow the landing, so a bounce that broke contact would
        // fail.
        Assert.All(seen.Skip(first + 1), s => Assert.Equal("CS:floor", s));
        // At rest the centre is near 0.5 + 0.5 = 1; the range allows for a little overlap or gap.
        Assert.InRange(ball.transform.position.y, 0.9f, 1.05f);
        // Take empties the text but leaves the last collision to be read.
        var contact = ballLog.LastCollision!.GetContact(0);
        Assert.InRange(contact.point.y, 0.4f, 0.6f);
        Assert.True(contact.normal.y > 0.9f, "the normal points from the floor to the ball: " + contact.normal);
        Assert.Same(ball.GetComponent<SphereCollider>(), contact.thisCollider);

        floor.transform.position = new Vector3(0, -50, 0);
        Frames(1);
        Assert.Equal("CX:floor", ballLog.Take());
        Assert.Equal("CX:ball", floorLog.Take());
        // The exit is sent once; the next step must be silent.
        Frames(1);
        Assert.Equal("-", ballLog.Take());
    }

    [Fact]
    public void A_destroyed_partner_ends_the_contact_for_the_side_that_remains()
    {
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        var mover = new GameObject("mover");
        mover.AddComponent<Rigidbody>().isKinematic = true;
        mover.AddComponent<SphereCollider>();
        // The first step sends the enter and the second the stay, and Take joins them with a
        // comma.
        Frames(2);
        Assert.Equal("TE:mover,TS:mover", log.Take());

        Reef.Core.Object.DestroyImmediate(mover);
        // Two steps run but a single exit is expected, and it still carries the destroyed object's
        // name.
        Frames(2);

        Assert.Equal("TX:mover", log.Take());
        // Only the zone's own collider may be left in the physics world.
        Assert.Equal(1, Reef.Physics.PhysicsWorld.ColliderCount);
    }

    [Fact]
    public void A_kinematic_body_through_a_2D_trigger_enters_stays_and_exits_on_both_sides()
    {
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var mover = new GameObject("mover");
        mover.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        // Radius 0.1 makes the circle 0.2 wide like the 3D box, so the same timeline applies.
        mover.AddComponent<CircleCollider2D>().radius = 0.1f;
        var moverLog = mover.AddComponent<ContactRecorder>();

        var zoneSeen = new List<string>();
        var moverSeen = new List<string>();
        for (var k = 0; k < 12; k++)
        {
            mover.transform.position = new Vector3(-2.9f + 0.4f * k, 0, 0);
            Frames(1);
            zoneSeen.Add(zoneLog.Take());
            moverSeen.Add(moverLog.Take());
        }

        Assert.Equal(ThroughTheTrigger, string.Join(" ", zoneSeen));
        Assert.Equal(ThroughTheTrigger.Replace("mover", "zone"), string.Join(" ", moverSeen));
    }

    [Fact]
    public void A_dynamic_2D_box_lands_on_a_floor_and_leaves_when_the_floor_goes()
    {
        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider2D>().size = new Vector2(10, 1);
        var box = new GameObject("box");
        box.transform.position = new Vector3(0, 1.5f, 0);
        box.AddComponent<Rigidbody2D>();
        box.AddComponent<BoxCollider2D>();
        var log = box.AddComponent<ContactRecorder>();

        var seen = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            Frames(1);
            seen.Add(log.Take());
        }

        var first = seen.IndexOf("CE:floor");
        Assert.True(first > 0, string.Join(" ", seen));
        Assert.All(seen.Take(first), s => Assert.Equal("-", s));
        Assert.All(seen.Skip(first + 1), s => Assert.Equal("CS:floor", s));
        Assert.InRange(box.transform.position.y, 0.9f, 1.05f);
        var c = log.LastCollision2D!;
        // In the 2D collision otherCollider is the receiver's own collider, the part thisCollider
        // plays in the 3D contact.
        Assert.Same(box.GetComponent<BoxCollider2D>(), c.otherCollider);
        Assert.True(c.contactCount > 0);
        Assert.True(c.GetContact(0).normal.y > 0.9f, "the normal points from the floor to the box: " + c.GetContact(0).normal);

        floor.transform.position = new Vector3(0, -50, 0);
        Frames(1);
        Assert.Equal("CX:floor", log.Take());
    }

    [Fact]
    public void Gravity_scale_sets_how_fast_a_2D_body_falls()
    {
        var drops = new Dictionary<float, float>();
        var bodies = new Dictionary<float, GameObject>();
        foreach (var scale in new[] { 0f, 1f, 2f })
        {
            var go = new GameObject("body " + scale);
            // The bodies start 10 apart, so they fall side by side without touching.
            go.transform.position = new Vector3(scale * 10, 0, 0);
            go.AddComponent<Rigidbody2D>().gravityScale = scale;
            go.AddComponent<CircleCollider2D>();
            bodies[scale] = go;
        }

        // 25 steps of 0.02 s make half a second, in which g t^2 / 2 is about 1.23.
        Frames(25);

        foreach (var (scale, go) in bodies) drops[scale] = -go.transform.position.y;
        Assert.Equal(0f, drops[0f], 4);
        Assert.InRange(drops[1f], 1.1f, 1.4f); // about g t^2 / 2 over half a second
        // The drop grows in proportion to the scale, so the ratio is 2 whatever the exact way of
        // stepping.
        Assert.Equal(2f, drops[2f] / drops[1f], 1);
    }
}
