using System.Text;
using Reef.Core;
using Reef.Graphics;
using Reef.Gui;
using Reef.Mathematics;

namespace Shoal;

/// <summary>Logs the screen's facts once and outlines the safe area with four lines in every GUI pass.</summary>
public class ScreenSafeAreaDrawer : Behaviour
{
    public Material? mat;
    public Vector3[] points = new Vector3[4];

    /// <summary>The corners p0 top-left, p1 top-right, p2 bottom-left, p3 bottom-right of <paramref name="safeArea"/> on a <paramref name="width"/> x <paramref name="height"/> screen, normalised.</summary>
    public static Vector3[] Corners(Rect safeArea, int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        var left = safeArea.x / w;
        var right = (safeArea.x + safeArea.width) / w;
        var bottom = safeArea.y / h;
        var top = (safeArea.y + safeArea.height) / h;
        return [new(left, top, 0f), new(right, top, 0f), new(left, bottom, 0f), new(right, bottom, 0f)];
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        var area = GuiScreen.safeArea;
        Debug.Log(string.Format("[Screen]  currentResolution={0}    safeArea={1}    dpi={2}", GuiScreen.currentResolution, area, GuiScreen.dpi));
        var all = new StringBuilder("支持的所有分辨率：").Append('\n');
        foreach (var r in GuiScreen.resolutions) all.Append(r).Append('\n');
        Debug.Log(all.ToString());
        points = Corners(area, GuiScreen.width, GuiScreen.height);
    }

    /// <inheritdoc />
    protected override void OnGui()
    {
        if (mat is null)
        {
            Debug.LogWarning("Please Assign a material on the inspector");
            return;
        }
        GuiLines.PushMatrix();
        GuiLines.SetPass(mat, 0);
        GuiLines.LoadOrtho();
        GuiLines.Line(points[0], points[2]);
        GuiLines.Line(points[1], points[3]);
        GuiLines.Line(points[0], points[1]);
        GuiLines.Line(points[2], points[3]);
        GuiLines.PopMatrix();
    }
}
