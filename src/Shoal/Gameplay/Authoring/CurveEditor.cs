using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// Edits one fish curve on a <see cref="FishingPanel"/> seen through an orthographic scene-view camera: pick a
/// handle with the left button and drag it in the panel's plane (Shift drags depth on a 3D curve), add a way point
/// after the selection at the mouse (A), remove the selection (Delete), pan with the middle button, zoom with the
/// wheel, save with Ctrl+S. Handles are picked by their projected centres, since the panel's spheres keep no
/// colliders. After every change the panel refreshes its nodes and then samples its drawing points, and the
/// segment lines follow. Main thread only.
/// </summary>
public sealed class CurveEditor : Behaviour
{
    /// <summary>How near, in pixels, the mouse must be to a handle's centre to pick it.</summary>
    public const float PickRadius = 14f;

    private static readonly Color HandleColor = new(0.85f, 0.85f, 0.85f, 1f);
    private static readonly Color SelectedColor = new(1f, 0.9f, 0.1f, 1f);

    private Vector3 lastMouse;
    private bool dragging;
    private bool panning;
    private Material? handleMaterial;
    private Material? selectedMaterial;

    /// <summary>The panel holding the curve.</summary>
    public FishingPanel Panel { get; private set; } = null!;

    /// <summary>The scene-view camera the author looks through.</summary>
    public Camera View { get; private set; } = null!;

    /// <summary>The segment lines.</summary>
    public CurveLines Lines { get; private set; } = null!;

    /// <summary>The curve files of the content folder.</summary>
    public CurveFiles Files { get; private set; } = null!;

    /// <summary>The curve file being edited, relative to <see cref="CurveFiles.Folder"/>.</summary>
    public string FileName { get; set; } = "new_curve.json";

    /// <summary>The selected way point, or null.</summary>
    public FishingNode? Selected { get; private set; }

    /// <summary>Changes not saved yet.</summary>
    public bool Dirty { get; private set; }

    /// <summary>Sets the editor up on <paramref name="panel"/>, seen through <paramref name="view"/>.</summary>
    public void Init(FishingPanel panel, Camera view, CurveFiles files)
    {
        Panel = panel;
        View = view;
        Files = files;
        Lines = new CurveLines(panel.gameObject.layer);
        handleMaterial = new Material(BuiltinShaders.DefaultLitMaterial) { color = HandleColor };
        selectedMaterial = new Material(BuiltinShaders.DefaultLitMaterial) { color = SelectedColor };
    }

    /// <summary>A three-point curve to start from.</summary>
    public static FishingDatas NewCurve()
    {
        var curve = new FishingDatas { Desc = "new curve" };
        curve.Datas.Add(new FishingData { WayPoint = new CustomVector3(-6f, 0f, 0f) });
        curve.Datas.Add(new FishingData { WayPoint = new CustomVector3(0f, 3f, 0f) });
        curve.Datas.Add(new FishingData { WayPoint = new CustomVector3(6f, 0f, 0f) });
        curve.UpdateDuration();
        return curve;
    }

    /// <summary>Shows <paramref name="curve"/> (a copy of it is edited) under <paramref name="fileName"/>.</summary>
    public void Load(FishingDatas curve, string fileName)
    {
        var copy = curve.Clone();
        Selected = null;
        Panel.Reload(copy);
        Panel.Is3D = copy.Is3D;
        FileName = fileName;
        Dirty = false;
        Changed();
    }

    /// <summary>Opens <paramref name="fileName"/> from the content folder; false (logged) when it cannot be read.</summary>
    public bool Open(string fileName)
    {
        var curve = Files.Open(fileName);
        if (curve is null)
            return false;
        Load(curve, fileName);
        return true;
    }

    /// <summary>Starts a new three-point curve to be saved as <paramref name="fileName"/>.</summary>
    public void New(string fileName)
    {
        Load(NewCurve(), fileName);
        Dirty = true;
    }

    /// <summary>Saves the curve as it is shown; false (logged) when that failed.</summary>
    public bool Save()
    {
        // Refreshed and sampled once more, so the durations are shared by the shape being saved.
        Changed();
        if (!Files.Save(FileName, ToCurve()))
            return false;
        Dirty = false;
        return true;
    }

    /// <summary>The curve as shown: the way points at their handles' positions, with the panel's id, description and 3D flag.</summary>
    public FishingDatas ToCurve()
    {
        var curve = new FishingDatas { ID = Panel.ID, Desc = Panel.Desc, Is3D = Panel.Is3D };
        foreach (var node in Panel.Nodes)
        {
            if (!Object.IsAlive(node))
                continue;
            var data = node.Data.Clone();
            data.WayPoint = CustomVector3.FromVector3(node.transform.localPosition);
            curve.Datas.Add(data);
        }
        curve.UpdateDuration();
        return curve;
    }

