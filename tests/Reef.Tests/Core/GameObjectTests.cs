/*
 * Exercises lookup by name and path, component queries, messages sent by method name, application
 * events and the swap of a plain transform for a RectTransform. Two nested behaviours act as
 * probes: they append the calls they receive to lists that the tests compare afterwards. Each test
 * builds a small hierarchy on the engine that the base class has just reset. No test here steps a
 * frame, so the effects asserted happen inside the calls themselves.
 */
using Reef.Core;

namespace Reef.Tests.Core;

public sealed class GameObjectTests : EngineTest
{
    private sealed class Mailbox : Behaviour
    {
        public readonly List<string> Got = [];

        /// <summary>
        /// SendMessage finds this by its name although it is private; no code calls it directly.
        /// </summary>
        private void Hello() => Got.Add("hello");

        public void Deliver(string text) => Got.Add(text);
    }

    private sealed class Other : Component
    {
    }

    [Fact]
    public void Find_by_name_path_and_rooted_path_sees_only_active_objects()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        var c = new GameObject("c");
        c.transform.SetParent(b.transform);
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);

        Assert.Same(c, GameObject.Find("c"));
        Assert.Same(c, GameObject.Find("b/c"));
        Assert.Same(c, GameObject.Find("/a/b/c"));
        // The leading slash anchors the path at a root object. b sits under a, so nothing matches,
        // while "b/c" without the slash does.
        Assert.Null(GameObject.Find("/b/c"));
        Assert.Null(GameObject.Find("hidden"));
        // c keeps its own active flag, but a switched-off ancestor is enough to hide it from Find.
        b.SetActive(false);
        Assert.Null(GameObject.Find("c"));
    }

    [Fact]
    public void Component_queries_respect_inactive_objects_unless_asked()
    {
        var root = new GameObject("root");
        var off = new GameObject("off");
        off.transform.SetParent(root.transform);
        // Only the middle object is switched off; deep is inactive through it, which is why the
        // plain query from root finds no Mailbox.
        off.SetActive(false);
        var deep = new GameObject("deep");
        deep.transform.SetParent(off.transform);
        var m = deep.AddComponent<Mailbox>();
        root.AddComponent<Other>();

        Assert.Null(root.GetComponentInChildren<Mailbox>());
        Assert.Same(m, root.GetComponentInChildren<Mailbox>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Mailbox>(true));
        Assert.NotNull(m.GetComponentInParent<Other>());
        // Root, off and deep have one transform each; the object the search starts from counts
        // too.
        Assert.Equal(3, root.GetComponentsInChildren<Transform>(true).Length);
        // Asking for the base type returns the transform ahead of Other, which was added later.
        Assert.Same(root.transform, root.GetComponent<Component>());
        Assert.Null(root.AddComponent(typeof(string)));
        Assert.Contains(Log.Messages(LogLevel.Error), e => e.Contains("not a concrete component type"));
    }

    [Fact]
    public void Send_message_calls_matching_methods_and_reports_no_receiver()
    {
        var go = new GameObject("box");
        var box = go.AddComponent<Mailbox>();
        go.SendMessage("Hello");
        go.SendMessage("Deliver", "parcel");
        go.SendMessage("Nobody");
        go.SendMessage("Nobody", null, SendMessageOptions.DontRequireReceiver);

        Assert.Equal(["hello", "parcel"], box.Got);
        // Two sends name a missing method, but the one with DontRequireReceiver stays silent, so
        // exactly one error is expected.
        Assert.Single(Log.Messages(LogLevel.Error), e => e.Contains("'Nobody'"));
    }

    [Fact]
    public void Adding_a_rect_transform_replaces_the_plain_one()
    {
        var parent = new GameObject("p");
        var go = new GameObject("ui");
        go.transform.SetParent(parent.transform);
        var child = new GameObject("c");
        child.transform.SetParent(go.transform);

        // The swap must rewire both directions: the parent's child slot and the child's parent
        // link have to point at the new transform, or the hierarchy would still hold the replaced
        // one.
        var rect = go.AddComponent<RectTransform>();
        Assert.Same(rect, go.transform);
        Assert.Same(parent.transform, rect.parent);
        Assert.Same(rect, child.transform.parent);
        Assert.Same(rect, parent.transform.GetChild(0));
    }

    private sealed class Listener : Behaviour
    {
        public readonly List<string> Events = [];

        protected override void OnApplicationPause(bool paused) => Events.Add("pause:" + paused);

        protected override void OnApplicationFocus(bool hasFocus) => Events.Add("focus:" + hasFocus);

        protected override void OnApplicationQuit() => Events.Add("quit");
    }

    [Fact]
    public void Find_objects_of_type_and_application_events_reach_live_objects()
    {
        var a = new GameObject("a").AddComponent<Listener>();
        var b = new GameObject("b").AddComponent<Listener>();
        b.gameObject.SetActive(false);
        // This moves a out of the ordinary scene, so the searches and events below must cover
        // kept-alive objects as well; b stays out because it is inactive.
        Reef.Core.Object.DontDestroyOnLoad(a);

        Assert.Equal([a], Reef.Core.Object.FindObjectsOfType<Listener>());
        Assert.Equal(2, Reef.Core.Object.FindObjectsOfType<Listener>(includeInactive: true).Length);
        Assert.Same(a.gameObject, Reef.Core.Object.FindObjectOfType<GameObject>());

        Application.NotifyPause(true);
        Application.NotifyFocus(false);
        Application.NotifyQuitting();
        Assert.Equal(["pause:True", "focus:False", "quit"], a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void A_rect_transform_replacing_a_plain_one_keeps_its_place_under_a_rect_parent()
    {
        var canvas = new GameObject("canvas").AddComponent<RectTransform>();
        canvas.sizeDelta = new Reef.Mathematics.Vector2(200, 100);
        var go = new GameObject("item");
        go.transform.SetParent(canvas, false);
        go.transform.localPosition = new Reef.Mathematics.Vector3(30, 20, 5);

        var rect = go.AddComponent<RectTransform>();
        Assert.Equal(new Reef.Mathematics.Vector3(30, 20, 5), rect.localPosition);
        // An anchor away from the canvas origin would shift this by a share of the 200 by 100
        // size, so equality with the local x and y shows that the swap added no offset.
        Assert.Equal(new Reef.Mathematics.Vector2(30, 20), rect.anchoredPosition);
    }
}
