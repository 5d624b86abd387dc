/*
 * Runs the GameObject extension members from Lua chunks and checks the effect on the scene objects
 * from C#. Each test builds its objects, hands them to the Lua helper as the globals go and other,
 * and then reads transforms, components or destruction flags. Work that the engine defers, such as
 * destruction and timers, shows only after Step has advanced some frames. Scene and engine state
 * is shared by the whole process, so the constructor and Dispose both reset it.
 */
using Reef.Core;
using Reef.Lua;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Common;

// Every member is called the way scripts call it: as a method of a scene object, from a real Lua machine.
[Collection(EngineCollection.Name)]
public sealed class GameObjectExtendTests : IDisposable
{
    /// <summary>
    /// A power of two is exact in binary, so frame times add up without rounding: a delay of 0.1
    /// seconds lies between three frames (0.09375) and four (0.125).
    /// </summary>
    private const float Dt = 1f / 32f;

    private readonly LuaVm vm;

    public GameObjectExtendTests()
    {
        HostState.Reset();
        // Registering the extension class is what lets a chunk write go:Method(). It happens
        // before the machine that runs the chunks is created.
        LuaExports.AddExtensions(typeof(GameObjectExtend));
        vm = LuaMachines.Create();
    }

    public void Dispose()
    {
        // The machine goes before the reset, because its globals can still refer to scene objects.
        vm.Dispose();
        HostState.Reset();
    }

    /// <summary>
    /// Both globals are written on each call, so leaving an argument out clears the object from an
    /// earlier call. Other globals, such as ran, live on between calls in the same machine. Only
    /// the first result is returned, and null means either nil or no result at all.
    /// </summary>
    private object? Lua(string chunk, GameObject? go = null, GameObject? other = null)
    {
        vm.Global.Set("go", go);
        vm.Global.Set("other", other);
        var results = vm.DoString(chunk);
        return results.Length > 0 ? results[0] : null;
    }

