/*
 * Checks how CatmullRom samples a smooth curve through way points and cuts the samples into one
 * list per segment. GetWayPoints gives the flat run of samples, SplitWayPoints groups them by way
 * point and thins out near neighbours, and two static helpers build the control points and
 * evaluate the curve. Expected values come from short paths on round coordinates, and the last
 * test takes the same route from Lua.
 */
using Reef.Core;
using Reef.Lua;
using Reef.Mathematics;

namespace Shoal.Tests.Gameplay;

[Collection(EngineCollection.Name)]
public sealed class CatmullRomTests
{
    private static readonly Vector3 O = new(0f, 0f, 0f);
    private static readonly Vector3 East = new(10f, 0f, 0f);
    private static readonly Vector3 NorthEast = new(10f, 10f, 0f);

    [Fact]
    public void One_segment_is_sampled_evenly_in_curve_time_so_the_samples_crowd_at_both_ends()
    {
        var nodes = new CatmullRom().SplitWayPoints([O, East], 10);

        var list = Assert.Single(nodes);
        // With each end point doubled as a control point, x is 5t + 15t² - 10t³, so t = 0.1 gives
        // 0.5 + 0.15 - 0.01 = 0.64. The steps grow from 0.64 at the ends to 1.24 in the middle.
        Assert.Equal([0f, 0.64f, 1.52f, 2.58f, 3.76f, 5f, 6.24f, 7.42f, 8.48f, 9.36f, 10f], list.Select(p => p.x), new Tolerance(1e-4f));
        Assert.All(list, p => Assert.Equal((0f, 0f), (p.y, p.z)));
    }

    [Fact]
    public void Each_way_point_ends_its_list_and_the_next_list_opens_with_the_sample_after_it()
    {
        var catmull = new CatmullRom();
        var samples = catmull.GetWayPoints([O, East, NorthEast], 10);

        var nodes = catmull.SplitWayPoints([O, East, NorthEast], 10);

        // Two segments of 10 samples plus the start make 21. The first list takes samples 0 to 10,
        // East included, and the second takes 11 to 20, so East is not repeated.
        Assert.Equal(21, samples.Count);
        Assert.Equal([11, 10], nodes.Select(n => n.Count));
        Assert.Equal(East, nodes[0][^1]);
        Assert.Equal(samples[11], nodes[1][0]);
        Assert.Equal(NorthEast, nodes[1][^1]);
    }

    [Fact]
    public void Samples_closer_than_the_spacing_to_the_last_kept_one_are_left_out()
    {
        // Twenty steps over one unit are at most about 0.06 long, well under the 0.2 spacing, so
        // many samples have to drop out.
        var nodes = new CatmullRom().SplitWayPoints([O, new Vector3(1f, 0f, 0f)], 20);

        var list = Assert.Single(nodes);
        Assert.True(list.Count < 21);
        Assert.Equal(O, list[0]);
        for (var i = 1; i < list.Count; i++)
            Assert.True(Vector3.Distance(list[i], list[i - 1]) > 0.2f);
    }

    [Fact]
    public void The_curve_passes_through_every_way_point_and_ends_on_the_last()
    {
        Vector3[] path = [O, East, NorthEast, new Vector3(0f, 10f, 5f)];
        var controls = CatmullRom.PathControlPointGenerator(path);

        // The ends are doubled so that the outer segments have a neighbour on both sides. Four way
        // points make three segments, which puts the inner ones at a third and two thirds of the
        // curve.
        Assert.Equal([O, O, East, NorthEast, path[3], path[3]], controls);
        Assert.Equal(O, CatmullRom.Interp(controls, 0f));
        Assert.InRange(Vector3.Distance(East, CatmullRom.Interp(controls, 1f / 3f)), 0f, 1e-4f);
        Assert.InRange(Vector3.Distance(NorthEast, CatmullRom.Interp(controls, 2f / 3f)), 0f, 1e-4f);
        Assert.InRange(Vector3.Distance(path[3], CatmullRom.Interp(controls, 1f)), 0f, 1e-4f);
    }

    public static TheoryData<Vector3[]?, int> EmptySplits => new()
    {
        { null, 10 },
        { [], 10 },
        { [O], 10 },
        { [O, East], 0 },
    };

    [Theory]
    [MemberData(nameof(EmptySplits))]
    public void Short_input_or_no_samples_give_an_empty_split_without_a_message(Vector3[]? wayPoints, int amountRadio)
    {
        var catmull = new CatmullRom();
        // Fills the reused list first, so an empty result also proves that the old lists are gone.
        catmull.SplitWayPoints([O, East], 10);
        using var cap = new LogCapture();

        var nodes = catmull.SplitWayPoints(wayPoints, amountRadio);

        Assert.Empty(nodes);
        Assert.Empty(cap.Entries);
    }

    [Fact]
    public void Sampling_fewer_than_two_points_says_so_and_gives_nothing()
    {
        using var cap = new LogCapture();

        Assert.Empty(new CatmullRom().GetWayPoints([O], 10));
        Assert.Equal(["points is empty!"], cap.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_zero_sample_count_samples_only_the_start()
    {
        // SplitWayPoints gives nothing for a count of 0, while the flat sampling still yields the
        // start.
        Assert.Equal([O], new CatmullRom().GetWayPoints([O, East], 0));
    }

    [Fact]
    public void Every_split_refills_and_returns_the_same_list()
    {
        var catmull = new CatmullRom();

        var first = catmull.SplitWayPoints([O, East, NorthEast], 10);
        var second = catmull.SplitWayPoints([O, East], 10);

        // A result held from an earlier call changes with the next one: first now shows the single
        // list of 11 samples.
        Assert.Same(first, second);
        Assert.Same(catmull.Nodes, second);
        Assert.Equal([11], second.Select(n => n.Count));
    }

    [Fact]
    public void Scripts_make_one_and_split_a_table_of_vectors()
    {
        HostState.Reset();
        LuaExports.Add(typeof(CatmullRom));
        using var vm = LuaMachines.Create();

        var results = vm.DoString(
            "local c = CatmullRom() " +
            "local nodes = c:SplitWayPoints({ Vector3(0, 0, 0), Vector3(10, 0, 0), Vector3(10, 10, 0) }, 10) " +
            "local last = nodes[0][nodes[0].Count - 1] " +
            "return nodes.Count, nodes[0].Count, nodes[1].Count, last.x, rawequal(nodes, c.Nodes) or nodes == c.Nodes");
        HostState.Reset();

        // The lists are indexed from 0 even in Lua. Lua integers come back as long and floats as
        // double, hence 2L beside 10.0.
        Assert.Equal(new object?[] { 2L, 11L, 10L, 10.0, true }, results);
    }

    private sealed class Tolerance(float epsilon) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= epsilon;

        /// <summary>
        /// Two floats within the tolerance can have different hashes of their own, so a constant is
        /// what keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
