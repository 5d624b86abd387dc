/*
 * The immediate-mode GUI is run headless and judged by the items it records. Tests either set a
 * Panel's Draw and let Engine.Step run a pass, with any input queued beforehand, or call BeginPass
 * and issue elements directly. Engine, GUI, frame statistics and screen are all static state, so
 * they are reset around each test. Expected positions rely on a 1280 x 720 screen, with GUI y
 * counted from the top and mouse y from the bottom.
 */
using Reef.Core;
using Reef.Gui;
using Reef.Mathematics;
using Reef.Tests.Core;
using Xunit;

namespace Reef.Tests.Gui;

[Collection(EngineCollection.Name)]
public sealed class ImmediateGuiTests : IDisposable
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance every time. Install follows the resets
    /// so that stepping the engine drives the GUI.
    /// </summary>
    public ImmediateGuiTests()
    {
        Engine.Reset();
        ImmediateGui.Reset();
        FrameStats.Reset();
        GuiScreen.Reset();
        ImmediateGui.Install();
    }

    public void Dispose()
    {
        Engine.Reset();
        ImmediateGui.Reset();
        FrameStats.Reset();
        GuiScreen.Reset();
    }

    /// <summary>
    /// Lets a test supply its GUI code as a delegate; with Draw unset, a pass records nothing for
    /// it.
    /// </summary>
    private sealed class Panel : Behaviour
    {
        public Action? Draw;

        protected override void OnGui() => Draw?.Invoke();
    }

    [Fact]
    public void A_pass_records_the_behaviours_elements_in_order_and_the_next_pass_starts_afresh()
    {
        var panel = new GameObject("panel").AddComponent<Panel>();
        var toggle = false;
        panel.Draw = () =>
        {
            ImmediateGui.Box(new Rect(0, 0, 100, 20), "box");
            ImmediateGui.Label(new Rect(0, 30, 100, 20), "label");
            toggle = ImmediateGui.Toggle(new Rect(0, 60, 100, 20), toggle, "on");
        };
        Engine.Step(Dt);
        // The second step shows that items are replaced: the list must hold three entries, not
        // six, while PassCount goes on to 2.
        Engine.Step(Dt);

        Assert.Equal([GuiItemKind.Box, GuiItemKind.Label, GuiItemKind.Toggle], ImmediateGui.Items.Select(i => i.Kind));
        // The recorded text carries the state of the toggle, here off.
        Assert.Equal("[ ] on", ImmediateGui.Items[2].Text);
        Assert.Equal(2, ImmediateGui.PassCount);
    }

    /// <summary>
    /// Mouse y 710 is GUI y 720 - 710 = 10, within the height of 40; mouse y 100 becomes 620.
    /// </summary>
    [Theory]
    [InlineData(50f, 710f, true)]   // inside the button at the top-left (screen y counts from the bottom)
    [InlineData(50f, 100f, false)]  // far below it
    public void Buttons_and_toggles_answer_a_click_over_them_headless(float x, float y, bool hit)
    {
        var clicked = false;
        var toggled = false;
        new GameObject("panel").AddComponent<Panel>().Draw = () =>
        {
            // Or-ing keeps a click that one call reported even if a later call returns false.
            clicked |= ImmediateGui.Button(new Rect(0, 0, 100, 40), "ok");
            toggled = ImmediateGui.Toggle(new Rect(0, 0, 100, 40), toggled, "t");
        };
        Input.SetMousePosition(new Vector2(x, y));
        // Pressing without releasing is enough: both elements answer in the very next step.
        Input.SetMouseButton(0, true);
        Engine.Step(Dt);

        Assert.Equal(hit, clicked);
        Assert.Equal(hit, toggled);
    }

    [Fact]
    public void A_text_field_under_the_mouse_takes_typed_text()
    {
        var text = "ab";
        new GameObject("panel").AddComponent<Panel>().Draw = () => text = ImmediateGui.TextField(new Rect(0, 0, 200, 30), text);
        Input.SetMousePosition(new Vector2(10, 710));
        // Queued before the step and appended to the current text, including a character outside
        // ASCII.
        Input.AddText("c中");
        Engine.Step(Dt);

        Assert.Equal("abc中", text);
        // The item already shows the new text in the pass that received it, not one pass later.
        Assert.Equal("abc中", ImmediateGui.Items[0].Text);
    }

    [Fact]
    public void Layout_boxes_stack_downwards_and_are_sized_to_their_text()
    {
        var style = ImmediateGui.skin.box;
        style.fontSize = 20;
        // No padding, so the sizes below come from the text alone.
        style.padding = 0;
        ImmediateGui.BeginPass();
        var first = ImmediateGui.LayoutBox("one\ntwo");
        var second = ImmediateGui.LayoutBox("中文");

        Assert.Equal(0f, first.y);
        // Two lines at 25 each, which is 1.25 times the font size of 20.
        Assert.Equal(2 * 25f, first.height);
        Assert.Equal(first.height, second.y);
        Assert.Equal(40f, second.width); // two wide glyphs, a full em each
    }

    [Fact]
    public void Elements_keep_the_colours_and_style_values_in_force_when_made()
    {
        ImmediateGui.BeginPass();
        var style = ImmediateGui.skin.box;
        style.alignment = GuiAlignment.MiddleLeft;
        ImmediateGui.contentColor = Color.green;
        ImmediateGui.Box(new Rect(0, 0, 10, 10), "a");
        // The style object is shared and changed between the two boxes, so the first item must
        // have copied its values when it was made.
        style.alignment = GuiAlignment.LowerRight;
        ImmediateGui.contentColor = Color.white;
        ImmediateGui.color = Color.red;
        ImmediateGui.Box(new Rect(0, 0, 10, 10), "b");

        Assert.Equal(GuiAlignment.MiddleLeft, ImmediateGui.Items[0].Alignment);
        Assert.Equal(Color.green, ImmediateGui.Items[0].TextColor);
        Assert.Equal(GuiAlignment.LowerRight, ImmediateGui.Items[1].Alignment);
        // White content under a red overall colour comes out red, so the overall colour tints the
        // text too.
        Assert.Equal(Color.red, ImmediateGui.Items[1].TextColor);
    }

    [Fact]
    public void Lines_in_normalised_coordinates_land_in_gui_pixels_and_need_a_material()
    {
        var mat = new Reef.Graphics.Material(Reef.Graphics.Shader.Find("Sprites/Default")!) { color = Color.yellow };
        ImmediateGui.BeginPass();
        GuiLines.Line(Vector3.zero, Vector3.one); // no material yet: nothing
        GuiLines.PushMatrix();
        Assert.True(GuiLines.SetPass(mat, 0));
        // From here until PopMatrix, coordinates run from 0 to 1 with y upwards.
        GuiLines.LoadOrtho();
        // x 0.5 becomes 0.5 * 1280 = 640. The y axis is flipped, so 0 at the bottom becomes 720
        // and 1 becomes 0.
        GuiLines.Line(new Vector3(0.5f, 0f, 0f), new Vector3(0.5f, 1f, 0f));
        GuiLines.PopMatrix();

        // Single also proves that the line issued before SetPass was dropped.
        var line = Assert.Single(ImmediateGui.Items);
        Assert.Equal(new Vector2(640f, 720f), line.From);
        Assert.Equal(new Vector2(640f, 0f), line.To);
        Assert.Equal(Color.yellow, line.TextColor);
        Assert.False(GuiLines.IsNormalised);
    }

    [Fact]
    public void Recorders_sample_once_per_frame_keep_their_capacity_and_stop_when_disposed()
    {
        // Room for 4 samples: after six steps only four are held.
        var frame = FrameStatRecorder.StartNew(FrameStatCategory.Internal, "Main Thread", 4);
        var memory = FrameStatRecorder.StartNew(FrameStatCategory.Memory, "Total Used Memory");
        // A statistic with no source still gives a usable recorder, which reads 0 and does not
        // throw.
        var unknown = FrameStatRecorder.StartNew(FrameStatCategory.Render, "Shadow Casters Count");
        for (var i = 0; i < 6; i++) Engine.Step(Dt);

        Assert.Equal(4, frame.Count);
        Span<long> held = stackalloc long[4];
        Assert.Equal(4, frame.CopyTo(held));
        // The span is copied to an array because a span cannot be passed as the collection
        // Assert.All expects.
        Assert.All(held.ToArray(), v => Assert.True(v > 0));
        // No capacity was given, so one sample is kept however many frames pass.
        Assert.Equal(1, memory.Count);
        Assert.True(memory.LastValue > 0);
        Assert.Equal(0, unknown.LastValue);

        frame.Dispose();
        Assert.DoesNotContain(frame, FrameStats.Recorders);
        // A further frame must not bring the disposed recorder back to life.
        Engine.Step(Dt);
        Assert.False(frame.IsRunning);
    }

    [Fact]
    public void The_safe_area_is_the_whole_screen_unless_set()
    {
        Assert.Equal(new Rect(0, 0, 1280, 720), GuiScreen.safeArea);
        // An assigned rectangle is returned unchanged and replaces the full-screen default.
        GuiScreen.safeArea = new Rect(10, 20, 100, 200);
        Assert.Equal(new Rect(10, 20, 100, 200), GuiScreen.safeArea);
        Assert.Equal(GuiScreen.DefaultDpi, GuiScreen.dpi);
    }
}
