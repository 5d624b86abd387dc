using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Reef.Core;
using Reef.Mathematics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Reef.Mathematics.Vector2;

namespace Reef.Physics;

// Finds after each 2D step which collider pairs overlap, compares with the step before and sends enter, stay and
// exit to both sides. A pair needs a rigidbody on one side; a solid contact needs a dynamic body on one side; layers
// that do not collide never pair. Only colliders with a rigidbody look for partners, so static colliders cost nothing.
internal sealed class ContactTracker2D
{
    private readonly QueryReportFixtureDelegate onCandidate;
    private Dictionary<long, Pair> current = [];
    private Dictionary<long, Pair> previous = [];
    private readonly List<(Pair Pair, ContactPhase Phase)> events = [];
    private Collider2D? seeker;

    public ContactTracker2D() => onCandidate = Candidate;

    public void Update(List<Collider2D> colliders)
    {
        (previous, current) = (current, previous);
        current.Clear();
        var world = PhysicsWorld2D.World;
        foreach (var c in colliders)
        {
            if (c.attached is null || c.fixture is null) continue;
            seeker = c;
            c.fixture.GetAABB(out var box, 0);
            world.QueryAABB(onCandidate, ref box);
        }
        seeker = null;

        events.Clear();
        foreach (var (key, pair) in current)
            events.Add((pair, previous.ContainsKey(key) ? ContactPhase.Stay : ContactPhase.Enter));
        foreach (var (key, pair) in previous)
        {
            if (!current.ContainsKey(key)) events.Add((pair, ContactPhase.Exit));
        }
        foreach (var (pair, phase) in events) Deliver(pair, phase);
        previous.Clear();
    }

    public void Clear()
    {
        current.Clear();
        previous.Clear();
        events.Clear();
    }

    private bool Candidate(Fixture fixture)
    {
        var a = seeker!;
        if (fixture.Tag is not Collider2D b || ReferenceEquals(a, b) || b.fixture is null) return true;
        if (PhysicsWorld2D.Layers.IsIgnored(a.gameObject.layer, b.gameObject.layer)) return true;
        var trigger = a.isTrigger || b.isTrigger;
        if (!trigger && a.body!.BodyType != BodyType.Dynamic && b.body!.BodyType != BodyType.Dynamic) return true;
        if (a.GetInstanceID() > b.GetInstanceID()) (a, b) = (b, a);
        var key = ((long)a.GetInstanceID() << 32) | (uint)b.GetInstanceID();
        if (current.ContainsKey(key)) return true;
        a.body!.GetTransform(out var xa);
        b.body!.GetTransform(out var xb);
        if (!nkast.Aether.Physics2D.Collision.Collision.TestOverlap(a.fixture!.Shape, 0, b.fixture.Shape, 0, ref xa, ref xb)) return true;

        var pair = new Pair { A = a, B = b, Trigger = trigger };
        pair.RelativeVelocity = AetherMath.R(b.body.LinearVelocity - a.body.LinearVelocity);
        if (!trigger) FillPoints(pair);
        current.Add(key, pair);
        return true;
    }

    // The solver's own contact of the pair gives the points and the normal, when it has one.
    private static void FillPoints(Pair pair)
    {
        for (var edge = pair.A!.body!.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact is null || !contact.IsTouching) continue;
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            var aFirst = ReferenceEquals(fa.Tag, pair.A) && ReferenceEquals(fb.Tag, pair.B);
            if (!aFirst && !(ReferenceEquals(fa.Tag, pair.B) && ReferenceEquals(fb.Tag, pair.A))) continue;
            contact.GetWorldManifold(out var normal, out var points);
            var n = AetherMath.R(normal);
            // The library's normal points from its first fixture to its second; here it points from B toward A.
            pair.Normal = aFirst ? -n : n;
            pair.Points = new Vector2[Math.Max(0, Math.Min(contact.Manifold.PointCount, 2))];
            for (var i = 0; i < pair.Points.Length; i++) pair.Points[i] = AetherMath.R(points[i]);
            return;
        }
    }

    private static void Deliver(Pair pair, ContactPhase phase)
    {
        var a = pair.A!;
        var b = pair.B!;
        // A partner destroyed or disabled since the last step still ends the contact for the side that remains.
        var aLive = Core.Object.IsAlive(a) && a.worldIndex >= 0;
        var bLive = Core.Object.IsAlive(b) && b.worldIndex >= 0;
        var bOk = bLive || phase == ContactPhase.Exit;
        var aOk = aLive || phase == ContactPhase.Exit;
        if (pair.Trigger)
        {
            if (aLive && bOk) Send(a, r => r.DeliverTrigger2D(phase, b));
            if (bLive && aOk) Send(b, r => r.DeliverTrigger2D(phase, a));
            return;
        }
        if (aLive && bOk)
        {
            var forA = new Collision2D(a, b, -pair.RelativeVelocity, Points(pair, a, b, pair.Normal));
            Send(a, r => r.DeliverCollision2D(phase, forA));
        }
        if (bLive && aOk)
        {
            var forB = new Collision2D(b, a, pair.RelativeVelocity, Points(pair, b, a, -pair.Normal));
            Send(b, r => r.DeliverCollision2D(phase, forB));
        }
    }

    private static ContactPoint2D[] Points(Pair pair, Collider2D self, Collider2D other, Vector2 normal)
    {
        var result = new ContactPoint2D[pair.Points.Length];
        for (var i = 0; i < result.Length; i++)
            result[i] = new ContactPoint2D { point = pair.Points[i], normal = normal, collider = self, otherCollider = other };
        return result;
    }

    private static void Send(Collider2D receiver, Action<Behaviour> deliver)
    {
        var go = receiver.gameObject;
        PhysicsMessages.ToObject(go, deliver);
        if (receiver.attached is { } rb && Core.Object.IsAlive(rb) && rb.gameObject != go) PhysicsMessages.ToObject(rb.gameObject, deliver);
    }

    private sealed class Pair
    {
        public Collider2D? A;
        public Collider2D? B;
        public bool Trigger;
        public Vector2 Normal;
        public Vector2[] Points = [];
        public Vector2 RelativeVelocity;
    }
}
