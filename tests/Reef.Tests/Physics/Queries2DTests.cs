/*
 * Checks 2D ray casts and point tests against three colliders that the constructor builds anew for
 * each test case. The ray cases vary the trigger setting, layer mask and length; the point cases
 * also move and scale a box, then run a frame before asking again.
 */
using Reef.Core;
using Reef.Mathematics;
using Reef.Physics;
using Reef.Tests.Core;

namespace Reef.Tests.Physics;

// 2D ray casts and point tests over a row on the X axis: box "near" 1 wide at x = 5, circle "far" radius 1 at x = 10
// (layer 8), box "trig" at x = 3 as a trigger.
public sealed class Queries2DTests : EngineTest
{
    public Queries2DTests()
    {
        var near = new GameObject("near");
        near.transform.position = new Vector3(5, 0, 0);
        near.AddComponent<BoxCollider2D>();
        var far = new GameObject("far") { layer = 8 };
        far.transform.position = new Vector3(10, 0, 0);
        far.AddComponent<CircleCollider2D>().radius = 1f;
        var trig = new GameObject("trig");
        trig.transform.position = new Vector3(3, 0, 0);
        trig.AddComponent<BoxCollider2D>().isTrigger = true;
    }

    /// <summary>
    /// Entry faces give the distances: 3 - 0.5 = 2.5, 5 - 0.5 = 4.5 and 10 - 1 = 9. Mask -5 has
    /// each bit set except bit 2, so layers 0 and 8 both pass. A length of 4 stops short of 4.5,
    /// and mask 0 admits no layer.
    /// </summary>
    [Theory]
    [InlineData(true, -5, float.PositiveInfinity, "trig", 2.5f)]
    [InlineData(false, -5, float.PositiveInfinity, "near", 4.5f)]
    [InlineData(false, 1 << 8, float.PositiveInfinity, "far", 9f)]
    [InlineData(false, -5, 4f, null, 0f)]
    [InlineData(true, 0, float.PositiveInfinity, null, 0f)]
    public void Raycast_finds_the_nearest_collider_the_mask_and_trigger_setting_allow(bool triggers, int mask, float distance, string? expected, float at)
    {
        Physics2D.queriesHitTriggers = triggers;
        var hit = Physics2D.Raycast(Vector2.zero, Vector2.right, distance, mask);

        Assert.Equal(expected is not null, (bool)hit);
        if (expected is null) return;
        Assert.Equal(expected, hit.collider!.name);
        Assert.Equal(at, hit.distance, 3);
        Assert.Equal(at, hit.point.x, 3);
        Assert.Equal(-1f, hit.normal.x, 3);
    }

    [Fact]
    public void OverlapPoint_answers_the_collider_under_a_point_and_follows_moves_after_a_step()
    {
        Assert.Equal("near", Physics2D.OverlapPoint(new Vector2(5.3f, 0.4f))!.name);
        Assert.Equal("far", Physics2D.OverlapPoint(new Vector2(10.5f, 0.5f))!.name);
        // Inside the circle's bounding square but outside the circle: 0.9 on both axes is about
        // 1.27 from the centre.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10.9f, 0.9f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10.5f, 0.5f), 1 << 0));

        var near = GameObject.Find("near")!;
        near.transform.position = new Vector3(0, 20, 0);
        near.transform.localScale = new Vector3(4, 1, 1);
        Frames(1);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5.3f, 0.4f)));
        // Scaled to 4 wide at (0, 20), the box spans x from -2 to 2 and y from 19.5 to 20.5.
        Assert.Equal("near", Physics2D.OverlapPoint(new Vector2(1.9f, 20.4f))!.name);
        Assert.Equal(["near"], Physics2D.OverlapPointAll(new Vector2(-1.9f, 20f)).Select(c => c.name));
    }
}
