/*
 * Clicks TransmissionClick overlays directly and checks which handlers run, and in what order. A
 * test lists the objects under the pointer in FixedHits, front one first, calls OnPointerClick on
 * an overlay and compares the shared heard list. Overlay listeners and ClickRecorder buttons both
 * append to that one list, so it shows the order between them as well. The constructor makes an
 * event system current and gives it the fixed raycaster, which is how the forwarded click finds
 * its hits.
 */
using Reef.Core;
using Reef.Events;

namespace Shoal.Tests.Gameplay;

// A click on an overlay that carries the forwarding component also reaches what lies beneath it.
[Collection(EngineCollection.Name)]
public sealed class TransmissionClickTests : IDisposable
{
    private readonly EventBridgeWorld world = new();
    private readonly List<string> heard = [];
    private readonly FixedHits hits = new();
    private readonly PointerEventData click = new();

    public TransmissionClickTests()
    {
        EventSystem.current = new GameObject("events").AddComponent<EventSystem>();
        EventSystem.current.AddRaycaster(hits);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_click_runs_the_overlays_click_list_then_the_button_beneath()
    {
        var overlay = Overlay("overlay");
        var button = Button("button");
        hits.Objects.AddRange([overlay.gameObject, button]);

        overlay.OnPointerClick(click);

        Assert.Equal(["overlay list", "button"], heard);
    }

    [Fact]
    public void A_hit_reaches_the_nearest_click_handler_up_its_hierarchy()
    {
        var overlay = Overlay("overlay");
        var button = Button("button");
        // The label has no handler, so its hit climbs to the parent and is heard as "button". The
        // backdrop has neither a handler nor a parent and adds nothing.
        var label = new GameObject("label");
        label.transform.SetParent(button.transform, false);
        var plain = new GameObject("backdrop");
        hits.Objects.AddRange([overlay.gameObject, label, plain]);

        overlay.OnPointerClick(click);

        Assert.Equal(["overlay list", "button"], heard);
    }

    [Fact]
    public void Lua_may_click_the_overlay_too()
    {
        var overlay = Overlay("overlay");
        hits.Objects.Add(Button("button"));
        world.Vm.Global.Set("overlay", overlay);
        world.Vm.Global.Set("click", click);
        // The script passes the click object as an argument, so its type is exported to Lua before
        // the chunk runs.
        Reef.Lua.LuaExports.Add(typeof(PointerEventData));

        world.Lua("overlay:OnPointerClick(click)");

        Assert.Equal(["overlay list", "button"], heard);
    }

    [Fact]
    public void A_second_overlay_beneath_runs_its_list_but_hands_nothing_on_again()
    {
        var top = Overlay("top");
        var under = Overlay("under");
        var button = Button("button");
        // The click forwarded by top reaches both under and button. If under forwarded it in turn,
        // "button" would be heard twice.
        hits.Objects.AddRange([top.gameObject, under.gameObject, button]);

        top.OnPointerClick(click);

        Assert.Equal(["top list", "under list", "button"], heard);
    }

    [Fact]
    public void A_child_of_the_overlay_under_the_pointer_does_not_click_the_overlay_again()
    {
        var overlay = Overlay("overlay");
        var icon = new GameObject("icon");
        icon.transform.SetParent(overlay.transform, false);
        // The icon is hit first, and the nearest handler above it is the overlay already being
        // clicked. That one has to be skipped, or "overlay list" would appear again.
        hits.Objects.AddRange([icon, overlay.gameObject, Button("button")]);

        overlay.OnPointerClick(click);

        Assert.Equal(["overlay list", "button"], heard);
    }

    [Fact]
    public void Destroyed_hits_and_disabled_handlers_are_passed_over()
    {
        var overlay = Overlay("overlay");
        var gone = Button("gone");
        var off = Button("off");
        off.GetComponent<ClickRecorder>()!.enabled = false;
        hits.Objects.AddRange([gone, off, overlay.gameObject]);
        // Destroyed only after it was listed, and at once because no frame is stepped here, so the
        // raycaster reports an object that is already dead.
        Reef.Core.Object.DestroyImmediate(gone);

        overlay.OnPointerClick(click);

        Assert.Equal(["overlay list"], heard);
    }

    [Fact]
    public void Without_an_event_system_only_the_click_list_runs()
    {
        var overlay = Overlay("overlay");
        hits.Objects.Add(Button("button"));
        // Undoes the constructor's set-up. The button stays in the hits, but the raycaster is
        // reached only through the event system.
        EventSystem.current = null;

        overlay.OnPointerClick(click);

        Assert.Equal(["overlay list"], heard);
    }

    [Fact]
    public void An_overlay_without_a_click_list_still_hands_the_click_on()
    {
        // Built without the Overlay helper, so no click event is assigned and no listener is
        // added.
        var overlay = new GameObject("overlay").AddComponent<TransmissionClick>();
        hits.Objects.AddRange([overlay.gameObject, Button("button")]);

        overlay.OnPointerClick(click);

        Assert.Equal(["button"], heard);
    }

    private TransmissionClick Overlay(string name)
    {
        var overlay = new GameObject(name).AddComponent<TransmissionClick>();
        overlay.m_OnClick = new ClickEvent();
        // The suffix tells an overlay's own listener from a button, which records its bare name.
        overlay.m_OnClick.AddListener(() => heard.Add(name + " list"));
        return overlay;
    }

    private GameObject Button(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<ClickRecorder>().Heard = heard;
        return go;
    }

    // A clickable object that notes its name when clicked.
    private sealed class ClickRecorder : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// Null until Button assigns it, since AddComponent creates the component first; a click
        /// before that records nothing.
        /// </summary>
        public List<string>? Heard;

        public void OnPointerClick(PointerEventData eventData) => Heard?.Add(name);
    }

    // Reports the same objects under the pointer, in a set order, as a raycaster over a fixed layout would.
    private sealed class FixedHits : IPointerRaycaster
    {
        public readonly List<GameObject> Objects = [];

        public void Raycast(PointerEventData eventData, List<RaycastResult> found)
        {
            // Results are added in list order with no sorting, so each test decides what lies in
            // front.
            foreach (var go in Objects) found.Add(new RaycastResult { gameObject = go, module = this });
        }
    }
}
