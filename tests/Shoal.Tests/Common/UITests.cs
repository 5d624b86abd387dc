/*
 * Pins down the matching order and the nil results of the UI look-ups by building small object
 * trees and comparing results by reference. A test shapes its tree with Child, picks the start
 * with From or passes the object itself, and hands a one-line chunk to the Lua helper, which
 * returns the chunk's first result; only the generic form is called straight from C#. The
 * constructor resets the host state, exports UI and Probe and then creates the machine, and
 * Dispose releases the machine before resetting the host state again. That state is static, so the
 * class belongs to the engine collection.
 */
using Reef.Core;
using Reef.Lua;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Common;

// The look-ups are called as the UI scripts call them, from a real Lua machine, in both forms: starting from a
// scene object and from its transform.
[Collection(EngineCollection.Name)]
public sealed class UITests : IDisposable
{
    private readonly LuaVm vm;

    public UITests()
    {
        HostState.Reset();
        LuaExports.Add(typeof(UI));
        // Exporting Probe lets a chunk name it bare or inside typeof. OtherProbe is not exported,
        // so chunks can refer to it only by a string.
        LuaExports.Add(typeof(Probe));
        vm = LuaMachines.Create();
    }

    public void Dispose()
    {
        vm.Dispose();
        HostState.Reset();
    }

    public sealed class Probe : Behaviour
    {
    }

    /// <summary>
    /// Never attached to an object here, so asking for it covers the case where the object is found
    /// but lacks the component.
    /// </summary>
    public sealed class OtherProbe : Behaviour
    {
    }

    /// <summary>
    /// Overwrites the global start before running the chunk, so nothing carries over from an
    /// earlier call. A chunk that returns nil and one that returns no value both come back as null.
    /// </summary>
    private object? Lua(string chunk, object? start)
    {
        vm.Global.Set("start", start);
        var results = vm.DoString(chunk);
        return results.Length > 0 ? results[0] : null;
    }

    /// <summary>
    /// Successive calls with one parent create siblings in call order, and the search-order tests
    /// depend on that order.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static object From(GameObject go, bool viaTransform) => viaTransform ? go.transform : go;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_name_search_prefers_the_earlier_subtree_and_a_start_finds_its_own_child(bool viaTransform)
    {
        var root = new GameObject("root");
        var a = Child(root, "A");
        var b = Child(root, "B");
        var underA = Child(a, "X");
        var underB = Child(b, "X");

        // Both X objects sit at depth two, so only sibling order decides: A was created before B.
        // Starting from B leaves just the X beneath it.
        Assert.Same(underA.transform, Lua("return UI.FindTransform(start, 'X')", From(root, viaTransform)));
        Assert.Same(underB.transform, Lua("return UI.FindTransform(start, 'X')", From(b, viaTransform)));
        Assert.Same(underA, Lua("return UI.FindGameObject(start, 'X')", From(root, viaTransform)));
    }

    /// <summary>
    /// A plain depth-first walk would reach first/X before root/X. Expecting root/X means the
    /// start's direct children are compared before the search descends into one of them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_direct_child_wins_over_a_deeper_match_under_the_first_child(bool viaTransform)
    {
        var root = new GameObject("root");
        var first = Child(root, "first");
        Child(first, "X");
        var direct = Child(root, "X");

        Assert.Same(direct.transform, Lua("return UI.FindTransform(start, 'X')", From(root, viaTransform)));
    }

    [Fact]
    public void The_name_search_finishes_each_subtree_before_the_next_sibling()
    {
        var root = new GameObject("root");
        var a = Child(root, "A");
        var deep = Child(Child(a, "A1"), "X");
        var b = Child(root, "B");
        Child(b, "X");

        // Depth three under the first child beats depth two under the second.
        Assert.Same(deep.transform, Lua("return UI.FindTransform(start, 'X')", root));
    }

