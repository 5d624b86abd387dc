/*
 * Draws the editing column anew on every OnGui call and writes accepted edits straight into the
 * editor, its panel, the selected node's data or the preview's manager. The helpers share y as a
 * layout cursor: they draw at it and move it down, so call order is screen order. Typed text goes
 * through Text, which buffers it by key; Number and Vector build on that and hand back only text
 * that parses. Position, 3D flag, duration and stay edits then call the editor's Changed, so
 * nodes, samples and lines follow.
 */
using System.Globalization;
using Reef.Core;
using Reef.Gui;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// The tool's inspector, a column of the immediate-mode GUI on the window's left: the curve's id, description, 3D
/// flag and duration, the selected way point's seven fields, the derived durations, the file buttons (New, Open,
/// Save, Reload, Preview, Run all), the preview options and a pane with the preview's log lines. A text or number
/// field edits while the mouse is over it; a number takes effect once it reads as one, so half-typed text stays.
/// </summary>
public sealed class CurveInspector : Behaviour
{
    /// <summary>The column's width in pixels; the scene view does not take clicks there.</summary>
    public const float Width = 300f;

    private const float Row = 22f;
    /// <summary>
    /// Typed text by field key, shown in place of the model's value while an entry exists; entries
    /// go only when the selection changes.
    /// </summary>
    private readonly Dictionary<string, string> buffers = new(StringComparer.Ordinal);
    private FishingNode? shownNode;
    private float y;

    /// <summary>The editor shown.</summary>
    public CurveEditor? Editor { get; set; }

    /// <summary>The preview the buttons drive.</summary>
    public CurvePreview? Preview { get; set; }

    /// <summary>The log pane's source.</summary>
    public LogPane? Log { get; set; }

    /// <summary>Whether <paramref name="screen"/> (pixels from the lower left) lies over the inspector.</summary>
    public static bool IsOver(Vector2 screen) => screen.x <= Width;

    /// <inheritdoc />
    protected override void OnGui()
    {
        var editor = Editor;
        // Panel is null until the editor's Init has run.
        if (editor?.Panel is not { } panel)
            return;
        if (!ReferenceEquals(shownNode, editor.Selected))
        {
            // Way points share the same field keys, so text typed for one node would otherwise
            // show on the next.
            buffers.Clear();
            shownNode = editor.Selected;
        }
        y = 4f;
        ImmediateGui.Box(new Rect(0f, 0f, Width, GuiScreen.height), null);
        // Taken before the buttons are drawn, so a click in this pass acts on the name as it now
        // reads.
        editor.FileName = Text("file", "File", editor.FileName);
        Buttons(editor);

        Heading("Curve" + (editor.Dirty ? " *" : ""));
        // The range check keeps the cast within uint; a fraction is cut off, so 3.7 gives 3.
        if (Number("id", "ID", panel.ID.ToString(CultureInfo.InvariantCulture), out var id) && id >= 0 && id <= uint.MaxValue)
            panel.ID = (uint)id;
        panel.Desc = Text("desc", "Desc", panel.Desc);
        var is3D = ImmediateGui.Toggle(new Rect(8f, y, Width - 16f, Row), panel.Is3D, "Is3D");
        y += Row;
        if (is3D != panel.Is3D)
        {
            panel.Is3D = is3D;
            editor.Changed();
        }
        Label("Duration " + F(panel.Duration));

        // Read again instead of using shownNode, since a button above may have loaded a curve and
        // dropped the selection in this pass.
        if (editor.Selected is { } node)
            WayPoint(editor, node);
        else
            Heading("No way point selected");

        Heading("Totals");
        Label("TotalDuration " + F(panel.TotalDuration));
        Label("TotalCatmDuration " + F(panel.TotalCatmDuration));
        Label("RealDuration " + F(panel.RealDuration));

        if (Preview is { } preview)
            Options(preview.Manager);
        if (Log is { } log)
        {
            Heading("Log");
            foreach (var line in log.Lines)
                Label(line);
        }
    }

    private void Buttons(CurveEditor editor)
    {
        string[] names = ["New", "Open", "Save", "Reload", "Preview", "Run all"];
        var w = (Width - 16f) / 3f;
        for (var i = 0; i < names.Length; i++)
        {
            // Three buttons to a row: index 4 lands in column 1 of the second row, at x = 8 +
            // 94.67.
            var rect = new Rect(8f + i % 3 * w, y + i / 3 * Row, w - 4f, Row - 2f);
            if (!ImmediateGui.Button(rect, names[i]))
                continue;
            // The case numbers follow the order of names, so change both together. Open and Reload
            // both replace the shown curve with the file's content, while the preview buttons take
            // the curve as shown, unsaved edits included.
            switch (i)
            {
                case 0: editor.New(editor.FileName); break;
                case 1: editor.Open(editor.FileName); break;
                case 2: editor.Save(); break;
                case 3: editor.Open(editor.FileName); break;
                case 4: Preview?.Play(editor.ToCurve()); break;
                case 5: Preview?.RunAll(editor.ToCurve()); break;
            }
        }
        y += 2 * Row + 4f;
    }

