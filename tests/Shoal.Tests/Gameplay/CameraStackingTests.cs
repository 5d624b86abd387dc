/*
 * Checks how FishingCGNode objects put their cameras on the stack of the current FishingCG owner
 * and take them off again. The owner is held in the static FishingCG.cgManager; a node joins it
 * when created, or later through AddCamera, and leaves through RemoveCamera or when destroyed.
 * Tests build both with the Owner and Node helpers and compare the stack in order. Because the
 * owner and the enabled cameras are static state, Clean runs before and after each test. Creation
 * order matters throughout: the owner must exist before a node for the node to join by itself.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Lua;

namespace Shoal.Tests.Gameplay;

// Overlay cameras joining and leaving the base camera's stack, with the engine stepped at a fixed dt.
[Collection(EngineCollection.Name)]
public sealed class CameraStackingTests : IDisposable
{
    private const float Dt = 1f / 32f;

    public CameraStackingTests() => Clean();

    public void Dispose() => Clean();

    private static void Clean()
    {
        HostState.Reset();
        FishingCG.ResetForTests();
        // The engine's reset forgets scenes but not the cameras that were enabled in them.
        Camera.ResetAll();
    }

    private static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step(Dt);
    }

    /// <summary>
    /// The Camera goes on first, because FishingCG works on the camera of its own object when it is
    /// added.
    /// </summary>
    private static FishingCG Owner(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Camera>();
        return go.AddComponent<FishingCG>();
    }

    /// <summary>
    /// The Camera is added before the node, because the node takes its object's camera and joins
    /// the stack while it is being added.
    /// </summary>
    private static (Camera Camera, FishingCGNode Node) Node(string name)
    {
        var go = new GameObject(name);
        var camera = go.AddComponent<Camera>();
        return (camera, go.AddComponent<FishingCGNode>());
    }

    /// <summary>
    /// The owner must have its render data by now, which it gets when it is created.
    /// </summary>
    private static List<Camera> Stack(FishingCG owner) => owner.CameraData!.cameraStack;

    [Fact]
    public void The_pipeline_draws_a_node_camera_after_its_owner_into_the_owners_target_and_a_left_one_not_at_all()
    {
        var owner = Owner("base");
        var (ui, node) = Node("ui");
        ui.gameObject.AddComponent<CameraRenderData>().renderType = CameraRenderType.Overlay;
        var (fx, _) = Node("fx");
        fx.gameObject.AddComponent<CameraRenderData>().renderType = CameraRenderType.Overlay;
        // Both joined when their nodes were created; joining again changes nothing.
        node.AddCamera();

        var frame = new RenderPipeline().RecordFrame();
        Assert.Equal(["base", "ui", "fx"], frame.Select(c => c.Camera.name));
        // The base camera counts as its own base, so all three entries name the owner's camera.
        Assert.All(frame, c => Assert.Same(owner.GetComponent<Camera>(), c.BaseCamera));

        node.RemoveCamera();
        // The ui camera still exists and is enabled, but an overlay camera outside a stack is not
        // drawn.
        Assert.Equal(["base", "fx"], new RenderPipeline().RecordFrame().Select(c => c.Camera.name));
    }

    [Fact]
    public void Nodes_stack_in_creation_order_and_adding_one_again_changes_nothing()
    {
        var owner = Owner("base");
        var (a, nodeA) = Node("fx");
        var (b, _) = Node("ui");

        // Both cameras are in the stack already; one is added again through its node and one
        // through the static call, and neither may appear twice or change place.
        nodeA.AddCamera();
        FishingCG.AddNode(b);

        Assert.Same(owner, FishingCG.cgManager);
        Assert.Same(owner.GetComponent<CameraRenderData>(), owner.CameraData);
        Assert.Same(a, nodeA.CameraData);
        Assert.Equal(new[] { a, b }, Stack(owner));
    }

    [Fact]
    public void Destroying_a_node_removes_exactly_its_camera()
    {
        var owner = Owner("base");
        var (a, _) = Node("a");
        var (b, nodeB) = Node("b");
        var (c, _) = Node("c");

        Reef.Core.Object.Destroy(nodeB.gameObject);
        // Destroy takes effect at the end of a frame, so the camera is still stacked until the
        // engine steps.
        Assert.Equal(new[] { a, b, c }, Stack(owner));
        Frames(1);

        Assert.True(b.IsDestroyed);
        Assert.Equal(new[] { a, c }, Stack(owner));
    }

    [Fact]
    public void A_node_created_before_any_owner_stays_outside_until_it_adds_itself_again()
    {
        var (early, node) = Node("early");
        var owner = Owner("base");
        var (late, _) = Node("late");

        // An owner does not look for nodes that were there before it.
        Assert.Equal(new[] { late }, Stack(owner));
        // Joining late appends at the end, so early comes after late in spite of its age.
        node.AddCamera();
        Assert.Equal(new[] { late, early }, Stack(owner));
    }

    [Fact]
    public void With_two_owners_the_newer_owns_and_destroying_the_older_leaves_no_owner()
    {
        var older = Owner("older");
        var newer = Owner("newer");
        var (a, _) = Node("a");
        Assert.Same(newer, FishingCG.cgManager);
        Assert.Equal(new[] { a }, Stack(newer));
        Assert.Empty(Stack(older));

        // Destroying the older owner clears the static reference even though it points to the
        // newer one. Node b then finds no owner and joins nothing, while the newer owner's stack
        // keeps a.
        Reef.Core.Object.Destroy(older.gameObject);
        Frames(1);
        Node("b");

        Assert.Null(FishingCG.cgManager);
        Assert.Equal(new[] { a }, Stack(newer));
    }

    [Fact]
    public void A_node_with_a_camera_set_before_creation_stacks_that_camera_and_leaves_with_it()
    {
        var owner = Owner("base");
        var other = new GameObject("other").AddComponent<Camera>();
        var go = new GameObject("holder");
        // On an inactive object the node's creation step waits, which leaves time to set
        // CameraData before it joins.
        go.SetActive(false);
        var node = go.AddComponent<FishingCGNode>();
        node.CameraData = other;
        Assert.Empty(Stack(owner));

        go.SetActive(true);
        Assert.Equal(new[] { other }, Stack(owner));
        node.RemoveCamera();
        // The second removal finds nothing to remove and must not throw.
        node.RemoveCamera();

        Assert.Empty(Stack(owner));
    }

    [Fact]
    public void An_owner_keeps_the_pipeline_data_its_camera_already_has()
    {
        var go = new GameObject("base");
        go.AddComponent<Camera>();
        var data = go.AddComponent<CameraRenderData>();
        var owner = go.AddComponent<FishingCG>();

        // The owner takes over the data component that is already there instead of adding a second
        // one.
        Assert.Same(data, owner.CameraData);
        Assert.Single(go.GetComponents<CameraRenderData>());
        Assert.Equal(CameraRenderType.Base, data.renderType);
    }

    [Fact]
    public void Missing_or_dead_cameras_and_a_missing_owner_do_nothing()
    {
        var (loose, _) = Node("loose");
        // There is no owner yet, so both static calls have no stack to change.
        FishingCG.AddNode(loose);
        FishingCG.RemoveNode(loose);
        var owner = Owner("base");
        var (kept, _) = Node("kept");
        var dead = new GameObject("dead").AddComponent<Camera>();
        // Destroyed at once rather than at the end of a frame, so the calls below get a camera
        // that is already dead.
        Reef.Core.Object.DestroyImmediate(dead.gameObject);

        FishingCG.AddNode(null);
        FishingCG.AddNode(dead);
        FishingCG.RemoveNode(null);
        // This camera was never stacked, so removing it must leave kept alone.
        FishingCG.RemoveNode(loose);
        var bare = new GameObject("no camera").AddComponent<FishingCGNode>();

        Assert.Null(bare.CameraData);
        Assert.Equal(new[] { kept }, Stack(owner));
    }

    [Fact]
    public void Lua_adds_and_removes_cameras_and_reads_and_writes_a_node_camera()
    {
        // The types are exported before the machine is created, so that the script can reach
        // FishingCG by name.
        LuaExports.Add(typeof(FishingCG));
        LuaExports.Add(typeof(FishingCGNode));
        using var vm = LuaMachines.Create();
        var owner = Owner("base");
        var (a, node) = Node("a");
        var b = new GameObject("b").AddComponent<Camera>();
        vm.Global.Set("node", node);
        vm.Global.Set("b", b);

        // The stack starts as a, is empty after RemoveCamera, holds b after AddCamera, and ends as
        // b, a when first is added back. The nil calls at the top must pass without an error.
        var result = vm.DoString("""
            FishingCG.AddNode(nil)
            FishingCG.RemoveNode(nil)
            local first = node.CameraData
            node:RemoveCamera()
            node.CameraData = b
            node:AddCamera()
            FishingCG.AddNode(first)
            return first
            """);

        Assert.Same(a, result[0]);
        Assert.Same(b, node.CameraData);
        Assert.Equal(new[] { b, a }, Stack(owner));
        vm.DoString("FishingCG.RemoveNode(b)");
        Assert.Equal(new[] { a }, Stack(owner));
    }
}
