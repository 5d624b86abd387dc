/*
 * Tests the action queue, the start-up work and the static application calls of ApplicationHelper
 * on an engine that is stepped by hand. Queue tests add actions through the static methods,
 * advance with HostFixture.Frames and read a trace whose entries mostly carry the frame they ran
 * on. Each test opens its own HostFixture first, because building one resets the static state that
 * ids and frame numbers come from; the helper component is added after that.
 */
using Reef.Core;
using Reef.Tweening;

namespace Shoal.Tests.Host;

[Collection(EngineCollection.Name)]
public sealed class ApplicationHelperTests
{
    private static (ApplicationHelper Helper, List<string> Trace) Helper()
    {
        var trace = new List<string>();
        var helper = new GameObject("host").AddComponent<ApplicationHelper>();
        helper.Init(() => trace.Add("hook@" + Time.frameCount), null);
        return (helper, trace);
    }

    [Fact]
    public void Ids_count_from_one_and_wrap_past_the_largest_value_to_one()
    {
        using var host = new HostFixture();
        // No helper component exists in this test, so ids come from the static call alone. A null
        // action uses up an id like any other.
        Assert.Equal(1UL, ApplicationHelper.AddQueue(null));
        Assert.Equal(2UL, ApplicationHelper.AddQueue(() => { }));
        // The value set counts as the last id given out. The next is therefore MaxValue - 1 and
        // the one after it is 1, with neither MaxValue nor 0 handed out on the way.
        ApplicationHelper.SetQueueId(ulong.MaxValue - 2);
        Assert.Equal(ulong.MaxValue - 1, ApplicationHelper.AddQueue(null));
        Assert.Equal(1UL, ApplicationHelper.AddQueue(null));
    }

    [Fact]
    public void One_action_a_frame_in_order_then_the_hook()
    {
        using var host = new HostFixture();
        var (_, trace) = Helper();
        ApplicationHelper.AddQueue(() => trace.Add("a@" + Time.frameCount));
        // A null entry still takes a turn: frame 2 shows the hook alone.
        ApplicationHelper.AddQueue(null);
        // Runs on frame 3 and queues another action while the queue is being worked. That one goes
        // behind c, which was already waiting, so it runs on frame 5.
        ApplicationHelper.AddQueue(() =>
        {
            trace.Add("b@" + Time.frameCount);
            ApplicationHelper.AddQueue(() => trace.Add("queued-by-b@" + Time.frameCount));
        });
        ApplicationHelper.AddQueue(() => trace.Add("c@" + Time.frameCount));

        HostFixture.Frames(6);

        Assert.Equal(
            ["a@1", "hook@1", "hook@2", "b@3", "hook@3", "c@4", "hook@4", "queued-by-b@5", "hook@5", "hook@6"],
            trace);
    }

    [Fact]
    public void Removing_ids_already_run_unknown_or_zero_changes_nothing()
    {
        using var host = new HostFixture();
        var (_, trace) = Helper();
        var first = ApplicationHelper.AddQueue(() => trace.Add("first"));
        HostFixture.Frames(1);
        var second = ApplicationHelper.AddQueue(() => trace.Add("second"));
        var third = ApplicationHelper.AddQueue(() => trace.Add("third"));

        // The first id has already run, 0 is not an id that is given out and 12345 is unknown, so
        // the two waiting entries must both survive.
        ApplicationHelper.RemoveQueue(first);
        ApplicationHelper.RemoveQueue(0);
        ApplicationHelper.RemoveQueue(12345);
        Assert.Equal(2, ApplicationHelper.QueueCount);
        ApplicationHelper.RemoveQueue(third);
        // Three frames are more than the one remaining entry needs, so the absence of "third"
        // means it was removed and not merely late.
        HostFixture.Frames(3);

        Assert.Equal(["first", "second"], trace.Where(t => !t.StartsWith("hook", StringComparison.Ordinal)));
        _ = second;
    }

    [Fact]
    public void An_action_that_removes_its_own_id_or_fails_does_not_cost_the_next_entry()
    {
        using var host = new HostFixture();
        using var log = new LogCapture();
        var (_, trace) = Helper();
        ulong self = 0;
        // The lambda captures the variable, not its value at this point, so when it runs it sees
        // the id that AddQueue returned.
        self = ApplicationHelper.AddQueue(() => ApplicationHelper.RemoveQueue(self));
        ApplicationHelper.AddQueue(() => throw new InvalidOperationException("boom"));
        ApplicationHelper.AddQueue(() => trace.Add("next@" + Time.frameCount));

        HostFixture.Frames(3);

        // The self-removing action takes frame 1 and the throwing one frame 2. Had the
        // self-removal also dropped the entry behind it, this would read next@2.
        Assert.Contains("next@3", trace);
        Assert.Contains("hook@2", trace);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.ToString().Contains("boom"));
        Assert.Equal(0, ApplicationHelper.QueueCount);
    }

    [Fact]
    public void Creation_publishes_the_host_component_and_starts_tweening_with_its_capacity()
    {
        using var host = new HostFixture();
        var helper = new GameObject("host").AddComponent<ApplicationHelper>();
        // No Init call and no frame come before these checks, so adding the component is enough to
        // do this work.
        Assert.Same(helper, EnvHelper.MainBehaviour);
        Assert.True(TweenSettings.Initialized);
        Assert.Equal(TweenLogLevel.ErrorsOnly, TweenSettings.LogLevel);
        Assert.Equal((2000, 500), (TweenSettings.TweenCapacity, TweenSettings.SequenceCapacity));
    }

    [Fact]
    public void The_first_host_component_attaches_its_overlay_switched_off_and_a_second_one_starts_nothing()
    {
        using var host = new HostFixture();
        var first = new GameObject("host").AddComponent<ApplicationHelper>();
        var overlay = Assert.Single(first.GetComponents<Fps>());
        Assert.False(overlay.enabled);
        Assert.Single(first.GetComponents<AndroidUtil>());

        ApplicationHelper.EnableFPS(true);
        Assert.True(overlay.enabled);
        ApplicationHelper.EnableFPS(false);

        var second = new GameObject("second").AddComponent<ApplicationHelper>();
        Assert.Same(first, EnvHelper.MainBehaviour);
        Assert.Empty(second.GetComponents<Fps>());
        Assert.Empty(second.GetComponents<AndroidUtil>());

        // With the overlay gone, switching it on must neither throw nor bring it back.
        Reef.Core.Object.DestroyImmediate(overlay);
        ApplicationHelper.EnableFPS(true);
        Assert.True(overlay.IsDestroyed);
    }

    [Fact]
    public void Destruction_runs_the_destroy_hook_and_application_calls_answer()
    {
        using var host = new HostFixture();
        var destroyed = 0;
        var helper = new GameObject("host").AddComponent<ApplicationHelper>();
        helper.Init(null, () => destroyed++);
        Reef.Core.Object.Destroy(helper.gameObject);
        // Destroy, unlike DestroyImmediate, is followed by a frame here so that the destruction
        // has taken place before the hook is counted.
        HostFixture.Frames(1);
        Assert.Equal(1, destroyed);

        // The answer matches the Android platform that HostFixture presents by default.
        Assert.Equal("android", ApplicationHelper.RealPlatform());
        ApplicationHelper.DisableReporter = true;
        Assert.True(Reef.Gui.LogViewer.Disabled);
        // Put back by hand, because the log viewer's option is process-wide and a host reset
        // leaves it as it is.
        ApplicationHelper.DisableReporter = false;
        ApplicationHelper.Quit();
        Assert.True(Application.isQuitRequested);
    }
}
