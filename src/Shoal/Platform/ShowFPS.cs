using System.Globalization;
using Reef.Core;
using Reef.Gui;
using Reef.Mathematics;

namespace Shoal;

/// <summary>A small frame-rate box, red at 40 frames a second or less, with boxes for the graphics API, vendor and device.</summary>
public class ShowFPS : Behaviour
{
    public float updateInterval = 0.5f;
    public int frames;
    public float passed;
    public float currFPS;
    public Rect rect = new(0f, 180f, 250f, 50f);
    public GuiStyle? style;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        frames++;
        passed += Time.deltaTime;
        if (passed > updateInterval)
        {
            currFPS = frames / passed;
            frames = 0;
            passed = 0f;
        }
    }

    /// <inheritdoc />
    protected override void OnGui()
    {
        if (style is null)
        {
            style = ImmediateGui.skin.box;
            style.fontSize = 35;
        }
        var saved = ImmediateGui.color;
        ImmediateGui.color = currFPS <= 40f ? Color.red : Color.white;
        ImmediateGui.Box(rect, string.Format(CultureInfo.InvariantCulture, "FPS:{0:f2}", currFPS));
        ImmediateGui.color = saved;
        ImmediateGui.Box(new Rect(0f, 0f, 200f, 50f), string.Format(CultureInfo.InvariantCulture, "{0}", DeviceFacts.graphicsDeviceType), style);
        ImmediateGui.Box(new Rect(0f, 60f, 200f, 50f), DeviceFacts.graphicsDeviceVendor, style);
        ImmediateGui.Box(new Rect(0f, 120f, 450f, 50f), DeviceFacts.graphicsDeviceName, style);
    }
}