    private static void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Dt);
    }

    /// <summary>
    /// The anchors are left at their default and coincide, so the size is simply upper minus lower.
    /// The pivot is set first so that the offsets have the last word on the rect.
    /// </summary>
    private static RectTransform NewRect(string name, Vector2 pivot, Vector2 lower, Vector2 upper)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.pivot = pivot;
        rt.offsetMin = lower;
        rt.offsetMax = upper;
        return rt;
    }

    /// <summary>
    /// The false argument keeps the local placement instead of the world placement, so a new child
    /// sits at its parent's origin.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// The change in width is shared out by the pivot: lower moves by minus change times pivot,
    /// upper by change times one minus pivot. In the last case the width goes from 80 to 40 with
    /// pivot 0.25, so lower moves from 0 to 10 and upper from 80 to 50.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -50f, 50f, 200f, -100f, 100f)]
    [InlineData(0f, -50f, 50f, 200f, -50f, 150f)]
    [InlineData(1f, -50f, 50f, 200f, -150f, 50f)]
    [InlineData(0.25f, 0f, 80f, 40f, 10f, 50f)]
    public void SetContentWidth_moves_the_x_offsets_about_the_pivot(float pivotX, float lowerX, float upperX, float width, float expectLower, float expectUpper)
    {
        var rt = NewRect("panel", new Vector2(pivotX, 0.5f), new Vector2(lowerX, -20f), new Vector2(upperX, 20f));

        Lua($"go:SetContentWidth({width})", rt.gameObject);

        Assert.Equal(expectLower, rt.offsetMin.x, 4);
        Assert.Equal(expectUpper, rt.offsetMax.x, 4);
        Assert.Equal(width, rt.rect.width, 4);
        Assert.Equal(-20f, rt.offsetMin.y, 4);
        Assert.Equal(20f, rt.offsetMax.y, 4);
    }

    [Fact]
    public void SetContentHeight_changes_the_y_offsets_only()
    {
        // With the pivot at the bottom, the 40 added to the height of 20 all goes to the top:
        // upper y moves from 10 to 50 and lower y stays at -10.
        var rt = NewRect("panel", new Vector2(0.5f, 0f), new Vector2(-50f, -10f), new Vector2(50f, 10f));

        Lua("go:SetContentHeight(60)", rt.gameObject);

        Assert.Equal(new Vector2(-50f, -10f), rt.offsetMin);
        Assert.Equal(new Vector2(50f, 50f), rt.offsetMax);
        Assert.Equal(new Vector2(100f, 60f), rt.rect.size);
    }

    [Theory]
    [InlineData("go:SetContentSize(Vector2(300, 40))")]
    [InlineData("go:SetContentSize(300, 40)")]
    public void SetContentSize_resizes_both_axes_in_either_form(string call)
    {
        // The rect starts as 100 by 100. The width grows by 200, split 50 left and 150 right,
        // giving -75 and 225. The height shrinks by 60, split 45 at the bottom and 15 at the top,
        // giving -30 and 10.
        var rt = NewRect("panel", new Vector2(0.25f, 0.75f), new Vector2(-25f, -75f), new Vector2(75f, 25f));

        Lua(call, rt.gameObject);

        Assert.Equal(new Vector2(300f, 40f), rt.rect.size);
        Assert.Equal(new Vector2(-75f, -30f), rt.offsetMin);
        Assert.Equal(new Vector2(225f, 10f), rt.offsetMax);
    }

    [Fact]
    public void Resizing_a_stretched_rect_keeps_the_point_at_its_pivot_in_place()
    {
        var canvas = (RectTransform)new GameObject("canvas", typeof(RectTransform)).transform;
        canvas.sizeDelta = new Vector2(400f, 300f);
        var rt = (RectTransform)new GameObject("stretched", typeof(RectTransform)).transform;
        rt.SetParent(canvas, false);
        // The anchors now span the whole canvas, so the offsets are insets and the size is the
        // canvas size plus upper minus lower: 380 by 280 before the call.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.pivot = new Vector2(0.25f, 0.5f);
        rt.offsetMin = new Vector2(10f, 10f);
        rt.offsetMax = new Vector2(-10f, -10f);
        var pivotBefore = rt.position;

        Lua("go:SetContentSize(400, 200)", rt.gameObject);

        // The width grows by 20 and the height shrinks by 80, shared about the pivot (0.25, 0.5).
        // Lower goes from (10, 10) to (5, 50) and upper from (-10, -10) to (5, -50), which gives
        // 400 + 5 - 5 wide and 300 - 50 - 50 high.
        Assert.Equal(new Vector2(400f, 200f), rt.rect.size);
        Assert.Equal(new Vector2(5f, 50f), rt.offsetMin);
        Assert.Equal(new Vector2(5f, -50f), rt.offsetMax);
        Assert.Equal(pivotBefore.x, rt.position.x, 4);
        Assert.Equal(pivotBefore.y, rt.position.y, 4);
    }

    [Theory]
    [InlineData("go:SetContentSize(Vector2(10, 10))")]
    [InlineData("go:SetContentSize(10, 10)")]
    [InlineData("go:SetContentWidth(10)")]
    [InlineData("go:SetContentHeight(10)")]
    public void Resizing_an_object_without_a_rect_transform_raises_to_the_script_and_changes_nothing(string call)
    {
        var go = new GameObject("plain");
        go.transform.localPosition = new Vector3(1f, 2f, 3f);
        using var cap = new LogCapture();

        // pcall catches the error inside Lua and hands its text back. A call that succeeds gives
        // 'no error', which then fails the first assertion.
        var caught = Lua($"local ok, err = pcall(function() {call} end) return not ok and tostring(err) or 'no error'", go);

        Assert.Contains("has no rect transform", (string)caught!);
        // The failed call must not swap in a rect transform or move the object, and it reports
        // through the error alone, with nothing logged.
        Assert.IsNotType<RectTransform>(go.transform);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.transform.localPosition);
        Assert.Empty(cap.Entries);
        // Without pcall the same error reaches C# as a LuaException whose message names the
        // object.
        var uncaught = Assert.Throws<LuaException>(() => Lua(call, go));
        Assert.Contains("plain", uncaught.Message);
    }

    [Fact]
    public void The_content_getters_read_the_rect_and_answer_zero_without_one()
    {
        var rt = NewRect("panel", new Vector2(0f, 1f), new Vector2(0f, -40f), new Vector2(120f, 0f));
        var plain = new GameObject("plain");

        Assert.Equal(new Vector2(120f, 40f), (Vector2)Lua("return go:GetContentSize()", rt.gameObject)!);
        // The rect is measured from the pivot: with the pivot at the top left, a 120 by 40 rect
        // starts at (0, -40).
        Assert.Equal(new Rect(0f, -40f, 120f, 40f), (Rect)Lua("return go:GetContentRect()", rt.gameObject)!);
        Assert.Equal(Vector2.zero, (Vector2)Lua("return go:GetContentSize()", plain)!);
        Assert.Equal(new Rect(0f, 0f, 0f, 0f), (Rect)Lua("return go:GetContentRect()", plain)!);
    }

    [Fact]
    public void RemoveAllChildren_detaches_at_once_and_destroys_at_the_end_of_the_frame()
    {
        var parent = new GameObject("list");
        var children = new[] { Child(parent, "a"), Child(parent, "b"), Child(parent, "c") };

        Lua("go:RemoveAllChildren()", parent);

        Assert.Equal(0, parent.transform.childCount);
        // Detaching and destroying happen at different times. Right after the call the children
        // are only marked, and the step that ends the frame destroys them.
        Assert.All(children, c => Assert.False(c.IsDestroyed));
        Assert.All(children, c => Assert.True(c.IsMarkedForDestroy));
        Step();
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.False(parent.IsDestroyed);
    }

    /// <summary>
    /// Counts activations, so a test can tell whether an object became active even for a moment.
    /// </summary>
    public sealed class EnableCounter : Behaviour
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    /// <summary>
    /// A child under a hidden parent is still active in itself. Detaching it would make it a
    /// visible root and fire OnEnable for an object about to be destroyed, so the count must not
    /// move.
    /// </summary>
    [Fact]
    public void RemoveAllChildren_under_a_hidden_parent_leaves_the_children_hidden_until_they_go()
    {
        var parent = new GameObject("hidden");
        var child = Child(parent, "row");
        var counter = child.AddComponent<EnableCounter>();
        parent.SetActive(false);
        // Adding the component to a visible object can already count as an activation, so the
        // later checks compare with this value and not with zero.
        var enablesBefore = counter.Enables;

        Lua("go:RemoveAllChildren()", parent);

        Assert.Equal(0, parent.transform.childCount);
        Assert.False(child.activeInHierarchy);
        Assert.Equal(enablesBefore, counter.Enables);
        Step();
        Assert.True(child.IsDestroyed);
        Assert.Equal(enablesBefore, counter.Enables);
    }

    [Fact]
    public void GetChildByName_takes_a_direct_name_or_a_path_and_misses_quietly()
    {
        var root = new GameObject("root");
        var a = Child(root, "a");
        var x = Child(a, "x");
        // The destroyed object did have a child named a, so the nil answer below comes from the
        // destruction and not from a missing name.
        var dead = new GameObject("dead");
        Child(dead, "a");
        Object.DestroyImmediate(dead);
        using var cap = new LogCapture();

        Assert.Same(a, Lua("return go:GetChildByName('a')", root));
        Assert.Same(x, Lua("return go:GetChildByName('a/x')", root));
        // A bare name matches direct children only: x is a grandchild and is found as a/x, not as
        // x.
        Assert.Null(Lua("return go:GetChildByName('x')", root));
        Assert.Null(Lua("return go:GetChildByName('a/y')", root));
        Assert.Null(Lua("return go:GetChildByName(nil)", root));
        Assert.Null(Lua("return go:GetChildByName('a')", dead));
        Assert.Empty(cap.Entries);
    }

    [Fact]
    public void RemoveChildByName_with_a_path_destroys_the_grandchild_and_leaves_the_child()
    {
        var root = new GameObject("root");
        var a = Child(root, "a");
        var x = Child(a, "x");
        var keep = Child(a, "keep");

        // The missing name and nil come after the real removal in the same chunk, so an error from
        // either would surface here as an exception.
        Lua("go:RemoveChildByName('a/x') go:RemoveChildByName('missing') go:RemoveChildByName(nil)", root);
        Step();

        Assert.True(x.IsDestroyed);
        Assert.False(a.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Same(a.transform, root.transform.GetChild(0));
        // Only the last segment of the path is removed: of the two children of a, keep is left.
        Assert.Equal(1, a.transform.childCount);
    }

    /// <summary>
    /// The events go in all three cases, and only a true argument also removes the Timer component.
    /// No frame passes between scheduling and stopping, so a count of 0 shows that the event never
    /// ran.
    /// </summary>
    [Theory]
    [InlineData("go:StopTimer()", false)]
    [InlineData("go:StopTimer(false)", false)]
    [InlineData("go:StopTimer(true)", true)]
    public void StopTimer_drops_the_events_and_with_cleanup_destroys_the_timer(string call, bool componentGone)
    {
        var go = new GameObject("owner");
        Lua("ran = 0 Timer.RepeatDoSafe(go, 0, 0, -1, function() ran = ran + 1 end)", go);
        // The Lua call has attached the component to the object. The reference is taken before the
        // stop because GetComponent may find nothing afterwards.
        var timer = go.GetComponent<Timer>()!;

        Lua(call, go);
        Step(6);

        Assert.Equal(0L, vm.Global.Get<long>("ran"));
        Assert.Empty(timer.eventList);
        Assert.Equal(componentGone, timer.IsDestroyed);
        Assert.Equal(componentGone, go.GetComponent<Timer>() is null);
        Assert.False(go.IsDestroyed);
    }

    /// <summary>
    /// An object without a timer is left without one: these members do not add the component, raise
    /// an error or write to the log.
    /// </summary>
    [Fact]
    public void The_timer_members_on_an_object_without_a_timer_do_nothing()
    {
        var go = new GameObject("bare");
        using var cap = new LogCapture();

        Lua("go:StopTimer(true) go:PauseTimer() go:ResumeTimer() go:StopTimer()", go);
        Step();

        Assert.Null(go.GetComponent<Timer>());
        Assert.Empty(cap.Entries);
    }

    [Fact]
    public void PauseTimer_holds_every_event_of_the_object_and_ResumeTimer_lets_them_run_later()
    {
        var go = new GameObject("owner");
        // Two events belong to the object and the third to no object, so pausing the object must
        // leave the third running.
        Lua("ran = {} Timer.DelayDoSafe(go, 0.1, function() ran[#ran + 1] = 'a' end) " +
            "Timer.DelayDoSafe(go, 0.1, function() ran[#ran + 1] = 'b' end) " +
            "Timer.DelayDo(0.1, function() ran[#ran + 1] = 'global' end)", go);

        Lua("go:PauseTimer()", go);
        // Ten frames are 0.3125 seconds, well past the 0.1 second delay, yet only the event
        // without an owner has run.
        Step(10);
        Assert.Equal("global", Lua("return table.concat(ran, ',')"));

        Lua("go:ResumeTimer()", go);
        // Time spent paused does not count towards the delay. Two frames after resuming make
        // 0.0625 seconds, which is too early; six more make 0.25, and both events have run in the
        // order they were scheduled.
        Step(2);
        Assert.Equal("global", Lua("return table.concat(ran, ',')"));
        Step(6);
        Assert.Equal("global,a,b", Lua("return table.concat(ran, ',')"));
    }

    [Fact]
    public void GetParent_answers_the_parent_object_or_nil_at_the_root()
    {
        var root = new GameObject("root");
        var child = Child(root, "child");

        Assert.Same(root, Lua("return go:GetParent()", child));
        Assert.Null(Lua("return go:GetParent()", root));
    }

    /// <summary>
    /// The child is attached with its local position kept, so its world position shifts by the
    /// parent's: (1, 2, 3) under (10, 0, 0) becomes (11, 2, 3).
    /// </summary>
    [Fact]
    public void AddChild_keeps_the_local_placement_so_the_world_placement_follows_the_parent()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        var child = new GameObject("child");
        child.transform.localPosition = new Vector3(1f, 2f, 3f);

        Lua("go:AddChild(other)", parent, child);

        Assert.Same(parent.transform, child.transform.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), child.transform.localPosition);
        Assert.Equal(new Vector3(11f, 2f, 3f), child.transform.position);
    }

    [Fact]
    public void AddChild_does_nothing_when_either_object_is_missing_or_destroyed()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        var dead = new GameObject("dead");
        Object.DestroyImmediate(dead);
        using var cap = new LogCapture();

        Lua("go:AddChild(nil) go:AddChild(other)", parent, dead);
        // Here the receiver is the destroyed object. The call must still return quietly and leave
        // the living child at the scene root.
        Lua("go:AddChild(other)", dead, child);

        Assert.Equal(0, parent.transform.childCount);
        Assert.Null(child.transform.parent);
        Assert.Empty(cap.Entries);
    }

    /// <summary>
    /// Putting the root under its own leaf would close a loop in the tree, as would making the leaf
    /// its own child. Both are refused with a logged error and no exception, unlike a missing or
    /// destroyed object, which is passed over in silence.
    /// </summary>
    [Fact]
    public void AddChild_of_an_ancestor_or_of_the_object_itself_is_refused_and_leaves_the_tree_as_it_was()
    {
        var root = new GameObject("root");
        var middle = Child(root, "middle");
        var leaf = Child(middle, "leaf");
        using var cap = new LogCapture();

        Lua("go:AddChild(other) go:AddChild(go)", leaf, root);

        Assert.Null(root.transform.parent);
        Assert.Same(middle.transform, leaf.transform.parent);
        Assert.Same(root.transform, middle.transform.parent);
        Assert.Equal(0, leaf.transform.childCount);
        Assert.NotEmpty(cap.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Each row gives the call, the expected local position and the expected world position. The
    /// world setters take the parent's position off to get the local one: SetPositionX(15) under a
    /// parent at x 10 gives local x 5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> PositionCalls => new()
    {
        // The object sits at local (1, 2, 3) under a parent at (10, 20, 30), so world is (11, 22, 33).
        { "go:SetLocalPosition(4, 5, 6)", new Vector3(4f, 5f, 6f), new Vector3(14f, 25f, 36f) },
        { "go:SetLocalPositionX(7)", new Vector3(7f, 2f, 3f), new Vector3(17f, 22f, 33f) },
        { "go:SetLocalPositionY(7)", new Vector3(1f, 7f, 3f), new Vector3(11f, 27f, 33f) },
        { "go:SetLocalPositionZ(7)", new Vector3(1f, 2f, 7f), new Vector3(11f, 22f, 37f) },
        { "go:SetLocalPositionXY(7, 8)", new Vector3(7f, 8f, 3f), new Vector3(17f, 28f, 33f) },
        { "go:SetLocalPositionXZ(7, 8)", new Vector3(7f, 2f, 8f), new Vector3(17f, 22f, 38f) },
        { "go:SetLocalPositionYZ(7, 8)", new Vector3(1f, 7f, 8f), new Vector3(11f, 27f, 38f) },
        { "go:SetPosition(14, 25, 36)", new Vector3(4f, 5f, 6f), new Vector3(14f, 25f, 36f) },
        { "go:SetPositionX(15)", new Vector3(5f, 2f, 3f), new Vector3(15f, 22f, 33f) },
        { "go:SetPositionY(25)", new Vector3(1f, 5f, 3f), new Vector3(11f, 25f, 33f) },
        { "go:SetPositionZ(35)", new Vector3(1f, 2f, 5f), new Vector3(11f, 22f, 35f) },
        { "go:SetPositionXY(15, 25)", new Vector3(5f, 5f, 3f), new Vector3(15f, 25f, 33f) },
        { "go:SetPositionXZ(15, 35)", new Vector3(5f, 2f, 5f), new Vector3(15f, 22f, 35f) },
        { "go:SetPositionYZ(25, 35)", new Vector3(1f, 5f, 5f), new Vector3(11f, 25f, 35f) },
    };

    [Theory]
    [MemberData(nameof(PositionCalls))]
    public void The_position_setters_change_only_the_named_coordinates(string call, Vector3 expectLocal, Vector3 expectWorld)
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10f, 20f, 30f);
        var go = Child(parent, "moving");
        go.transform.localPosition = new Vector3(1f, 2f, 3f);

        Lua(call, go);

        AssertNear(expectLocal, go.transform.localPosition);
        AssertNear(expectWorld, go.transform.position);
    }

    /// <summary>
    /// A root has no parent offset, so world and local position agree. The second argument goes to
    /// z, not y: (1, 2, 3) becomes (5, 2, 7).
    /// </summary>
    [Fact]
    public void SetPositionXZ_on_a_root_object_keeps_its_y()
    {
        var go = new GameObject("root");
        go.transform.position = new Vector3(1f, 2f, 3f);

        Lua("go:SetPositionXZ(5, 7)", go);

        Assert.Equal(new Vector3(5f, 2f, 7f), go.transform.position);
    }

    /// <summary>
    /// The axes start out unequal to show that the value replaces them. Multiplying would give
    /// (0.5, 1, 1.5).
    /// </summary>
    [Fact]
    public void SetLocalScale_sets_every_axis()
    {
        var go = new GameObject("scaled");
        go.transform.localScale = new Vector3(1f, 2f, 3f);

        Lua("go:SetLocalScale(0.5)", go);

        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), go.transform.localScale);
    }

    /// <summary>
    /// Carries a value that a freshly added component would not have, so a clone that holds 42 must
    /// have copied the field.
    /// </summary>
    public sealed class Marker : Behaviour
    {
        public int Value;
    }

    [Fact]
    public void Clone_copies_the_tree_and_its_components_to_the_scene_root()
    {
        var parent = new GameObject("parent");
        var original = Child(parent, "item");
        original.AddComponent<Marker>().Value = 42;
        Child(original, "label");

        var copy = (GameObject)Lua("return go:Clone()", original)!;

        Assert.NotSame(original, copy);
        // The original has a parent but the copy has none, while the original keeps its place as
        // the parent's only child.
        Assert.Null(copy.transform.parent);
        Assert.Equal(42, copy.GetComponent<Marker>()!.Value);
        Assert.Equal("label", copy.transform.GetChild(0).name);
        Assert.Same(original.transform, parent.transform.GetChild(0));
        Assert.Equal(1, parent.transform.childCount);
    }

    /// <summary>
    /// RemoveFromParent does more than detach: like Destroy, it leaves the object destroyed once
    /// the frame has ended. Only DestroyImmediate takes effect before a step.
    /// </summary>
    [Theory]
    [InlineData("go:Destroy()", false)]
    [InlineData("go:RemoveFromParent()", false)]
    [InlineData("go:DestroyImmediate()", true)]
    public void The_destroying_members_defer_unless_immediate(string call, bool goneAtOnce)
    {
        var parent = new GameObject("parent");
        var go = Child(parent, "doomed");

        Lua(call, go);

        Assert.Equal(goneAtOnce, go.IsDestroyed);
        Step();
        Assert.True(go.IsDestroyed);
        Assert.Equal(0, parent.transform.childCount);
        Assert.False(parent.IsDestroyed);
    }

    /// <summary>
    /// Compares to three decimals, because a world position set under a parent is converted to
    /// local and back and can pick up rounding on the way.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.z, actual.z, 3);
    }
}
