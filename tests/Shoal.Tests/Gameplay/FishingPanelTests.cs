/*
 * Exercises FishingPanel, which holds a path as child spheres with a FishingNode each, and derives
 * control points, curve samples and durations from them. Way and Panel build a ready panel without
 * stepping the engine. RefreshNodes works at once and shares travel time out by the samples that
 * GetDrawingPoints left on the nodes, so the order of these two calls matters. Reload and
 * RemoveWayPoint finish in a later frame, and their tests step the engine to see the result.
 */
using Reef.Core;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Gameplay;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because the engine
/// and HostState are static and shared.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FishingPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the reset runs before and, through Dispose,
    /// after every one.
    /// </summary>
    public FishingPanelTests() => HostState.Reset();

    public void Dispose() => HostState.Reset();

    internal static FishingData Way(float x, float y = 0f, float duration = 5f, float stay = 0f, float velocity = 1f) => new()
    {
        WayPoint = new CustomVector3(x, y, 0f),
        Duration = duration,
        StaySec = stay,
        Velocity = velocity,
    };

    /// <summary>
    /// Adds the way points first and refreshes once by hand, so nodes and control points are ready
    /// on return and the test need not step a frame.
    /// </summary>
    internal static FishingPanel Panel(params FishingData[] ways)
    {
        var panel = new GameObject("panel").AddComponent<FishingPanel>();
        foreach (var way in ways)
            panel.AddWayPoint(way, false);
        panel.RefreshNodes();
        return panel;
    }

    [Fact]
    public void The_totals_leave_out_the_last_way_point_and_the_real_duration_divides_by_the_speed()
    {
        var first = Way(0f, duration: 5f, stay: 1f, velocity: 2f);
        var panel = Panel(first, Way(10f, duration: 7f));

        // The last way point's 7 is left out. The total is 5 + 1 = 6, travel alone is 5, and the
        // real duration divides travel and stay together by the speed: (5 + 1) / 2 = 3.
        Assert.Equal((6f, 5f, 3f), (panel.TotalDuration, panel.TotalCatmDuration, panel.RealDuration));
        Assert.Equal(6f, panel.Duration);

        // A single way point is also the last one, so there is no segment to count.
        Assert.Equal((0f, 0f, 0f), (Panel(Way(1f)).TotalDuration, Panel(Way(1f)).TotalCatmDuration, Panel(Way(1f)).RealDuration));
    }

    [Fact]
    public void Spheres_sit_at_their_way_points_under_the_panel_and_carry_their_records()
    {
        var panelObject = new GameObject("panel");
        // Moving the panel away from the origin separates local from world placement: the sphere
        // must sit at local x 3, not at world x 3.
        panelObject.transform.position = new Vector3(100f, 0f, 0f);
        var panel = panelObject.AddComponent<FishingPanel>();
        var way = Way(3f, 4f);

        var node = panel.CreateSphere(way);

        Assert.Same(way, node.Data);
        Assert.Same(panel.transform, node.transform.parent);
        Assert.Equal(new Vector3(3f, 4f, 0f), node.transform.localPosition);
        Assert.Equal(new Vector3(0.3f, 0.3f, 0.3f), node.transform.localScale);
        Assert.Null(node.GetComponent<Reef.Graphics.Renderer>()!.sharedMaterial);
        Assert.Null(node.GetComponent<Reef.Physics.Collider>());
    }

    [Fact]
    public void Drawing_points_need_three_control_points_and_give_the_last_node_an_empty_list()
    {
        Assert.Null(Panel(Way(0f), Way(10f)).GetDrawingPoints());
        Assert.Null(new GameObject("empty").AddComponent<FishingPanel>().GetDrawingPoints());

        var panel = Panel(Way(0f), Way(10f), Way(10f, 10f));
        // A stale sample on the last node shows that drawing clears it; no segment starts there.
        panel.Nodes[2].CatmullNode.Add(Vector3.one);
        var lists = panel.GetDrawingPoints();

        Assert.NotNull(lists);
        // Three control points give two segments. The nodes hold the very lists that are returned,
        // so changing one changes the other.
        Assert.Equal(2, lists.Count);
        Assert.Same(lists[0], panel.Nodes[0].CatmullNode);
        Assert.Same(lists[1], panel.Nodes[1].CatmullNode);
        Assert.Empty(panel.Nodes[2].CatmullNode);
        // The second call returns the same cached object instead of sampling again.
        Assert.Same(lists, panel.GetDrawingPoints());
        Assert.Equal(new Vector3(10f, 0f, 0f), lists[0][^1]);
    }

    [Fact]
    public void A_refresh_spreads_the_travel_time_over_the_segments_by_their_last_sample_counts()
    {
        var panel = Panel(Way(0f, duration: 4f), Way(10f, duration: 4f), Way(10f, 10f, duration: 99f));
        // Made-up sample counts of 30 and 10 stand in for arc lengths, so the expected shares can
        // be worked out exactly.
        panel.Nodes[0].CatmullNode = [.. Enumerable.Repeat(Vector3.zero, 30)];
        panel.Nodes[1].CatmullNode = [.. Enumerable.Repeat(Vector3.zero, 10)];

        panel.RefreshNodes();

        // The travel time of 8 is split 30 : 10, giving 8 * 30 / 40 = 6 and 8 * 10 / 40 = 2. The
        // last way point starts no segment and keeps its 99.
        Assert.Equal((6f, 2f, 99f), (panel.Nodes[0].Data.Duration, panel.Nodes[1].Data.Duration, panel.Nodes[2].Data.Duration));
        // The refresh drops the cached samples, so the next drawing call has to sample again.
        Assert.Null(panel.drawingCache);
    }

    [Fact]
    public void The_redistribution_subtracts_negative_stays_that_the_total_does_not_add()
    {
        var panel = Panel(Way(0f, duration: 4f, stay: -2f), Way(10f, duration: 4f), Way(10f, 10f));
        // One sample on each node gives equal weights, so the result depends only on how the stay
        // is treated.
        panel.Nodes[0].CatmullNode = [Vector3.zero];
        panel.Nodes[1].CatmullNode = [Vector3.zero];

        panel.RefreshNodes();

        // Total 8 (the negative stay is not added); travel 8 - (-2) = 10, shared 1 : 1.
        Assert.Equal(8f, panel.Duration);
        Assert.Equal((5f, 5f), (panel.Nodes[0].Data.Duration, panel.Nodes[1].Data.Duration));
    }

    [Fact]
    public void Drawing_then_refreshing_makes_the_durations_follow_the_arc_length()
    {
        // The segments are 10 and 2 units long but start with equal durations, so the longer one
        // must gain time at the refresh.
        var panel = Panel(Way(0f, duration: 5f), Way(10f, duration: 5f), Way(10f, 2f, duration: 5f));
        Assert.NotNull(panel.GetDrawingPoints());
        // ToArray takes the counts now, before the refresh, so the expected value cannot shift
        // with the lists.
        var counts = panel.Nodes.Take(2).Select(n => n.CatmullNode.Count).ToArray();

        panel.RefreshNodes();

        Assert.True(counts[0] > 2 * counts[1]);
        Assert.Equal(10f, panel.Nodes[0].Data.Duration + panel.Nodes[1].Data.Duration, 1e-4f);
        Assert.Equal(10f * counts[0] / (counts[0] + counts[1]), panel.Nodes[0].Data.Duration, 1e-4f);
    }

    [Fact]
    public void A_count_mismatch_answers_none_but_keeps_the_samples()
    {
        var panel = Panel(Way(0f), Way(10f), Way(10f, 10f));
        // Leaves two nodes against three control points, as happens between a removal and its
        // delayed refresh.
        panel.Nodes.RemoveAt(2);

        Assert.Null(panel.GetDrawingPoints());
        Assert.NotNull(panel.drawingCache);
        // The cache was filled before the counts were compared, so the second call hands out the
        // samples although the first answered null.
        Assert.Same(panel.drawingCache, panel.GetDrawingPoints());
    }

    [Fact]
    public void Reload_rebuilds_the_spheres_and_collects_the_nodes_one_frame_later()
    {
        var panel = Panel(Way(-5f), Way(-6f));
        var old = panel.Nodes.Select(n => n.gameObject).ToArray();
        // Duration and Is3D carry values that the panel must not take over; both are checked
        // below.
        var curve = new FishingDatas { ID = 42, Desc = "four", Duration = 1234f, Is3D = true };
        for (var i = 0; i < 4; i++)
            curve.Datas.Add(Way(i, i * 2f));

        panel.Reload(curve);

        // The old spheres are dead and the new ones attached as soon as Reload returns; only Nodes
        // and controlPoints wait for the next frame.
        Assert.All(old, o => Assert.False(Object.IsAlive(o)));
        Assert.Equal(4, panel.transform.childCount);
        Assert.Equal((42u, "four", false), (panel.ID, panel.Desc, panel.Is3D));
        Assert.True(panel.gameObject.activeSelf);
        Assert.Empty(panel.Nodes);
        Assert.Null(panel.controlPoints);

        Engine.Step(1f / 60f);

        Assert.Equal(curve.Datas, panel.Nodes.Select(n => n.Data));
        Assert.Equal(new Vector3(3f, 6f, 0f), panel.controlPoints![3]);
        // Three segments of 5 seconds give 15; the curve's own 1234 is ignored.
        Assert.Equal(15f, panel.Duration);
    }

    [Fact]
    public void A_removed_sphere_is_gone_from_the_nodes_after_the_delayed_refresh()
    {
        var panel = Panel(Way(0f), Way(10f), Way(10f, 10f), Way(0f, 10f));
        var middle = panel.Nodes[1];

        // Removed and destroyed in a frame's update, as the authoring tool does: the sphere is gone at the frame's
        // end, and the refresh a frame later no longer finds it.
        NextUpdate.Once(() =>
        {
            panel.RemoveWayPoint(middle);
            Object.Destroy(middle.gameObject);
        });
        Engine.Step(1f / 60f);
        // The node leaves the list at once, but the control points still hold four entries until
        // the delayed refresh runs.
        Assert.Equal(3, panel.Nodes.Count);
        Assert.Equal(4, panel.controlPoints!.Length);
        Engine.Step(1f / 60f);

        Assert.Equal(3, panel.Nodes.Count);
        Assert.DoesNotContain(middle, panel.Nodes);
        Assert.Equal([new Vector3(0f, 0f, 0f), new Vector3(10f, 10f, 0f), new Vector3(0f, 10f, 0f)], panel.controlPoints!);
        Assert.Equal(2, panel.GetDrawingPoints()!.Count);
    }

    [Fact]
    public void Removing_a_node_that_is_not_there_or_from_an_inactive_panel_starts_no_refresh()
    {
        var panel = Panel(Way(0f), Way(10f), Way(10f, 10f));
        var stranger = new GameObject("x").AddComponent<FishingNode>();
        panel.RemoveWayPoint(stranger);
        panel.gameObject.SetActive(false);
        // The node is taken out of the list, leaving two, but an inactive panel starts no routine,
        // so none may be waiting afterwards.
        panel.RemoveWayPoint(panel.Nodes[0]);

        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);

        Assert.Equal(2, panel.Nodes.Count);
        Assert.Equal(0, Engine.WaitingRoutineCount);
    }

    [Fact]
    public void Reset_config_empties_the_panel_at_once()
    {
        var panel = Panel(Way(0f), Way(10f), Way(10f, 10f));
        panel.ID = 9;
        panel.Desc = "d";
        var sampler = panel.catmullRow;

        // Unlike Reload, this needs no frame: children, nodes and control points are gone when it
        // returns, and a new sampler replaces the old one.
        panel.ResetConfig();

        Assert.Equal(0, panel.transform.childCount);
        Assert.Empty(panel.Nodes);
        Assert.Null(panel.controlPoints);
        Assert.Equal((0u, ""), (panel.ID, panel.Desc));
        Assert.NotSame(sampler, panel.catmullRow);
    }

    /// <summary>Runs an action once in the next frame's update.</summary>
    internal sealed class NextUpdate : Behaviour
    {
        private Action? action;

        public static void Once(Action action) => new GameObject("once").AddComponent<NextUpdate>().action = action;

        protected override void OnUpdate()
        {
            // The field is cleared before the call, so later frames find null and the action runs
            // only once, even if it throws.
            var run = action;
            action = null;
            run?.Invoke();
        }
    }
}