    /// <summary>The handle nearest to the screen point within <see cref="PickRadius"/>, or null.</summary>
    public FishingNode? Pick(Vector2 screen)
    {
        FishingNode? best = null;
        var bestDistance = PickRadius;
        foreach (var node in Panel.Nodes)
        {
            if (!Object.IsAlive(node))
                continue;
            var p = View.WorldToScreenPoint(node.transform.position);
            var d = Vector2.Distance(new Vector2(p.x, p.y), screen);
            if (d <= bestDistance)
            {
                best = node;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Selects <paramref name="node"/> (null for none).</summary>
    public void Select(FishingNode? node)
    {
        Selected = node;
        PaintHandles();
    }

    /// <summary>The point of the panel's plane (z of <paramref name="depth"/>, panel space) under the screen point.</summary>
    public Vector3 PanelPointAt(Vector2 screen, float depth = 0f)
    {
        var planeWorld = Panel.transform.TransformPoint(new Vector3(0f, 0f, depth));
        var distance = View.WorldToScreenPoint(planeWorld).z;
        var world = View.ScreenToWorldPoint(new Vector3(screen.x, screen.y, distance));
        var local = Panel.transform.InverseTransformPoint(world);
        return new Vector3(local.x, local.y, depth);
    }

    /// <summary>Moves the selected handle to <paramref name="local"/> (panel space).</summary>
    public void MoveSelected(Vector3 local)
    {
        if (Selected is null)
            return;
        Selected.transform.localPosition = local;
        Selected.Data.WayPoint = CustomVector3.FromVector3(local);
        Dirty = true;
        Changed();
    }

    /// <summary>Adds a way point at <paramref name="local"/> after the selection (at the end without one) and selects it.</summary>
    public FishingNode AddAfterSelection(Vector3 local)
    {
        var template = Selected?.Data;
        var data = new FishingData
        {
            WayPoint = CustomVector3.FromVector3(local),
            Duration = template?.Duration ?? 5f,
            Velocity = template?.Velocity ?? 1f,
        };
        var index = Selected is null ? -1 : Selected.transform.GetSiblingIndex();
        Panel.AddWayPoint(data, false);
        var node = Panel.transform.GetChild(Panel.transform.childCount - 1).GetComponent<FishingNode>()!;
        if (index >= 0)
            node.transform.SetSiblingIndex(index + 1);
        Dirty = true;
        Changed();
        Select(node);
        return node;
    }

    /// <summary>Removes the selected way point; the next one (or the one before) is selected.</summary>
    public void RemoveSelected()
    {
        var node = Selected;
        if (node is null)
            return;
        var index = Panel.Nodes.IndexOf(node);
        Panel.RemoveWayPoint(node);
        // Out of the panel now, so this frame's refresh no longer collects it; destroyed at the frame's end.
        node.transform.SetParent(null, false);
        Destroy(node.gameObject);
        Dirty = true;
        Changed();
        Select(Panel.Nodes.Count == 0 ? null : Panel.Nodes[Math.Clamp(index, 0, Panel.Nodes.Count - 1)]);
    }

    /// <summary>Zooms by <paramref name="steps"/> wheel steps (positive zooms in).</summary>
    public void Zoom(float steps) => View.orthographicSize = Math.Clamp(View.orthographicSize * MathF.Pow(0.9f, steps), 0.5f, 200f);

    /// <summary>After a change: the nodes refreshed, then the drawing points sampled, then the lines and handles shown.</summary>
    public void Changed()
    {
        Panel.RefreshNodes();
        Redraw();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (Panel is null || View is null)
            return;
        var mouse = Input.mousePosition;
        var screen = new Vector2(mouse.x, mouse.y);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (Input.GetMouseButtonDown(0) && !CurveInspector.IsOver(screen))
        {
            Select(Pick(screen));
            dragging = Selected is not null;
        }
        else if (dragging && Input.GetMouseButton(0) && Selected is not null && mouse != lastMouse)
        {
            var current = Selected.transform.localPosition;
            if (shift && Panel.Is3D)
            {
                var unitsPerPixel = View.orthographicSize * 2f / Math.Max(1, View.pixelHeight);
                MoveSelected(new Vector3(current.x, current.y, current.z + (mouse.y - lastMouse.y) * unitsPerPixel));
            }
            else
            {
                MoveSelected(PanelPointAt(screen, current.z));
            }
        }
        if (Input.GetMouseButtonUp(0))
            dragging = false;

        if (Input.GetMouseButtonDown(2))
            panning = true;
        if (Input.GetMouseButtonUp(2))
            panning = false;
        if (panning && mouse != lastMouse)
        {
            var from = View.ScreenToWorldPoint(new Vector3(lastMouse.x, lastMouse.y, 10f));
            var to = View.ScreenToWorldPoint(new Vector3(mouse.x, mouse.y, 10f));
            View.transform.position -= to - from;
        }
        if (Input.mouseScrollDelta.y != 0f)
            Zoom(Input.mouseScrollDelta.y);

        // Over the inspector the keys go to its text fields.
        var typing = CurveInspector.IsOver(screen);
        if (!typing && Input.GetKeyDown(KeyCode.A))
            AddAfterSelection(PanelPointAt(screen, Selected?.transform.localPosition.z ?? 0f));
        if (!typing && Input.GetKeyDown(KeyCode.Delete))
            RemoveSelected();
        if (control && Input.GetKeyDown(KeyCode.S))
            Save();
        lastMouse = mouse;
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        // The panel's own delayed refresh (after Reload or a removal) drops the samples; they are taken again here.
        if (Panel is not null && Panel.drawingCache is null)
            Redraw();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Lines is not null)
            Destroy(Lines.Root);
    }

    private void Redraw()
    {
        Lines.Show(Panel.GetDrawingPoints(), Panel.controlPoints, Panel.transform);
        PaintHandles();
    }

    private void PaintHandles()
    {
        foreach (var node in Panel.GetComponentsInChildren<FishingNode>(true))
        {
            if (node.GetComponent<Renderer>() is { } renderer)
                renderer.sharedMaterial = ReferenceEquals(node, Selected) ? selectedMaterial : handleMaterial;
        }
    }
}
