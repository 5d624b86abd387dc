/*
 * Checks that a click on a TransmissionClick overlay runs the overlay's own listeners and is then
 * passed to what lies beneath, first UI and then 2D colliders. The constructor stacks an overlay,
 * a button and a fish at the screen's centre, and each adds its name to one shared list. Tests
 * click through the simulated mouse or call Util.TriggerClickEvent, then compare that list, so
 * both the receivers and their order are checked.
 */
using Reef.Core;
using Reef.Events;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Physics;
using Reef.UI;

namespace Shoal.Tests.Gameplay;

// A real click through the window's mouse on an overlay carrying TransmissionClick: the overlay's list runs, then
// the UI button beneath it and the 2D fish beneath that get the click too.
[Collection(EngineCollection.Name)]
public sealed class TransmissionClickPointerTests : IDisposable
{
    private readonly List<string> heard = [];
    private readonly TransmissionClick overlay;

    public TransmissionClickPointerTests()
    {
        HostState.Reset();
        // A fixed size puts the screen's centre at (640, 360), where the tests click.
        RenderScreen.HeadlessSize = (1280, 720);
        var cam = new GameObject("camera");
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        // The fish is found through this raycaster and its 2D collider, the button and overlay
        // through the canvas's GraphicRaycaster.
        cam.AddComponent<Physics2DRaycaster>();

        var canvas = new GameObject("canvas").AddComponent<RectTransform>().gameObject;
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = Element(canvas, "button");
        button.AddComponent<Button>().onClick.AddListener(() => heard.Add("button"));
        // A later sibling draws on top: the overlay covers the button.
        overlay = Element(canvas, "overlay").AddComponent<TransmissionClick>();
        overlay.m_OnClick = new ClickEvent();
        overlay.m_OnClick.AddListener(() => heard.Add("overlay list"));

        var fish = new GameObject("fish");
        fish.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        fish.AddComponent<ClickNote>().Heard = heard;
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose() => HostState.Reset();

    [Fact]
    public void A_click_on_the_overlay_reaches_the_button_and_the_fish_beneath()
    {
        Click(640, 360);

        Assert.Equal(["overlay list", "button", "fish"], heard);
    }

    [Fact]
    public void Beside_the_button_the_overlay_hands_the_click_only_to_the_fish()
    {
        // The button is 100 wide and reaches from x = 590 to 690, so 700 misses it. The widened
        // overlay reaches from 490 to 790 and still takes the click.
        overlay.GetComponent<RectTransform>()!.sizeDelta = new Vector2(300, 300);

        Click(640 + 60, 360);

        Assert.Equal(["overlay list", "fish"], heard);
    }

    [Fact]
    public void TriggerClickEvent_clicks_the_objects_own_handlers_only()
    {
        Input.SetMousePosition(new Vector2(640, 360));
        // The step lets the engine take in the new mouse position before the click is triggered,
        // as the overlay hands on at that position.
        Engine.Step(0.02f);
        Util.TriggerClickEvent(overlay.gameObject);
        // A null object is accepted and adds nothing to the list, which the next check shows.
        Util.TriggerClickEvent(null);

        // The overlay's own handler runs and hands on, at the mouse's position, as a real click would.
        Assert.Equal(["overlay list", "button", "fish"], heard);
        heard.Clear();
        Util.TriggerClickEvent(GameObject.Find("fish"));
        // The overlay lies over the fish but hears nothing: the click goes straight to the given
        // object, without a search under the mouse.
        Assert.Equal(["fish"], heard);
    }

    private static GameObject Element(GameObject canvas, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 100);
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// Press and release each get a step of their own, so that the event system sees the button go
    /// down and then up at the same place, which makes a click.
    /// </summary>
    private static void Click(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        Input.SetMouseButton(0, true);
        Engine.Step(0.02f);
        Input.SetMouseButton(0, false);
        Engine.Step(0.02f);
    }

    /// <summary>
    /// Writes its object's name into the list it shares with the test, so the fish's click is
    /// placed in order after the UI's. Without a list the click is dropped.
    /// </summary>
    private sealed class ClickNote : Behaviour, IPointerClickHandler
    {
        public List<string>? Heard;

        public void OnPointerClick(PointerEventData eventData) => Heard?.Add(name);
    }
}