    [Fact]
    public void The_name_search_takes_a_path_at_every_level_and_finds_inactive_objects()
    {
        var root = new GameObject("root");
        var panel = Child(Child(root, "window"), "panel");
        var button = Child(panel, "button");
        panel.SetActive(false);

        // The root has no direct child called panel, so the path can match only once the search
        // has descended to window and tries it from there. The button lies under the inactive
        // panel, and the next call finds that panel itself.
        Assert.Same(button.transform, Lua("return UI.FindTransform(start, 'panel/button')", root));
        Assert.Same(panel, Lua("return UI.FindGameObject(start, 'panel')", root));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_path_walk_follows_the_names_down(bool viaTransform)
    {
        var root = new GameObject("root");
        var a = Child(root, "A");
        var x = Child(a, "X");
        Child(root, "X");

        // The first name must be a direct child of the start, and each later name a direct child
        // of the one before. The X directly under the root is therefore no answer to A, X, and the
        // walk X, A stops because that X has no children.
        Assert.Same(x.transform, Lua("return UI.FindTransformByPath(start, {'A', 'X'})", From(root, viaTransform)));
        Assert.Same(x, Lua("return UI.FindGameObjectByPath(start, {'A', 'X'})", From(root, viaTransform)));
        Assert.Null(Lua("return UI.FindTransformByPath(start, {'A', 'Y'})", From(root, viaTransform)));
        Assert.Null(Lua("return UI.FindTransformByPath(start, {'X', 'A'})", From(root, viaTransform)));
        // An empty list takes no step and yields the start itself, whereas a nil list yields nil.
        Assert.Same(root.transform, Lua("return UI.FindTransformByPath(start, {})", From(root, viaTransform)));
        Assert.Same(root, Lua("return UI.FindGameObjectByPath(start, {})", From(root, viaTransform)));
        Assert.Null(Lua("return UI.FindTransformByPath(start, nil)", From(root, viaTransform)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_component_members_answer_the_component_of_the_found_object(bool viaTransform)
    {
        var root = new GameObject("root");
        var row = Child(Child(root, "list"), "row");
        var probe = row.AddComponent<Probe>();
        var start = From(root, viaTransform);

        Assert.Same(probe, Lua("return UI.FindComponentByType(start, 'row', typeof(Probe))", start));
        // The bare exported class is accepted in place of typeof(Probe) and leads to the same
        // component.
        Assert.Same(probe, Lua("return UI.FindComponentByType(start, 'row', Probe)", start));
        Assert.Same(probe, Lua("return UI.FindComponentByTypeName(start, 'row', 'Probe')", start));
        Assert.Same(probe, Lua("return UI.FindComponentByPathAndType(start, {'list', 'row'}, typeof(Probe))", start));
        Assert.Same(probe, Lua("return UI.FindComponentByPathAndTypeName(start, {'list', 'row'}, 'Probe')", start));
        Assert.Same(row.transform, Lua("return UI.FindComponentByTypeName(start, 'row', 'Transform')", start));
        Assert.Null(Lua("return UI.FindComponentByTypeName(start, 'row', 'OtherProbe')", start));
        // The object is settled by name first and only then asked for the component. Here list is
        // found, and the Probe on its child row does not count.
        Assert.Null(Lua("return UI.FindComponentByType(start, 'list', typeof(Probe))", start));
        Assert.Null(Lua("return UI.FindComponentByPathAndTypeName(start, {'list'}, 'Probe')", start));
        Assert.Null(Lua("return UI.FindComponentByType(start, 'nothing', typeof(Probe))", start));
    }

    [Fact]
    public void The_generic_form_answers_like_the_typed_members()
    {
        var root = new GameObject("root");
        var row = Child(Child(root, "list"), "row");
        var probe = row.AddComponent<Probe>();

        Assert.Same(probe, UI.FindComponent<Probe>(root, "row"));
        Assert.Same(probe, UI.FindComponent<Probe>(root.transform, "row"));
        Assert.Same(probe, UI.FindComponent<Probe>(root, ["list", "row"]));
        Assert.Same(probe, UI.FindComponent<Probe>(root.transform, ["list", "row"]));
        Assert.Null(UI.FindComponent<OtherProbe>(root, "row"));
        // A list is walked from the start's direct children, so row alone fails here although the
        // name search above finds it at depth two.
        Assert.Null(UI.FindComponent<Probe>(root.transform, ["row"]));
    }

    /// <summary>
    /// The last entry has an empty path, which answers with a living start itself. The test using
    /// this data recognises it by its ending and skips the living-start checks for it.
    /// </summary>
    public static TheoryData<string> EveryMember =>
    [
        "UI.FindTransform(start, 'X')",
        "UI.FindGameObject(start, 'X')",
        "UI.FindComponentByType(start, 'X', typeof(Probe))",
        "UI.FindComponentByTypeName(start, 'X', 'Probe')",
        "UI.FindTransformByPath(start, {'X'})",
        "UI.FindGameObjectByPath(start, {'X'})",
        "UI.FindComponentByPathAndType(start, {'X'}, typeof(Probe))",
        "UI.FindComponentByPathAndTypeName(start, {'X'}, 'Probe')",
        "UI.FindTransformByPath(start, {})",
    ];

    [Theory]
    [MemberData(nameof(EveryMember))]
    public void Every_member_answers_nil_for_a_missing_or_destroyed_start_and_logs_nothing(string call)
    {
        // The destroyed tree holds a matching X with a Probe, so a look-up that ignored the
        // destruction would have something to return. The living root has only a child called
        // other, so there nil means that nothing matched.
        var dead = new GameObject("dead");
        Child(dead, "X").AddComponent<Probe>();
        Object.DestroyImmediate(dead);
        var root = new GameObject("root");
        Child(root, "other");
        // Opened after the trees are built and one is destroyed, so the closing check is about the
        // look-ups and not the setup.
        using var cap = new LogCapture();

        Assert.Null(Lua("return " + call, null));
        Assert.Null(Lua("return " + call, dead));
        Assert.Null(Lua("return " + call, dead.transform));
        if (!call.EndsWith("{})", StringComparison.Ordinal))
        {
            Assert.Null(Lua("return " + call, root));
            Assert.Null(Lua("return " + call, root.transform));
        }
        Assert.Empty(cap.Entries);
    }

    [Fact]
    public void The_name_search_does_not_find_the_start_itself()
    {
        // The start bears the very name searched for and its only child does not, so a search that
        // included the start would return it.
        var root = new GameObject("X");
        Child(root, "child");

        Assert.Null(Lua("return UI.FindTransform(start, 'X')", root));
        Assert.Null(Lua("return UI.FindTransform(start, nil)", root));
    }
}
