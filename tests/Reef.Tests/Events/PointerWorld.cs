using Reef.Core;
using Reef.Events;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Physics;
using Reef.UI;

namespace Reef.Tests.Events;

// A scene with three things under the middle of a 1280 x 720 screen, nearest first: an overlay UI button
// 100 pixels square, a 2D "fish" 2 units square at z = 0 and a 3D "rock" 2 units wide at z = 5, seen by an
// orthographic camera at z = -10 (72 pixels a unit). The mouse is driven through the input setters.
internal sealed class PointerWorld
{
    public const float MidX = 640f;
    public const float MidY = 360f;

    public readonly List<string> Heard = [];
    public readonly EventSystem Events;
    public readonly Button Button;
    public readonly GameObject Fish;
    public readonly GameObject Rock;
    public readonly Camera Camera;

    public PointerWorld()
    {
        RenderScreen.HeadlessSize = (1280, 720);
        var cam = new GameObject("camera");
        cam.transform.position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        cam.AddComponent<PhysicsRaycaster>();
        cam.AddComponent<Physics2DRaycaster>();

        var canvas = new GameObject("canvas").AddComponent<RectTransform>().gameObject;
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = new GameObject("button");
        button.transform.SetParent(canvas.transform, false);
        var rect = button.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(100, 100);
        button.AddComponent<Image>();
        Button = button.AddComponent<Button>();
        Button.onClick.AddListener(() => Heard.Add("button click"));

        Fish = new GameObject("fish");
        Fish.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        Fish.AddComponent<PointerRecorder>().Heard = Heard;

        Rock = new GameObject("rock");
        Rock.transform.position = new Vector3(0, 0, 5);
        Rock.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        Rock.AddComponent<PointerRecorder>().Heard = Heard;

        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public static void MoveTo(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        Engine.Step(0.02f);
    }

    public static void Click(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        Input.SetMouseButton(0, true);
        Engine.Step(0.02f);
        Input.SetMouseButton(0, false);
        Engine.Step(0.02f);
    }

    public string[] Under(float x, float y)
    {
        var results = new List<RaycastResult>();
        Events.RaycastAll(new PointerEventData(Events) { position = new Vector2(x, y) }, results);
        return [.. results.Select(r => r.gameObject!.name)];
    }

    public string Take()
    {
        var s = string.Join(", ", Heard);
        Heard.Clear();
        return s;
    }
}