    private void WayPoint(CurveEditor editor, FishingNode node)
    {
        var data = node.Data;
        Heading("Way point " + editor.Panel.Nodes.IndexOf(node));
        if (Vector("way", "WayPoint", data.WayPoint, out var at))
        {
            // The handle must move too, because ToCurve takes the position from the transform and
            // not from the data.
            node.transform.localPosition = at.ToVector3();
            data.WayPoint = at;
            editor.Changed();
        }
        if (Vector("rot", "Rotation", data.Rotation, out var rotation))
            data.Rotation = rotation;
        if (Vector("scale", "Scale", data.Scale, out var scale))
            data.Scale = scale;
        // A refused number leaves the data as it was, while its text stays in the buffer for
        // further typing.
        if (Number("vel", "Velocity", F(data.Velocity), out var velocity) && velocity > 0)
            data.Velocity = (float)velocity;
        data.AnimationName = Text("anim", "AnimationName", data.AnimationName);
        if (Number("dur", "Duration", F(data.Duration), out var duration) && duration >= 0)
        {
            data.Duration = (float)duration;
            editor.Changed();
        }
        if (Number("stay", "StaySec", F(data.StaySec), out var stay))
        {
            data.StaySec = (float)stay;
            editor.Changed();
        }
    }

    /// <summary>
    /// CurvePreview passes these settings to a playback when it creates one; they are not written
    /// into the curve.
    /// </summary>
    private void Options(FishingPlaybackMgr m)
    {
        Heading("Preview");
        m.xReverse = Toggle(m.xReverse, "xReverse");
        m.yReverse = Toggle(m.yReverse, "yReverse");
        m.isLockRotation = Toggle(m.isLockRotation, "isLockRotation");
        m.tick = Toggle(m.tick, "tick");
        m.isAutoFixMovDir = Text("fix", "isAutoFixMovDir", m.isAutoFixMovDir);
    }

    private bool Toggle(bool value, string text)
    {
        var result = ImmediateGui.Toggle(new Rect(8f, y, Width - 16f, Row), value, text);
        y += Row;
        return result;
    }

    private void Heading(string text)
    {
        y += 4f;
        Label(text);
    }

    private void Label(string text)
    {
        ImmediateGui.Label(new Rect(8f, y, Width - 16f, Row), text);
        y += Row;
    }

    /// <summary>
    /// Returns the caller's own value unless the field changed in this pass, so buffered text is
    /// reported once, on the pass it was typed, and merely shown afterwards.
    /// </summary>
    private string Text(string key, string label, string value)
    {
        ImmediateGui.Label(new Rect(8f, y, 110f, Row), label);
        var shown = buffers.TryGetValue(key, out var buffer) ? buffer : value;
        var typed = ImmediateGui.TextField(new Rect(120f, y, Width - 128f, Row - 2f), shown);
        y += Row;
        if (typed == shown)
            return value;
        buffers[key] = typed;
        return typed;
    }

    /// <summary>
    /// True only on a pass where the text changed and reads as a finite number. Clearing a field
    /// showing 5 gives false and keeps the empty text; typing 7 then gives true with 7.
    /// </summary>
    private bool Number(string key, string label, string value, out double number)
    {
        var typed = Text(key, label, value);
        number = 0;
        return !ReferenceEquals(typed, value) && typed != value &&
               double.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && double.IsFinite(number);
    }

    /// <summary>
    /// Expects exactly three comma-separated numbers with a decimal point; "1,2," fails on its
    /// empty third part, and vector then stays at value.
    /// </summary>
    private bool Vector(string key, string label, CustomVector3 value, out CustomVector3 vector)
    {
        var typed = Text(key, label, F(value.x) + "," + F(value.y) + "," + F(value.z));
        vector = value;
        var parts = typed.Split(',');
        if (parts.Length != 3)
            return false;
        var v = new float[3];
        for (var i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
                return false;
        }
        // Compared as numbers, so "1.0,2,3" is no change to (1, 2, 3).
        if (value.x == v[0] && value.y == v[1] && value.z == v[2])
            return false;
        vector = new CustomVector3(v[0], v[1], v[2]);
        return true;
    }

    /// <summary>
    /// The invariant culture keeps the decimal mark a point, leaving the comma free as Vector's
    /// separator.
    /// </summary>
    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
