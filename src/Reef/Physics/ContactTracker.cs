/*
 * Turns shape overlaps into contact messages by comparing two dictionaries keyed by collider pair.
 * Update makes the last step's pairs the previous set, then has the world's tree call Overlap,
 * which filters candidates and records touching pairs in the current set. The difference between
 * the sets becomes a list of events, which Deliver sends to whichever sides are still live. Pair
 * objects are pooled, so they go back to the pool only after delivery has finished reading them.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Physics;

// Finds after each step which collider pairs touch (solid contacts) or overlap (triggers), compares with the step
// before and sends enter, stay and exit to both sides. A pair needs a rigidbody on one side; a solid contact needs
// a dynamic body on one side; layers that do not collide never pair.
internal sealed class ContactTracker
{
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> onOverlap;
    private Dictionary<long, Pair> current = [];
    private Dictionary<long, Pair> previous = [];
    private readonly List<(Pair Pair, ContactPhase Phase)> events = [];
    private readonly Stack<Pair> spare = new();

    public ContactTracker() => onOverlap = Overlap;

    public void Update(World world)
    {
        (previous, current) = (current, previous);
        current.Clear();
        // Overlap writes to the current set and the pool without locks, so its calls must not run
        // in parallel.
        world.DynamicTree.EnumerateOverlaps(onOverlap, false);

        events.Clear();
        foreach (var (key, pair) in current)
            events.Add((pair, previous.ContainsKey(key) ? ContactPhase.Stay : ContactPhase.Enter));
        // An Exit has no fresh contact data, so it carries the point, normal and separation
        // recorded when the pair last touched.
        foreach (var (key, pair) in previous)
        {
            if (!current.ContainsKey(key)) events.Add((pair, ContactPhase.Exit));
        }
        foreach (var (pair, phase) in events) Deliver(pair, phase);
        foreach (var (key, pair) in previous)
        {
            if (!current.TryGetValue(key, out var now) || !ReferenceEquals(now, pair)) spare.Push(pair);
        }
        previous.Clear();
    }

    /// <summary>
    /// Forgets tracked pairs without sending Exit; a pair still touching at the next Update is
    /// reported as Enter again.
    /// </summary>
    public void Clear()
    {
        current.Clear();
        previous.Clear();
        events.Clear();
    }

    private void Overlap(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return;
        if (sa.RigidBody.Tag is not Collider a || sb.RigidBody.Tag is not Collider b || ReferenceEquals(a, b)) return;
        if (a.attached is null && b.attached is null) return;
        if (PhysicsWorld.Layers.IsIgnored(a.gameObject.layer, b.gameObject.layer)) return;
        var trigger = a.isTrigger || b.isTrigger;
        // A kinematic body against a static one passes as a trigger pair but is dropped here as a
        // solid one.
        if (!trigger && sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return;

        // Ordering by instance id gives a pair one key whichever way round the tree reports it:
        // ids 7 and 3 become 3 and 7, so the key is 3 * 2^32 + 7. The shapes swap too, keeping the
        // normal's direction matched to A and B.
        if (a.GetInstanceID() > b.GetInstanceID())
        {
            (a, b) = (b, a);
            (sa, sb) = (sb, sa);
        }
        var key = ((long)a.GetInstanceID() << 32) | (uint)b.GetInstanceID();
        // Colliders may have several shapes; the first shape pair found touching supplies the
        // single contact point.
        if (current.ContainsKey(key)) return;

        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (!NarrowPhase.MprEpa(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position,
                out var pointA, out var pointB, out var normal, out var penetration)) return;

        // A pooled pair keeps its old values, so every field must be assigned here.
        var pair = spare.Count > 0 ? spare.Pop() : new Pair();
        pair.A = a;
        pair.B = b;
        pair.Trigger = trigger;
        pair.Point = JitterMath.R((pointA + pointB) * 0.5f);
        // The library's normal points from A toward B.
        pair.Normal = JitterMath.R(normal);
        // A penetration of 0.02 is stored as a separation of -0.02.
        pair.Separation = -penetration;
        pair.RelativeVelocity = JitterMath.R(bb.Velocity - ba.Velocity);
        current.Add(key, pair);
    }

    private static void Deliver(Pair pair, ContactPhase phase)
    {
        var a = pair.A!;
        var b = pair.B!;
        // A partner destroyed or disabled since the last step still ends the contact for the side that remains.
        var aLive = Core.Object.IsAlive(a) && a.worldIndex >= 0;
        var bLive = Core.Object.IsAlive(b) && b.worldIndex >= 0;
        // Enter and Stay need both sides live, since an earlier handler in the same step may have
        // disabled one.
        var bOk = bLive || phase == ContactPhase.Exit;
        var aOk = aLive || phase == ContactPhase.Exit;
        if (pair.Trigger)
        {
            if (aLive && bOk) Send(a, r => r.DeliverTrigger(phase, b));
            if (bLive && aOk) Send(b, r => r.DeliverTrigger(phase, a));
            return;
        }
        if (aLive && bOk)
        {
            // The stored normal runs from A to B, so A's copy is negated to point from the other
            // collider toward the receiver.
            var forA = new Collision(b, -pair.RelativeVelocity,
                [new ContactPoint { point = pair.Point, normal = -pair.Normal, separation = pair.Separation, thisCollider = a, otherCollider = b }]);
            Send(a, r => r.DeliverCollision(phase, forA));
        }
        if (bLive && aOk)
        {
            var forB = new Collision(a, pair.RelativeVelocity,
                [new ContactPoint { point = pair.Point, normal = pair.Normal, separation = pair.Separation, thisCollider = b, otherCollider = a }]);
            Send(b, r => r.DeliverCollision(phase, forB));
        }
    }

    // The collider's own object hears the event, and the object of its rigidbody when that is another one.
    private static void Send(Collider receiver, Action<Behaviour> deliver)
    {
        var go = receiver.gameObject;
        PhysicsMessages.ToObject(go, deliver);
        if (receiver.attached is { } rb && Core.Object.IsAlive(rb) && rb.gameObject != go) PhysicsMessages.ToObject(rb.gameObject, deliver);
    }

    private sealed class Pair
    {
        public Collider? A;
        public Collider? B;
        public bool Trigger;
        public Vector3 Point;
        public Vector3 Normal;
        public float Separation;
        public Vector3 RelativeVelocity;
    }
}
