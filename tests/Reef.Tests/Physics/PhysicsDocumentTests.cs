/*
 * Parses a small prefab text, instantiates it and queries the physics world, so the document's
 * fields are checked by their effect on ray casts and point tests. The component types are
 * registered before the text is parsed and read.
 */
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Reef.Physics;
using Reef.Tests.Core;

namespace Reef.Tests.Physics;

// Colliders and rigidbodies come from documents with their fields set before they join the physics world.
public sealed class PhysicsDocumentTests : EngineTest
{
    [Fact]
    public void A_prefab_carries_colliders_and_a_rigidbody_with_their_fields()
    {
        PhysicsComponents.Register();
        var doc = PrefabDocument.Parse("""
            { "name": "reef", "root": { "name": "reef", "children": [
              { "name": "rock", "transform": { "position": [5, 0, 0] },
                "components": [ { "type": "BoxCollider", "fields": { "size": [2, 2, 2], "isTrigger": true } } ] },
              { "name": "fish", "transform": { "position": [0, 5, 0] },
                "components": [ { "type": "Rigidbody2D", "fields": { "bodyType": "Kinematic" } },
                                { "type": "CircleCollider2D", "fields": { "radius": 1.5 } } ] } ] } }
            """);

        var go = DocumentReader.Instantiate(doc);

        Assert.True(Reef.Physics.Physics.Raycast(Vector3.zero, Vector3.right, out var hit, 100f, -1, QueryTriggerInteraction.Collide));
        Assert.Equal("rock", hit.collider!.name);
        // The size field makes the box 2 wide around x = 5, so the ray meets its face at 5 - 1 =
        // 4.
        Assert.Equal(4f, hit.distance, 3);
        Assert.False(Reef.Physics.Physics.Raycast(Vector3.zero, Vector3.right, 100f, -1, QueryTriggerInteraction.Ignore));
        // The point lies 1.2 from the circle's centre at (0, 5), inside the radius of 1.5 from the
        // document.
        var fish = Physics2D.OverlapPoint(new Vector2(1.2f, 5f));
        Assert.Equal("fish", fish!.name);
        Assert.Equal(RigidbodyType2D.Kinematic, fish.attachedRigidbody!.bodyType);
        Assert.NotNull(go);
    }
}
