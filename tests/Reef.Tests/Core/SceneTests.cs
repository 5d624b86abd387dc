/*
 * Tests loading, unloading and keeping scenes, both outside a frame, where a plain load acts at
 * once, and inside one, where it waits for the frame's end. The constructor registers three small
 * scene documents; two of them hold a Recorder, so creation and destruction of scene objects can
 * be read from the shared journal. The last tests use behaviours that create objects from their
 * destroy step, to check that an unload also removes what it gives rise to.
 */
using Reef.Assets;
using Reef.Core;
using Object = Reef.Core.Object;

namespace Reef.Tests.Core;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// Builds a scene of one root object with a Recorder labelled like it. The name goes into the
    /// JSON unescaped, so it must hold no quotes or backslashes. The label has to be set before the
    /// creation step, or the journal would not read "launcher.create".
    /// </summary>
    private static SceneDocument Doc(string root) => SceneDocument.Parse(
        "{ \"objects\": [ { \"name\": \"" + root + "\", \"components\": [ { \"type\": \"Recorder\", \"fields\": { \"label\": \"" + root + "\" } } ] } ] }");

    public SceneTests()
    {
        // The base constructor has already reset the engine at this point, so the scenes are
        // registered on the fresh state.
        SceneManager.BuiltInScenes.Add("InternalRes/Launcher", Doc("launcher"));
        SceneManager.BuiltInScenes.Add("InternalRes/Empty", SceneDocument.Parse("{ \"objects\": [] }"));
        SceneManager.BuiltInScenes.Add("InternalRes/Extra", Doc("extra"));
        Recorder.Journal.Clear();
    }

    [Fact]
    public void Single_loads_replace_scenes_and_additive_loads_add_them()
    {
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, mode) => loaded.Add(s.name + ":" + mode);
        SceneManager.LoadScene("InternalRes/Launcher");
        // The short name is enough, although the scene is registered under its full path.
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);

        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("Launcher", SceneManager.GetActiveScene().name);
        Assert.Equal("InternalRes/Launcher", SceneManager.GetActiveScene().path);
        Assert.Equal(["Launcher:Single", "Extra:Additive"], loaded);
        var extra = SceneManager.GetSceneByName("Extra");
        Assert.Equal("extra", Assert.Single(extra.GetRootGameObjects()).name);
        Assert.Equal(extra, GameObject.Find("extra")!.scene);

        // A single load removes both scenes at once, and the handle to extra turns invalid. The
        // journal shows launcher disabled and destroyed completely before extra is touched.
        SceneManager.LoadScene("InternalRes/Empty");
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Null(GameObject.Find("launcher"));
        Assert.False(extra.IsValid());
        Assert.Equal("launcher.create launcher.enable extra.create extra.enable launcher.disable launcher.destroy extra.disable extra.destroy",
            string.Join(" ", Recorder.Journal));
    }

    [Fact]
    public void Keep_alive_objects_survive_a_single_load()
    {
        var keeper = new GameObject("keeper");
        Recorder.On(keeper, "keeper");
        Object.DontDestroyOnLoad(keeper);
        var child = new GameObject("child");
        child.transform.SetParent(keeper.transform);
        // child is not a root, so the call only logs a warning; the child survives because its
        // parent is kept.
        Object.DontDestroyOnLoad(child);

        SceneManager.LoadScene("InternalRes/Launcher");
        Frames(1);

        Assert.False(keeper.IsDestroyed);
        Assert.Equal(SceneManager.KeepAliveSceneName, keeper.scene.name);
        Assert.Same(child, GameObject.Find("keeper/child"));
        // The scene that holds kept objects is not part of the count.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("root objects only"));
    }

    [Fact]
    public void Async_loads_report_progress_and_activate_at_the_end_of_a_later_frame()
    {
        SceneManager.LoadScene("InternalRes/Empty");
        var seenInUpdate = new List<float>();
        var op = SceneManager.LoadSceneAsync("InternalRes/Launcher")!;
        Recorder.On(new GameObject("watcher"), "watcher").onUpdate = _ => seenInUpdate.Add(op.progress);
        // Without this the watcher would belong to the scene that the load replaces.
        Object.DontDestroyOnLoad(GameObject.Find("watcher"));
        var completedAt = -1;
        op.completed += _ => completedAt = Time.frameCount;
        // Holds the load at 0.9: it is ready, but not activated until this is set back to true.
        op.allowSceneActivation = false;

        Assert.Equal(0f, op.progress);
        Frames(3);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("launcher"));

        op.allowSceneActivation = true;
        Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        // Three frames were held and the fourth activates; -1 would mean that the handler did not
        // run.
        Assert.Equal(4, completedAt);
        Assert.Equal("Launcher", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("launcher"));
        // The first update still sees 0, as the load moves on only later in that frame. The fourth
        // sees 0.9, which shows that activation comes after the updates.
        Assert.Equal([0f, 0.9f, 0.9f, 0.9f], seenInUpdate);
    }

    [Fact]
    public void Loads_asked_during_a_frame_happen_at_its_end()
    {
        SceneManager.LoadScene("InternalRes/Empty");
        // Starts as true, so the check below also fails if the update is not called at all.
        var foundDuringFrame = true;
        Recorder.On(new GameObject("asker"), "asker").onUpdate = _ =>
        {
            SceneManager.LoadScene("InternalRes/Launcher");
            foundDuringFrame = GameObject.Find("launcher") is not null;
        };
        Frames(1);
        Assert.False(foundDuringFrame);
        Assert.NotNull(GameObject.Find("launcher"));
        // The asker was in the replaced scene, so it goes away at the end of the same frame that
        // ran its update.
        Assert.Null(GameObject.Find("asker"));
    }

    [Fact]
    public void Unloading_and_unknown_scenes()
    {
        SceneManager.LoadScene("InternalRes/Launcher");
        // Launcher is the only scene, and the last one cannot be unloaded, so no operation is
        // returned.
        Assert.Null(SceneManager.UnloadSceneAsync("Launcher"));
        SceneManager.LoadScene("InternalRes/Extra", LoadSceneMode.Additive);
        var unloaded = new List<string>();
        SceneManager.sceneUnloaded += s => unloaded.Add(s.name);
        var op = SceneManager.UnloadSceneAsync("Extra")!;
        Assert.False(op.isDone);
        Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(["Extra"], unloaded);
        Assert.Equal(1, SceneManager.sceneCount);

        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        SceneManager.LoadScene("Nowhere");
        // The asynchronous and the plain load log one error each, and the active scene stays as it
        // was.
        Assert.Equal(2, Log.Messages(LogLevel.Error).Count(m => m.Contains("'Nowhere'")));
        Assert.Equal("Launcher", SceneManager.GetActiveScene().name);
    }
    // Leaves debris behind when destroyed, as an effect spawned from a destroy step does.
    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Static, so the debris can still be reached once its maker is destroyed; each case must
        /// clear it first.
        /// </summary>
        public static readonly List<GameObject> Spawned = [];

        protected override void OnDestroy()
        {
            var debris = new GameObject("debris");
            Recorder.On(debris, "debris");
            Spawned.Add(debris);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Objects_made_by_destroy_steps_while_a_scene_unloads_go_with_it(bool singleLoad)
    {
        Spawner.Spawned.Clear();
        SceneManager.LoadScene("InternalRes/Launcher");
        // Made while Launcher is the active scene, so the wreck belongs to it and goes when it
        // unloads. The additive load leaves Launcher active.
        new GameObject("wreck").AddComponent<Spawner>();
        SceneManager.LoadScene("InternalRes/Extra", LoadSceneMode.Additive);

        // The single load unloads at once, while the other way needs the frames stepped below.
        if (singleLoad) SceneManager.LoadScene("InternalRes/Empty");
        else SceneManager.UnloadSceneAsync("Launcher");
        Frames(2);

        var debris = Assert.Single(Spawner.Spawned);
        Assert.True(debris.IsDestroyed);
        Assert.Contains("debris.destroy", Recorder.Journal);
        // Debris made during the unload must be gone before any frame could update it.
        Assert.DoesNotContain("debris.update", Recorder.Journal);
        Assert.Null(GameObject.Find("debris"));
    }
    // Debris that leaves more debris each time it is destroyed.
    private sealed class EndlessSpawner : Behaviour
    {
        public static int Made;

        protected override void OnDestroy()
        {
            Made++;
            // Each destroyed object leaves exactly one more, so clearing the scene until it is
            // empty would not end without a limit.
            new GameObject("debris").AddComponent<EndlessSpawner>();
        }

        protected override void OnUpdate() => Recorder.Journal.Add("endless.update");
    }

    [Fact]
    public void An_unload_whose_destroy_steps_never_stop_making_objects_ends_with_an_error()
    {
        EndlessSpawner.Made = 0;
        SceneManager.LoadScene("InternalRes/Launcher");
        new GameObject("wreck").AddComponent<EndlessSpawner>();

        SceneManager.LoadScene("InternalRes/Empty");
        Frames(2);

        // One object is made per destroyed one, so this counts the rounds: at least one must run,
        // and the engine has to give up within 64.
        Assert.InRange(EndlessSpawner.Made, 1, 64);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("kept making objects"));
        // Even the object left when the engine gives up must not get an update or be found by
        // name.
        Assert.DoesNotContain("endless.update", Recorder.Journal);
        Assert.Null(GameObject.Find("debris"));
    }
}
