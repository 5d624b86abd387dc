/*
 * Pins down the order in which the engine calls components back, from creation to destruction, and
 * what a frame does when a callback throws, destroys, disables or reparents something. Most tests
 * attach Recorder components, which write "label.step" entries to one static journal, then step
 * frames and compare the journal with an expected sequence. The ordering theory takes its cases
 * from two tables joined by scenario name. The journal outlives a test, so a test that reads it
 * clears it first.
 */
using Reef.Core;
using Object = Reef.Core.Object;

namespace Reef.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// Each key must also appear in Orders: a scenario without a row there is not run, and a row
    /// without a scenario fails at the lookup. The delegates only run inside a test, after the base
    /// constructor has reset the engine.
    /// </summary>
    private static readonly Dictionary<string, Action> Scenarios = new()
    {
        ["added, then two frames"] = () =>
        {
            // Creation and enabling happen inside the add, before "returned". The first frame has
            // no a.fixed because the start step comes after the fixed stage of a frame, and a
            // component gets no fixed update before it has started.
            Recorder.On(new GameObject("a"), "a");
            Recorder.Journal.Add("returned");
            Frames(2);
        },
        ["added during another's creation step"] = () =>
        {
            var go = new GameObject("o");
            // The inner recorder is created and enabled while the outer is still in its creation
            // step. It is therefore enabled first, and from then on it starts and updates before
            // the outer one.
            Recorder.On(go, "outer", r =>
            {
                Recorder.On(r.gameObject, "inner");
                Recorder.Journal.Add("outer.create-goes-on");
            });
            Frames(1);
        },
        ["added during update starts next frame"] = () =>
        {
            var go = new GameObject("o");
            // The action runs in both frames; without this flag the second frame would add another
            // b.
            var added = false;
            Recorder.On(go, "a").onUpdate = r =>
            {
                if (added) return;
                added = true;
                // b is created and enabled on the spot but gets no late update in this frame, as
                // it has not started. In the next frame it starts after a.fixed and before
                // a.update.
                Recorder.On(r.gameObject, "b");
            };
            Frames(2);
        },
        ["parent with children destroyed"] = () =>
        {
            var parent = new GameObject("p");
            var child = new GameObject("c");
            child.transform.SetParent(parent.transform);
            var grandchild = new GameObject("g");
            grandchild.transform.SetParent(child.transform);
            Recorder.On(parent, "p");
            Recorder.On(child, "c");
            Recorder.On(grandchild, "g");
            Frames(1);
            // Drops the creation entries and the first frame's marks, so the expected text begins
            // at "marked".
            Recorder.Journal.Clear();
            // Destroy only marks the tree, which still gets a full frame. Afterwards all three are
            // disabled, deepest first, and only then destroyed in the same order.
            Object.Destroy(parent);
            Recorder.Journal.Add("marked");
            Frames(1);
        },
        ["destroyed before start"] = () =>
        {
            var go = new GameObject("a");
            Recorder.On(go, "a");
            // The object never starts: the first frame goes straight to disable and destroy, and
            // the second leaves a bare "|".
            Object.Destroy(go);
            Frames(2);
        },
        ["destroyed during another's update still updates that frame"] = () =>
        {
            var go = new GameObject("o");
            // The lambda captures the variable, not its value. It is null when the lambda is made
            // and set before the first frame calls it.
            var b = (Recorder?)null;
            Recorder.On(go, "a").onUpdate = _ => Object.Destroy(b);
            b = Recorder.On(new GameObject("o2"), "b");
            Frames(1);
        },
        ["disabled during another's update gets no update"] = () =>
        {
            var b = (Recorder?)null;
            // Unlike a destroy, disabling takes effect at once: b has started, yet it gets neither
            // update nor late update in this frame.
            Recorder.On(new GameObject("o"), "a").onUpdate = _ => b!.enabled = false;
            b = Recorder.On(new GameObject("o2"), "b");
            Frames(1);
        },
        ["added to an inactive object waits for activation"] = () =>
        {
            var go = new GameObject("o");
            // The object is switched off before the add, so even the creation step is held back
            // until SetActive(true), which then runs create and enable before it returns.
            go.SetActive(false);
            Recorder.On(go, "a");
            Recorder.Journal.Add("added");
            Frames(1);
            go.SetActive(true);
            Recorder.Journal.Add("activated");
            Frames(1);
        },
        ["deactivating a parent disables the tree, parent first"] = () =>
        {
            var parent = new GameObject("p");
            var child = new GameObject("c");
            child.transform.SetParent(parent.transform);
            Recorder.On(parent, "p");
            Recorder.On(child, "c");
            // Deactivation runs from the parent down, the reverse of the deepest-first order used
            // when a tree is destroyed. No frame is stepped, so no start appears.
            parent.SetActive(false);
            parent.SetActive(true);
        },
        ["destroy immediately runs the steps at once"] = () =>
        {
            var go = new GameObject("a");
            Recorder.On(go, "a");
            Object.DestroyImmediate(go);
            Recorder.Journal.Add("returned");
            Frames(1);
        },
    };

    /// <summary>
    /// Expected journals by scenario name. A "|" marks the start of a frame, so entries before the
    /// first one come from the scenario's own calls, and a trailing "|" is a frame in which nothing
    /// was called.
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        { "added, then two frames", "a.create a.enable returned | a.start a.update a.late | a.fixed a.update a.late" },
        { "added during another's creation step", "outer.create inner.create inner.enable outer.create-goes-on outer.enable | inner.start outer.start inner.update outer.update inner.late outer.late" },
        { "added during update starts next frame", "a.create a.enable | a.start a.update b.create b.enable a.late | a.fixed b.start a.update b.update a.late b.late" },
        { "parent with children destroyed", "marked | p.fixed c.fixed g.fixed p.update c.update g.update p.late c.late g.late g.disable c.disable p.disable g.destroy c.destroy p.destroy" },
        { "destroyed before start", "a.create a.enable | a.disable a.destroy |" },
        { "destroyed during another's update still updates that frame", "a.create a.enable b.create b.enable | a.start b.start a.update b.update a.late b.late b.disable b.destroy" },
        { "disabled during another's update gets no update", "a.create a.enable b.create b.enable | a.start b.start a.update b.disable a.late" },
        { "added to an inactive object waits for activation", "added | a.create a.enable activated | a.start a.update a.late" },
        { "deactivating a parent disables the tree, parent first", "p.create p.enable c.create c.enable p.disable c.disable p.enable c.enable" },
        { "destroy immediately runs the steps at once", "a.create a.enable a.disable a.destroy returned |" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Call_ins_run_in_order(string scenario, string expected)
    {
        Recorder.Journal.Clear();
        Engine.AddHook(EngineStage.FrameStart, () => Recorder.Journal.Add("|"));
        Scenarios[scenario]();
        Assert.Equal(expected, string.Join(" ", Recorder.Journal));
        Assert.Empty(Log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void A_throwing_call_in_is_logged_and_the_frame_goes_on()
    {
        Recorder.Journal.Clear();
        Recorder.On(new GameObject("a"), "a").onUpdate = _ => throw new InvalidOperationException("boom in update");
        Recorder.On(new GameObject("b"), "b");
        Engine.AddHook(EngineStage.Tweens, () => throw new InvalidOperationException("boom in hook"));
        // A posted action runs once, so its error is expected once in two frames, while the update
        // and the hook throw again in each.
        Reef.Threading.MainThreadQueue.Post(() => throw new InvalidOperationException("boom in queue"));

        Frames(2);

        // b comes after the throwing a, so two updates show that the exception cut short neither
        // frame.
        Assert.Equal(2, Recorder.Journal.Count(e => e == "b.update"));
        Assert.Equal(2, Recorder.Journal.Count(e => e == "b.late"));
        var exceptions = Log.Messages(LogLevel.Exception);
        Assert.Equal(2, exceptions.Count(m => m.Contains("boom in update")));
        Assert.Equal(2, exceptions.Count(m => m.Contains("boom in hook")));
        Assert.Single(exceptions, m => m.Contains("boom in queue"));
        Assert.Contains(Log.Entries, e => e.Exception?.StackTrace is not null);
    }

    [Fact]
    public void Destroyed_objects_read_as_destroyed_and_leave_their_parent()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var component = Recorder.On(child, "c");

        Object.Destroy(child);
        // Until the frame ends, a marked object counts as alive and stays under its parent; only
        // IsMarkedForDestroy tells the difference.
        Assert.True(Object.IsAlive(child));
        Assert.True(child.IsMarkedForDestroy);
        Assert.Equal(1, parent.transform.childCount);

        Frames(1);

        Assert.True(child.IsDestroyed);
        Assert.True(component.IsDestroyed);
        Assert.False(Object.IsAlive(component));
        Assert.Equal(0, parent.transform.childCount);
        Assert.Null(parent.GetComponentInChildren<Recorder>());
    }

    [Fact]
    public void Timed_destroy_waits_for_scaled_time()
    {
        var go = new GameObject("a");
        Object.Destroy(go, 0.1f);
        // Four steps of 0.02 make 0.08 seconds, short of the 0.1 delay; the fifth reaches it.
        Frames(4);
        Assert.False(go.IsDestroyed);
        Frames(1);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        var go = new GameObject("a");
        Recorder.Journal.Clear();
        var r = Recorder.On(go, "a");
        Object.Destroy(r);
        Frames(1);
        Assert.True(r.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Recorder>());
        // The component was marked before its first frame, so it goes from enable to disable with
        // no start or update between.
        Assert.Equal("a.create a.enable a.disable a.destroy", string.Join(" ", Recorder.Journal));
    }

    [Fact]
    public void Step_inside_a_frame_is_refused()
    {
        Recorder.On(new GameObject("a"), "a").onUpdate = _ => Engine.Step(Dt);
        Frames(1);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("inside a frame"));
        // The count stays at one because the refused inner step must not advance the clock.
        Assert.Equal(1, Time.frameCount);
    }
    // Returns itself to a pool when disabled, as pooled objects do.
    private sealed class PoolReturner : Behaviour
    {
        public Transform? pool;

        /// <summary>
        /// Runs while the parent's tree is being torn down, so the list of children changes under
        /// the engine's walk.
        /// </summary>
        protected override void OnDisable() => transform.SetParent(pool);
    }

    [Fact]
    public void An_object_that_leaves_a_tree_being_destroyed_does_not_take_a_sibling_out_of_the_destruction()
    {
        var pool = new GameObject("pool");
        var parent = new GameObject("parent");
        var pooled = new GameObject("pooled");
        pooled.transform.SetParent(parent.transform);
        // pooled comes before sibling under the parent. If its move shifted the remaining children
        // during the walk, sibling could be skipped and survive.
        pooled.AddComponent<PoolReturner>().pool = pool.transform;
        var sibling = new GameObject("sibling");
        sibling.transform.SetParent(parent.transform);
        var recorder = Recorder.On(sibling, "sibling");
        Frames(1);
        Recorder.Journal.Clear();

        Object.Destroy(parent);
        Frames(2);

        Assert.Equal(["sibling.disable", "sibling.destroy"], Recorder.Journal.Where(e => e.EndsWith(".disable") || e.EndsWith(".destroy")));
        // The second frame adds nothing after this entry, so the sibling gets no further calls
        // once destroyed.
        Assert.Equal("sibling.destroy", Recorder.Journal[^1]);
        Assert.True(recorder.IsDestroyed);
        Assert.True(pooled.IsDestroyed);
        // The attempt to leave does not rescue the object: it is destroyed, the pool gains no
        // child and an error names it.
        Assert.Equal(0, pool.transform.childCount);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("'pooled'") && m.Contains("destroyed"));
    }

    [Fact]
    public void A_reset_forgets_every_enabled_component_of_the_objects_left_behind()
    {
        var go = new GameObject("left behind");
        go.AddComponent<Reef.Graphics.Camera>();
        go.AddComponent<Reef.Graphics.SpriteRenderer>();
        go.AddComponent<Reef.Graphics.Light>();
        go.AddComponent<Reef.Graphics.Light2D>();
        go.AddComponent<Reef.Animation.Animator>();
        go.AddComponent<Reef.Particles.ParticleSystem>();
        new GameObject("canvas").AddComponent<Reef.UI.Canvas>();
        Frames(1);
        (int, int, int, int, int, int, int) Counts() => (Reef.Graphics.Camera.allCamerasCount, Reef.Graphics.Renderer.All.Count,
            Reef.Graphics.CanvasRegistry.Canvases.Count, Reef.Graphics.Light.MainDirectional is null ? 0 : 1, Reef.Graphics.Light2D.All.Count,
            Reef.Animation.Animators.Count, Reef.Particles.ParticleSystems.Count);
        // Every registry must hold something before the reset, or the zeros afterwards would prove
        // nothing.
        Assert.Equal((1, 2, 1, 1, 1, 1, 1), Counts());

        Engine.Reset();

        Assert.Equal((0, 0, 0, 0, 0, 0, 0), Counts());
    }
}
