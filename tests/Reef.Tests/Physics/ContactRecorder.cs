/*
 * Collects the physics messages that reach one object so that a test can compare them as text.
 * Each override, 3D or 2D, appends a two-letter kind, a colon and the other side's name to one
 * shared list, in the order heard, and the collision overrides also keep their argument. A test
 * steps the world and then calls Take, which returns the joined text and empties the list. Steps
 * run without a Take in between pile up in one string, such as "CE:floor,CS:floor".
 */
using Reef.Core;
using Reef.Physics;

namespace Reef.Tests.Physics;

// Notes every contact message its object hears, as "Kind:other", for the current step.
public sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Heard = [];
    /// <summary>
    /// Overwritten by each 3D collision message, exits included. Take leaves it set, so it can date
    /// from an earlier step.
    /// </summary>
    public Collision? LastCollision;
    public Collision2D? LastCollision2D;

    // The messages of one frame, joined, or "-" when there were none; clears the list.
    public string Take()
    {
        var s = Heard.Count == 0 ? "-" : string.Join(",", Heard);
        Heard.Clear();
        return s;
    }

    protected override void OnCollisionEnter(Collision collision) => Note("CE", collision.collider.name, collision);

    protected override void OnCollisionStay(Collision collision) => Note("CS", collision.collider.name, collision);

    protected override void OnCollisionExit(Collision collision) => Note("CX", collision.collider.name, collision);

    protected override void OnTriggerEnter(Collider other) => Heard.Add("TE:" + other.name);

    protected override void OnTriggerStay(Collider other) => Heard.Add("TS:" + other.name);

    protected override void OnTriggerExit(Collider other) => Heard.Add("TX:" + other.name);

    protected override void OnCollisionEnter2D(Collision2D collision) => Note2D("CE", collision);

    protected override void OnCollisionStay2D(Collision2D collision) => Note2D("CS", collision);

    protected override void OnCollisionExit2D(Collision2D collision) => Note2D("CX", collision);

    protected override void OnTriggerEnter2D(Collider2D other) => Heard.Add("TE:" + other.name);

    protected override void OnTriggerStay2D(Collider2D other) => Heard.Add("TS:" + other.name);

    protected override void OnTriggerExit2D(Collider2D other) => Heard.Add("TX:" + other.name);

    private void Note(string kind, string other, Collision c)
    {
        Heard.Add(kind + ":" + other);
        LastCollision = c;
    }

    private void Note2D(string kind, Collision2D c)
    {
        Heard.Add(kind + ":" + c.collider.name);
        LastCollision2D = c;
    }
}
