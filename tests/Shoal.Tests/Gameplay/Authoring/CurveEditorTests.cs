/*
 * Runs the curve authoring scene headless and checks what mouse and keyboard input does to the way
 * points, the drawn lines, the saved file and the previews. Tests turn panel positions into screen
 * pixels with ScreenOf, feed them to Input through Drag or Press, and step the engine so that the
 * editor reads the input. They then look at Editor.Panel for the handles, Editor.Lines for the
 * segments and Editor.ToCurve() for the data. The screen is fixed at 1280 by 720 and the view
 * starts 16 units high, so one unit is 45 pixels in the tests that count pixels.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Tweening;
using Shoal.Tests.Resources;

namespace Shoal.Tests.Gameplay.Authoring;

// The authoring scene driven as an author would: the mouse and keys fed through Input's setters, the engine stepped
// with a fixed frame time.
[Collection(EngineCollection.Name)]
public sealed class CurveEditorTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TempFolder temp = new();
    private readonly CurveAuthoring tool;

    /// <summary>
    /// The global host state is cleared and the screen size set before the tool starts, since the
    /// pixel numbers in the tests rest on a height of 720. The closing step gives the scene its
    /// first frame before a test touches it.
    /// </summary>
    public CurveEditorTests()
    {
        HostState.Reset();
        RenderScreen.HeadlessSize = (1280, 720);
        Tweens.Install();
        tool = CurveAuthoring.Start(temp.File("curves"), "c.json", temp.Path);
        Step();
    }

    private CurveEditor Editor => tool.Editor;

    /// <summary>
    /// The tool goes before the folder it works in is deleted, and the host state is cleared again
    /// for the next test.
    /// </summary>
    public void Dispose()
    {
        tool.Dispose();
        HostState.Reset();
        temp.Dispose();
    }

    private static void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(Dt);
    }

    /// <summary>
    /// Takes a position local to the panel, as the handles use, through world space to screen
    /// pixels. The depth is dropped because the mouse has none.
    /// </summary>
    private Vector2 ScreenOf(Vector3 local)
    {
        var p = Editor.View.WorldToScreenPoint(Editor.Panel.transform.TransformPoint(local));
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// Each change of input gets a frame of its own, so the editor sees hover, press, two moves and
    /// release one after another instead of merged into one frame. A held key goes down before the
    /// press and comes up after the release, so it covers the whole drag.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to, KeyCode? held = null)
    {
        if (held is { } key) Input.SetKey(key, true);
        Input.SetMousePosition(from);
        Step();
        Input.SetMouseButton(0, true);
        Step();
        Input.SetMousePosition(Vector2.Lerp(from, to, 0.5f));
        Step();
        Input.SetMousePosition(to);
        Step();
        Input.SetMouseButton(0, false);
        Step();
        if (held is { } k) Input.SetKey(k, false);
        Step();
    }

    /// <summary>
    /// One frame with the key down and one with it up, so a second Press of the same key counts as
    /// a new one.
    /// </summary>
    private void Press(KeyCode key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    /// <summary>
    /// Builds a new array on each call, so a result taken before a drag can be compared with one
    /// taken after it.
    /// </summary>
    private Vector3[] Positions() => [.. Editor.Panel.Nodes.Select(n => n.transform.localPosition)];

    [Fact]
    public void A_new_curve_shows_three_handles_and_a_line_per_segment_through_a_scene_view_camera()
    {
        Assert.Equal(CameraType.SceneView, Editor.View.cameraType);
        Assert.True(Editor.View.orthographic);
        Assert.Equal([new Vector3(-6f, 0f, 0f), new Vector3(0f, 3f, 0f), new Vector3(6f, 0f, 0f)], Positions());
        Assert.All(Editor.Panel.Nodes, n => Assert.NotNull(n.GetComponent<Renderer>()!.sharedMaterial));
        // Three way points make two segments, each from one point to the next: segment 1 starts at
        // the middle point, where segment 0 ends.
        var segments = Editor.Lines.Segments;
        Assert.Equal(2, segments.Count);
        Assert.NotEqual(segments[0].startColor, segments[1].startColor);
        Assert.Equal(new Vector3(-6f, 0f, 0f), segments[0].GetPosition(0));
        Assert.Equal(new Vector3(0f, 3f, 0f), segments[1].GetPosition(0));
        Assert.Equal(new Vector3(6f, 0f, 0f), segments[1].GetPosition(segments[1].positionCount - 1));
        Assert.True(Editor.Dirty);
    }

    [Fact]
    public void Dragging_a_handle_moves_its_way_point_in_the_plane_and_the_curve_with_it()
    {
        // The middle sample of the first segment shows that the curve was redrawn between its
        // ends, and not just at the dragged one.
        var before = Editor.Lines.Segments[0].GetPosition(Editor.Lines.Segments[0].positionCount / 2);
        var target = new Vector3(1f, 5f, 0f);

        Drag(ScreenOf(new Vector3(0f, 3f, 0f)), ScreenOf(target));

        var middle = Editor.Panel.Nodes[1];
        Assert.Same(middle, Editor.Selected);
        Assert.InRange(Vector3.Distance(target, middle.transform.localPosition), 0f, 1e-3f);
        Assert.True(middle.Data.WayPoint.Compare(middle.transform.localPosition));
        Assert.Equal(0f, middle.transform.localPosition.z);
        var segment = Editor.Lines.Segments[0];
        Assert.InRange(Vector3.Distance(target, segment.GetPosition(segment.positionCount - 1)), 0f, 1e-3f);
        Assert.NotEqual(before, segment.GetPosition(segment.positionCount / 2));
        Assert.Equal(2, Editor.Panel.GetDrawingPoints()!.Count);
    }

    [Fact]
    public void A_click_away_from_every_handle_selects_nothing_and_a_drag_from_there_moves_nothing()
    {
        var before = Positions();

        // The start point is 5 units from the nearest handle, the one at (6, 0), so the press hits
        // none.
        Drag(ScreenOf(new Vector3(3f, -4f, 0f)), ScreenOf(new Vector3(5f, -5f, 0f)));

        Assert.Null(Editor.Selected);
        Assert.Equal(before, Positions());
    }

    [Fact]
    public void Depth_moves_with_shift_only_on_a_3D_curve()
    {
        var start = ScreenOf(new Vector3(6f, 0f, 0f));
        // 36 pixels are 0.8 units of depth on a 3D curve. This curve is flat, so z must stay 0.
        var up = start + new Vector2(0f, 36f);

        Drag(start, up, KeyCode.LeftShift);
        Assert.Equal(0f, Editor.Panel.Nodes[2].transform.localPosition.z);

        Editor.Panel.Is3D = true;
        // The first drag may have moved the handle, so its place on the screen is worked out
        // again.
        var now = ScreenOf(Editor.Panel.Nodes[2].transform.localPosition);
        Drag(now, now + new Vector2(0f, 45f), KeyCode.LeftShift);

        var moved = Editor.Panel.Nodes[2].transform.localPosition;
        Assert.Equal(1f, moved.z, 1e-3f); // 45 pixels of a 720-pixel view 16 units high
        Assert.True(Editor.ToCurve().Is3D);
    }

    [Fact]
    public void A_key_adds_a_way_point_after_the_selection_at_the_mouse_and_delete_removes_it()
    {
        // A press and release without movement selects the first handle, which decides where the
        // new way point is inserted: at index 1.
        var first = ScreenOf(new Vector3(-6f, 0f, 0f));
        Input.SetMousePosition(first);
        Step();
        Input.SetMouseButton(0, true);
        Step();
        Input.SetMouseButton(0, false);
        Step();
        var at = new Vector3(-3f, -2f, 0f);
        Input.SetMousePosition(ScreenOf(at));
        Step();

        Press(KeyCode.A);

        var positions = Positions();
        Assert.Equal(4, positions.Length);
        Assert.InRange(Vector3.Distance(at, positions[1]), 0f, 1e-3f);
        Assert.Same(Editor.Panel.Nodes[1], Editor.Selected);
        // Counts the lines that hold points, so an emptied line that is still in the list does not
        // matter.
        Assert.Equal(3, Editor.Lines.Segments.Count(l => l.positionCount > 0));

        Press(KeyCode.Delete);
        // Further frames pass before the children are counted, so that the deleted handle's object
        // has left the panel.
        Step(2);

        Assert.Equal([new Vector3(-6f, 0f, 0f), new Vector3(0f, 3f, 0f), new Vector3(6f, 0f, 0f)], Positions());
        Assert.Equal(3, Editor.Panel.transform.childCount);
        Assert.Equal(2, Editor.Lines.Segments.Count(l => l.positionCount > 0));
        // The added point was at index 1. After its removal the selection is the handle now at
        // that index, the one at (0, 3).
        Assert.Same(Editor.Panel.Nodes[1], Editor.Selected);
    }

    [Fact]
    public void Over_the_inspector_the_keys_edit_no_way_points()
    {
        Editor.Select(Editor.Panel.Nodes[1]);
        // Half the inspector's width puts the mouse inside its pane, where A and Delete must not
        // reach the editor even though a handle is selected.
        Input.SetMousePosition(new Vector2(CurveInspector.Width / 2f, 400f));
        Step();

        Press(KeyCode.A);
        Press(KeyCode.Delete);

        Assert.Equal(3, Editor.Panel.Nodes.Count);
        Assert.Same(Editor.Panel.Nodes[1], Editor.Selected);
    }

    [Fact]
    public void Removing_down_to_two_way_points_leaves_no_curve_to_draw()
    {
        Editor.Select(Editor.Panel.Nodes[0]);
        Editor.RemoveSelected();
        Step(2);

        Assert.Equal(2, Editor.Panel.Nodes.Count);
        // Two way points are too few to draw, so the lines are emptied, yet ToCurve still returns
        // both points.
        Assert.All(Editor.Lines.Segments, l => Assert.Equal(0, l.positionCount));
        Assert.Equal(2, Editor.ToCurve().Datas.Count);
    }

    [Fact]
    public void Middle_drag_pans_and_the_wheel_zooms()
    {
        var camera = Editor.View.transform.position;
        var size = Editor.View.orthographicSize;
        Input.SetMousePosition(new Vector2(700f, 300f));
        Step();
        Input.SetMouseButton(2, true);
        Step();
        Input.SetMousePosition(new Vector2(745f, 300f));
        Step();
        Input.SetMouseButton(2, false);
        Step();

        // The camera moves against the mouse so that the content follows it. orthographicSize is
        // half the view's height, so 45 pixels at size 8 give 45 * 16 / 720 = 1 unit.
        Assert.Equal(camera.x - 45f * size * 2f / 720f, Editor.View.transform.position.x, 1e-3f);

        Input.AddScroll(new Vector2(0f, 2f));
        Step();
        // Each wheel step scales the view by 0.9, so two give 0.81 and size 8 becomes 6.48.
        Assert.Equal(size * 0.81f, Editor.View.orthographicSize, 1e-3f);
    }

    [Fact]
    public void Ctrl_s_saves_a_curve_that_reopens_equal_and_the_durations_follow_the_drawn_shape()
    {
        // Puts the middle point near the first one: the straight distances become about 6.3 and
        // 11.7 units.
        Drag(ScreenOf(new Vector3(0f, 3f, 0f)), ScreenOf(new Vector3(-4f, 6f, 0f)));
        Editor.Panel.ID = 77;
        Editor.Panel.Desc = "drawn";

        // Control stays down around the whole Press, so S is read as the save shortcut.
        Input.SetKey(KeyCode.LeftControl, true);
        Press(KeyCode.S);
        Input.SetKey(KeyCode.LeftControl, false);

        Assert.False(Editor.Dirty);
        var saved = FishingDatas.ParseFrom(File.ReadAllText(temp.File("curves/c.json")));
        CurveWriterTests.AssertSameCurve(Editor.ToCurve(), saved);
        Assert.Equal((77u, "drawn", 3), (saved.ID, saved.Desc, saved.Datas.Count));
        Assert.InRange(Vector3.Distance(new Vector3(-4f, 6f, 0f), saved.Datas[1].WayPoint), 0f, 1e-3f);
        // The first segment is now the shorter one, so it gets the smaller part of the 10 seconds of travel.
        Assert.True(saved.Datas[0].Duration < saved.Datas[1].Duration);
        Assert.Equal(10f, saved.Datas[0].Duration + saved.Datas[1].Duration, 1e-3f);

        Assert.True(Editor.Open("c.json"));
        Step(2);
        // Compares the reopened curve with the one parsed from disk, which closes the circle from
        // editor to file and back.
        CurveWriterTests.AssertSameCurve(saved, Editor.ToCurve());
    }

    [Fact]
    public void Preview_swims_a_fish_along_the_curve_and_its_log_reaches_the_pane()
    {
        var preview = tool.Preview.Play(Editor.ToCurve());
        var fish = preview.GetFish().Fish!;
        var start = fish.localPosition;

        // 30 frames of 1/60 s are half a second, enough for the fish to have left its start.
        Step(30);

        Assert.True(preview.fishEvent!.IsPlaying);
        Assert.NotEqual(start, fish.localPosition);
        Assert.Contains("OnWaypointChange:0", tool.Log.Lines);
        Assert.NotNull(preview.GetFish().Animator);
    }

    [Fact]
    public void Run_all_hands_the_curve_to_another_window_through_the_markers()
    {
        // A second preview over the folder the tool was started with. The two share nothing here
        // but the marker files in that folder.
        var other = new CurvePreview(temp.Path);
        var curve = Editor.ToCurve();

        Assert.True(tool.Preview.RunAll(curve));
        // Both sides have to poll, the sender too: each builds its own preview from the marker.
        other.Poll();
        tool.Preview.Poll();

        var theirs = Assert.Single(other.Previews);
        Assert.Single(tool.Preview.Previews);
        Assert.Equal(curve.Datas.Count, theirs.fishingDatas!.Datas.Count);
        // Half a second for the AddNode marker, half a second for RunNode.
        Step(75);
        // 75 frames are 1.25 s, which leaves a quarter of a second beyond the two waits.
        Assert.True(theirs.fishEvent!.IsPlaying);
        Assert.True(tool.Preview.Previews[0].fishEvent!.IsPlaying);
        // Both markers are gone once the run has started, so a later poll finds nothing left to
        // run.
        Assert.False(File.Exists(tool.Preview.Manager.RunNodePath));
        Assert.False(File.Exists(tool.Preview.Manager.AddNodePath));
    }

    [Fact]
    public void Opening_a_file_outside_the_curve_folder_changes_nothing()
    {
        using var cap = new LogCapture();
        var before = Positions();

        // The name climbs two levels above the curve folder. It is refused with a single logged
        // error, and the open curve stays as it was.
        Assert.False(Editor.Open("../../escape.json"));

        Assert.Equal(before, Positions());
        Assert.Single(cap.Messages(LogLevel.Error));
    }
}
