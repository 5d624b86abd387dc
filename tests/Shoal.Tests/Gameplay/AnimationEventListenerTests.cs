/*
 * Drives an AnimationEventListener on a game object whose Animator holds two clips, run (1.5 s)
 * and idle (2 s), and checks which Lua handlers are heard. Handlers are registered from Lua under
 * a string key, the clip is played by stepping the engine, and the handlers append what they hear
 * to the Lua table got. world.Take() then returns those entries joined by spaces and empties the
 * record, so a test that plays twice can read each run apart. Later tests call the listener
 * directly for null input, key formatting and the event query. The clips collect events as tests
 * run, and xunit builds a new instance of the class per test, so nothing carries over.
 */
using Reef.Animation;
using Reef.Core;

namespace Shoal.Tests.Gameplay;

// Animation events reaching Lua handlers through the listener, sent by the animator as the engine's frames play the clip.
[Collection(EngineCollection.Name)]
public sealed class AnimationEventListenerTests : IDisposable
{
    private readonly EventBridgeWorld world = new();
    private readonly AnimationClip run = new("run", 1.5f);
    private readonly AnimationClip idle = new("idle", 2f);
    private readonly Animator animator;
    private readonly AnimationEventListener listener;

    /// <summary>
    /// The Lua helper erec(tag) returns a handler that appends the tag and the event's string
    /// parameter, so a hearing run_1.5 leaves a(run_1.5). The handlers are Lua globals because
    /// RemoveEvent has to be given the same function value that was added.
    /// </summary>
    public AnimationEventListenerTests()
    {
        var go = new GameObject("fish");
        animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        listener = go.AddComponent<AnimationEventListener>();
        world.Vm.Global.Set("listener", listener);
        world.Vm.Global.Set("run", run);
        world.Lua("""
            function erec(tag) return function(e) got[#got + 1] = tag .. '(' .. e.stringParameter .. ')' end end
            a = erec('a') b = erec('b') c = erec('c')
            """);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each call builds a new controller over the same two clip objects, so an event added to run
    /// through one animator is also there for another animator.
    /// </summary>
    private AnimatorController Controller()
    {
        var controller = new AnimatorController();
        controller.AddState("idle", idle);
        controller.AddState("run", run);
        return controller;
    }

    // Plays the run clip once from its start through its end (1.5 s is 48 frames of 1/32 s).
    private void PlayRun(Animator? on = null)
    {
        (on ?? animator).Play("run", 0, 0f);
        EventBridgeWorld.Frames(48);
    }

    [Fact]
    public void An_event_at_the_clip_end_is_added_once_and_runs_every_handler_of_its_key()
    {
        // No time is given, so the event lands at the clip's length, 1.5 s. Both calls make the
        // key run_1.5, and the second finds the event in place and just adds its handler.
        Assert.Equal([true, true], world.Lua("return listener:AddEvent('run', a), listener:AddEvent('run', b)"));

        var added = Assert.Single(run.events);
        Assert.Equal(1.5f, added.time);
        Assert.Equal("OnAnimEvent", added.functionName);
        Assert.Equal("run_1.5", added.stringParameter);
        Assert.Empty(idle.events);

        PlayRun();
        Assert.Equal("a(run_1.5) b(run_1.5)", world.Take());
    }

    [Fact]
    public void Handlers_receive_the_engines_event_record()
    {
        world.Lua("listener:AddEvent('run', 0.5, function(e) got[#got + 1] = e.stringParameter .. '@' .. e.time end)");

        PlayRun();

        Assert.Equal("run_0.5@0.5", world.Take());
    }

    [Fact]
    public void A_clip_the_animator_lacks_returns_false_and_changes_nothing()
    {
        // The clip is looked up before anything is stored, so an unknown or nil name fails with or
        // without a time.
        Assert.Equal([false, false, false], world.Lua(
            "return listener:AddEvent('walk', a), listener:AddEvent('walk', 0.5, a), listener:AddEvent(nil, 0.5, a)"));

        Assert.Empty(run.events);
        Assert.Empty(idle.events);
        Assert.Null(world.Lua("return listener:getAnimationClip('walk')")[0]);
        Assert.Same(run, world.Lua("return listener:getAnimationClip('run')")[0]);
    }

    [Fact]
    public void Removing_drops_one_handler_and_a_time_never_added_returns_false()
    {
        world.Lua("listener:AddEvent('run', a) listener:AddEvent('run', b)");

        // The first call matches the key that AddEvent made from the clip length. The other two
        // ask for run_0.25 and walk_1.5, which hold no handlers.
        Assert.Equal([true, false, false], world.Lua(
            "return listener:RemoveEvent('run', 1.5, a), listener:RemoveEvent('run', 0.25, b), listener:RemoveEvent('walk', 1.5, b)"));

        PlayRun();
        Assert.Equal("b", Tags(world.Take()));
        // Removing a handler leaves the clip's own event where it is.
        Assert.Single(run.events);
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_removal_drops_its_latest_occurrence()
    {
        // The handler list is a, b, a. Dropping the latest a leaves a b, while dropping the
        // earliest would leave b a, so the order heard below shows which one went.
        world.Lua("listener:AddEvent('run', 1, a) listener:AddEvent('run', 1, b) listener:AddEvent('run', 1, a)");
        PlayRun();
        Assert.Equal("a b a", Tags(world.Take()));

        world.Lua("listener:RemoveEvent('run', 1, a)");
        PlayRun();
        Assert.Equal("a b", Tags(world.Take()));
    }

    [Fact]
    public void A_listener_hooks_only_events_authored_in_the_clip()
    {
        // AddListener adds no event of its own: with no hit event in the clip and the key still
        // unknown, it refuses.
        Assert.Equal([false], world.Lua("return listener:AddListener('run', 'hit', a)"));

        run.AddEvent(new AnimationEvent { time = 0.75f, functionName = "OnAnimEvent", stringParameter = "hit" });
        // The clip may be given by name or as the clip object. The third call fails although hit
        // is a known key by then, because the animator has no walk clip.
        Assert.Equal([true, true, false], world.Lua(
            "return listener:AddListener('run', 'hit', a), listener:AddListener(run, 'hit', b), listener:AddListener('walk', 'hit', c)"));

        PlayRun();
        Assert.Equal("a b", Tags(world.Take()));
        Assert.Single(run.events);
    }

    [Fact]
    public void Keys_are_shared_by_every_clip_of_the_listener()
    {
        run.AddEvent(new AnimationEvent { time = 0.75f, functionName = "OnAnimEvent", stringParameter = "hit" });
        world.Lua("listener:AddListener('run', 'hit', a)");

        // The idle clip has no "hit" event, but the key is known already, so the handler joins it.
        Assert.Equal([true], world.Lua("return listener:AddListener('idle', 'hit', b)"));
        // Just the run clip plays, yet b, which was added under idle, is heard too: handlers are
        // found by the event's string alone.
        PlayRun();
        Assert.Equal("a b", Tags(world.Take()));
    }

    [Fact]
    public void After_removing_all_listeners_the_clip_event_fires_into_nothing()
    {
        world.Lua("listener:AddEvent('run', a) listener:AddEvent('run', 0.5, b)");

        Assert.Equal([true], world.Lua("return listener:RemoveAllListeners()"));
        PlayRun();

        Assert.Equal("", world.Take());
        // The events at 1.5 s and 0.5 s stay in the clip. They still fire, but find no handlers.
        Assert.Equal(2, run.events.Length);
    }

    [Fact]
    public void A_second_listener_on_another_object_finds_the_clip_event_and_adds_none()
    {
        world.Lua("listener:AddEvent('run', a)");
        var other = new GameObject("other");
        var otherAnimator = other.AddComponent<Animator>();
        // This second controller shares the run clip, which already carries the run_1.5 event from
        // the first listener.
        otherAnimator.runtimeAnimatorController = Controller();
        world.Vm.Global.Set("other", other.AddComponent<AnimationEventListener>());

        world.Lua("other:AddEvent('run', b)");
        Assert.Single(run.events);

        // Stops the first object's animator, so that what is heard comes from the second one.
        animator.enabled = false;
        PlayRun(otherAnimator);
        Assert.Equal("b", Tags(world.Take()));
    }

    [Fact]
    public void A_handler_that_removes_itself_does_not_cut_the_event_short()
    {
        // once is a global so that its body can name itself for removal. It changes the handler
        // list while the event is being delivered, and b, next in the list, must still be called.
        world.Lua("""
            once = function(e) got[#got + 1] = 'once'; listener:RemoveEvent('run', 1.5, once) end
            listener:AddEvent('run', once) listener:AddEvent('run', b)
            """);

        PlayRun();
        PlayRun();

        // Compared whole rather than through Tags, which cuts each entry at its opening
        // parenthesis and would throw on the bare once.
        Assert.Equal("once b(run_1.5) b(run_1.5)", world.Take());
    }

    [Fact]
    public void A_null_record_or_an_unknown_key_calls_nothing()
    {
        world.Lua("listener:AddEvent('run', a)");

        listener.OnAnimEvent(null);
        // The key run_2 was never registered; the one handler sits under run_1.5.
        listener.OnAnimEvent(new AnimationEvent { stringParameter = "run_2" });

        Assert.Equal("", world.Take());
    }

    [Fact]
    public void A_listener_without_an_animator_finds_no_clip()
    {
        var bare = new GameObject("bare").AddComponent<AnimationEventListener>();

        Assert.Null(bare.getAnimationClip("run"));
        Assert.False(bare.AddEvent("run", _ => { }));
        // Given the clip object itself, the listener needs no animator to look it up.
        Assert.True(bare.AddEvent(run, 0.5f, _ => { }));
    }

    [Theory]
    [InlineData("run", 0.5f, "run_0.5")]
    [InlineData("run", 1.5f, "run_1.5")]
    [InlineData("attack", 2f, "attack_2")]
    [InlineData("attack", 0.1f, "attack_0.1")]
    [InlineData("a_b", 1.25f, "a_b_1.25")]
    public void Event_keys_are_the_clip_name_and_the_time_in_plain_decimals(string clip, float time, string key)
    {
        Assert.Equal(key, AnimationEventListener.EventKey(clip, time));
    }

    [Fact]
    public void Event_keys_do_not_follow_the_machines_locale()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so a key built with the current culture
            // would read run_1,5 and miss its event.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("run_1.5", AnimationEventListener.EventKey("run", 1.5f));
        }
        finally
        {
            // Restored even when the assertion fails, so that later tests do not run under the
            // German culture.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_event_query_is_false_for_a_null_clip_or_a_clip_without_events()
    {
        Assert.False(AnimationEventListener.isAnimationEventExist(null, "hit"));
        Assert.False(AnimationEventListener.isAnimationEventExist(idle, "hit"));
        idle.AddEvent(new AnimationEvent { time = 1f, functionName = "OnAnimEvent", stringParameter = "hit" });
        Assert.True(AnimationEventListener.isAnimationEventExist(idle, "hit"));
    }

    // The tags of the recorded calls, without what each handler heard.
    private static string Tags(string heard) =>
        string.Join(' ', heard.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => h[..h.IndexOf('(')]));
}
