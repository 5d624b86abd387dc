/*
 * Checks how a Laser2D drives its line, its light outline and the particle effects at its two
 * ends. Tests built on MakeLaser get a finished laser, move it with SetPositions or switch it with
 * SetEnable, then read the result back from Line, Lit and the effect objects. The Lua test instead
 * assembles its laser by script and leaves the effects out. Engine state is shared, so it is reset
 * before and after each test.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Lua;
using Reef.Mathematics;
using Reef.Particles;
using Shoal.Tests.Host;

namespace Shoal.Tests.Gameplay;

[Collection(EngineCollection.Name)]
public sealed class Laser2DTests : IDisposable
{
    /// <summary>
    /// The reset comes first, so that the particle systems are installed into an engine that is
    /// already clean.
    /// </summary>
    public Laser2DTests()
    {
        HostFixture.ResetAll();
        ParticleSystems.Install();
    }

    public void Dispose() => HostFixture.ResetAll();

    /// <summary>
    /// Builds the laser on an inactive object, so that it first becomes active with its line, light
    /// and both effects in place. A null scale leaves the transform as created; the mirrored test
    /// passes (-1, 1, 1). The returned arrays hold the root and child system of each effect.
    /// </summary>
    private static (Laser2D Laser, ParticleSystem[] Start, ParticleSystem[] End) MakeLaser(Vector3? scale = null)
    {
        var go = new GameObject("laser");
        go.SetActive(false);
        if (scale is { } s) go.transform.localScale = s;
        go.AddComponent<LineRenderer>();
        go.AddComponent<Light2D>();
        var laser = go.AddComponent<Laser2D>();
        laser.startParticles = Effects("start", out var start);
        laser.endParticles = Effects("end", out var end);
        go.SetActive(true);
        return (laser, start, end);
    }

    // An effect with a system on its root and one on a child.
    private static GameObject Effects(string name, out ParticleSystem[] systems)
    {
        // The child system is there to show that the laser reaches below the effect's root; a
        // laser that handled the root alone would fail the tests that walk these arrays.
        var root = new GameObject(name);
        var child = new GameObject(name + "-sparks");
        child.transform.SetParent(root.transform, false);
        var a = root.AddComponent<ParticleSystem>();
        var b = child.AddComponent<ParticleSystem>();
        foreach (var ps in new[] { a, b })
        {
            // With automatic play off and the system stopped, a system found playing later must
            // have been started by the laser.
            ps.playOnAwake = false;
            ps.Stop();
        }
        systems = [a, b];
        return root;
    }

    [Fact]
    public void A_new_laser_shows_its_beam_from_the_start_up_points_with_both_effects_playing()
    {
        var (laser, start, end) = MakeLaser();

        Assert.True(laser.Line!.enabled);
        Assert.True(laser.Lit!.enabled);
        Assert.Equal(new Vector3(-6f, 0f, 2f), laser.Line.GetPosition(0));
        Assert.Equal(new Vector3(8f, 0f, 2f), laser.Line.GetPosition(1));
        Assert.All(start.Concat(end), ps => Assert.True(ps.isPlaying));
        Assert.Equal(new Vector3(-6f, 0f, 2f), laser.startParticles!.transform.position);
        Assert.Equal(new Vector3(8f, 0f, 2f), laser.endParticles!.transform.position);
        // Twelve is ten cap points plus two, the same count as in the capsule table below.
        Assert.Equal(12, laser.Lit.shapePath.Length);
    }

    /// <summary>
    /// Each end is a half circle of six points, 36 degrees apart. The first runs from 90 to 270
    /// degrees round the start: at 126 degrees, 0.5 * cos = -0.2939 and 0.5 * sin = 0.4045. The
    /// second goes on from 270 degrees round the end, so x is 4 plus the same kind of offset.
    /// </summary>
    public static TheoryData<float, float, float> Capsule => new()
    {
        // The twelve points of a beam from (0, 0, 0) to (4, 0, 0) with a radius of 0.5 and ten cap points.
        { 0f, 0.5f, 0f }, { -0.2939f, 0.4045f, 0f }, { -0.4755f, 0.1545f, 0f }, { -0.4755f, -0.1545f, 0f },
        { -0.2939f, -0.4045f, 0f }, { 0f, -0.5f, 0f }, { 4f, -0.5f, 0f }, { 4.2939f, -0.4045f, 0f },
        { 4.4755f, -0.1545f, 0f }, { 4.4755f, 0.1545f, 0f }, { 4.2939f, 0.4045f, 0f }, { 4f, 0.5f, 0f },
    };

    [Fact]
    public void The_light_wraps_a_counter_clockwise_capsule_round_the_beam_to_four_decimals()
    {
        var (laser, _, _) = MakeLaser();

        laser.SetPositions(Vector3.zero, new Vector3(4f, 0f, 0f));

        var path = laser.Lit!.shapePath;
        // The table serves as plain data here, not as theory input, so its untyped row values are
        // cast back to floats. Lengths are compared before the loop, because it indexes both
        // arrays by the path's length.
        var expected = Capsule.Select(row => new Vector3((float)row[0], (float)row[1], (float)row[2])).ToArray();
        Assert.Equal(expected.Length, path.Length);
        for (var i = 0; i < path.Length; i++)
        {
            Assert.Equal(expected[i].x, path[i].x, 4);
            Assert.Equal(expected[i].y, path[i].y, 4);
            Assert.Equal(expected[i].z, path[i].z, 4);
        }
    }

    [Fact]
    public void A_laser_mirrored_along_X_gets_the_points_in_reverse_order()
    {
        var (plain, _, _) = MakeLaser();
        // A scale of -1 along X flips the winding of anything drawn in local space, which is the
        // case the reversed order has to make up for.
        var (mirrored, _, _) = MakeLaser(new Vector3(-1f, 1f, 1f));

        plain.SetPositions(Vector3.zero, new Vector3(4f, 0f, 0f));
        mirrored.SetPositions(Vector3.zero, new Vector3(4f, 0f, 0f));

        // The same world beam runs along -X in the mirrored laser's own space: the plain capsule mirrored, its
        // points in reverse order, so the outline keeps its winding on screen.
        var a = plain.Lit!.shapePath;
        var b = mirrored.Lit!.shapePath;
        Assert.Equal(a.Length, b.Length);
        for (var i = 0; i < a.Length; i++)
        {
            Assert.Equal(-a[i].x, b[^(i + 1)].x, 4);
            Assert.Equal(a[i].y, b[^(i + 1)].y, 4);
        }
        // The plain path ends at (4, 0.5, 0), the left side of the beam's end. Mirrored and moved
        // to the front by the reversal, that point becomes (-4, 0.5, 0).
        Assert.Equal(new Vector3(-4f, 0.5f, 0f), b[0]);
    }

    /// <summary>
    /// Each half circle takes half of the points: 4 cap points give 6 in total, 3 per end. The
    /// values 0 and -3 are raised to 2, which gives 4 points, the two corners at each end.
    /// </summary>
    [Theory]
    [InlineData(2, 4)]
    [InlineData(4, 6)]
    [InlineData(0, 4)]
    [InlineData(-3, 4)]
    public void The_path_has_two_more_points_than_cap_points_and_never_fewer_than_two_cap_points(int circleVertices, int points)
    {
        var (laser, _, _) = MakeLaser();
        laser.circleVertices = circleVertices;

        laser.SetPositions(Vector3.zero, new Vector3(0f, 3f, 0f));

        var path = laser.Lit!.shapePath;
        Assert.Equal(points, path.Length);
        // Checks that the low counts, where the angle between cap points is at its widest, leave
        // no NaN or infinity in the outline.
        Assert.All(path, p => Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y)));
        // Straight up: the start's left side is at -x, the end's right side at +x.
        Assert.Equal(-0.5f, path[0].x, 4);
        // The second half of the path starts at index points / 2, so this is the first point of
        // the end cap, level with the beam's end at y = 3.
        Assert.Equal(0.5f, path[points / 2].x, 4);
        Assert.Equal(3f, path[points / 2].y, 4);
    }

    [Fact]
    public void Equal_points_move_the_line_and_the_effects_but_keep_the_lights_shape()
    {
        var (laser, _, _) = MakeLaser();
        laser.SetPositions(Vector3.zero, new Vector3(4f, 0f, 0f));
        // The outline of the 4-long beam is kept for comparison, since two equal points give no
        // direction from which a new one could be built.
        var before = laser.Lit!.shapePath;

        laser.SetPositions(new Vector3(1f, 1f, 0f), new Vector3(1f, 1f, 0f));

        Assert.Equal(new Vector3(1f, 1f, 0f), laser.Line!.GetPosition(0));
        Assert.Equal(new Vector3(1f, 1f, 0f), laser.Line.GetPosition(1));
        Assert.Equal(new Vector3(1f, 1f, 0f), laser.startParticles!.transform.position);
        Assert.Equal(new Vector3(1f, 1f, 0f), laser.endParticles!.transform.position);
        Assert.Equal(before, laser.Lit.shapePath);
    }

    [Fact]
    public void The_effects_turn_their_X_axis_along_the_beam()
    {
        var (laser, _, _) = MakeLaser();

        laser.SetPositions(new Vector3(1f, 1f, 0f), new Vector3(1f, 5f, 0f));

        // The beam runs from y = 1 to y = 5 at a constant x, so its direction is (0, 1) and the
        // effects' right axis must match that.
        var right = laser.startParticles!.transform.right;
        Assert.Equal(0f, right.x, 4);
        Assert.Equal(1f, right.y, 4);
        Assert.Equal(right, laser.endParticles!.transform.right);
    }

    [Fact]
    public void SetEnable_false_hides_line_and_light_and_stops_every_system_under_both_effects()
    {
        var (laser, start, end) = MakeLaser();

        laser.SetEnable(false);

        Assert.False(laser.Line!.enabled);
        Assert.False(laser.Lit!.enabled);
        Assert.All(start.Concat(end), ps => Assert.False(ps.isEmitting));

        // Switching on again shows that the stop was not final: the same four systems emit once
        // more.
        laser.SetEnable(true);
        Assert.All(start.Concat(end), ps => Assert.True(ps.isEmitting));
    }

    [Fact]
    public void A_laser_made_from_Lua_without_effects_is_placed_and_fired_without_failing()
    {
        using var vm = LuaMachines.Create();
        using var cap = new LogCapture();
        // The object is active throughout and neither effect field is set, so SetPositions and
        // SetEnable run with null effects. The variable laser is deliberately not local, because
        // the test fetches it from the globals afterwards.
        vm.DoString("""
            local go = GameObject("beam")
            go:AddComponent(typeof(LineRenderer))
            go:AddComponent(typeof(Light2D))
            laser = go:AddComponent(typeof(Laser.Laser2D))
            laser:SetPositions(Vector3(0, 0, 0), Vector3(2, 0, 0))
            laser:SetEnable(false)
            """);

        var laser = vm.Global.Get<Laser2D>("laser")!;
        Assert.Equal(new Vector3(2f, 0f, 0f), laser.Line!.GetPosition(1));
        Assert.False(laser.Lit!.enabled);
        Assert.Empty(cap.Messages(LogLevel.Error));
    }
}
