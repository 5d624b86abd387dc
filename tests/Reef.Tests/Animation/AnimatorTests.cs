/*
 * Checks the animator against hand-computed values. Swim and Hold build clips, Animated puts them
 * into a controller on a new object, and each test then moves time on in steps of 1/32 s or calls
 * Update, Tick or SampleAnimation itself. Results are read back from the transform, a sprite's
 * colour, the state infos, the log or the Ear component, which records the events it is sent. The
 * Animators registry is static, so the constructor resets and installs it before each test touches
 * an animator.
 */
using Reef.Animation;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Tests.Core;

namespace Reef.Tests.Animation;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// A power of two, so sums of steps are exact in float: 16 frames are exactly 0.5 s and 32
    /// exactly 1 s. A step such as 1/30 would round, and the checks that a fade or an event lands
    /// on one given frame could miss by a frame.
    /// </summary>
    private const float Step = 1f / 32f;

    public AnimatorTests()
    {
        Animators.Reset();
        Animators.Install();
    }

    // x from 0 to 4 over 2 s in a straight line; y eases 0 -> 1 -> 0 through the same time.
    private static AnimationClip Swim(WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip { name = "swim", wrapMode = wrap };
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 2f, 4f));
        // The two curves spell the property differently, localPosition.x and m_LocalPosition.y, so
        // a test that checks both axes also proves that both spellings reach the same vector.
        clip.SetCurve("", typeof(Transform), "m_LocalPosition.y", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f)));
        return clip;
    }

    /// <summary>
    /// The value never changes over the clip, so the x read from the transform tells which state is
    /// driving it and with what weight. The length still matters, because cross-fade durations are
    /// shares of a state's length.
    /// </summary>
    private static AnimationClip Hold(string name, float x, float length = 1f)
    {
        var clip = new AnimationClip(name, length);
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0f, length, x));
        return clip;
    }

    /// <summary>
    /// Each state takes its clip's name, which is what Play, CrossFade and IsName are given later.
    /// The first clip becomes the starting state, and tests rely on that order when they check the
    /// current state without calling Play.
    /// </summary>
    private static (GameObject Go, Animator Animator) Animated(params AnimationClip[] clips)
    {
        var controller = new AnimatorController();
        foreach (var c in clips) controller.AddState(c.name, c);
        var go = new GameObject("fish");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (go, animator);
    }

    /// <summary>
    /// Row 16 is 0.5 s, a quarter of the line from 0 to 4, so x is 1. Row 96 is 3 s, a second past
    /// the end, where a Once clip keeps its last values.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(16, 1f, 0.5f)]
    [InlineData(32, 2f, 1f)]
    [InlineData(64, 4f, 0f)]
    [InlineData(96, 4f, 0f)]
    public void A_clip_moves_the_transform_to_its_curve_values_at_known_times(int frames, float x, float y)
    {
        var (go, _) = Animated(Swim());

        Frames(frames, Step);

        Assert.Equal(x, go.transform.localPosition.x, 4);
        // The y curve has flat keys: 0 at 0 s, 1 at 1 s, 0 at 2 s; halfway between is Hermite's 0.5.
        Assert.Equal(y, go.transform.localPosition.y, 4);
    }

    [Fact]
    public void A_looping_clip_starts_over_and_a_sprite_colour_follows_its_curve()
    {
        var clip = Swim(WrapMode.Loop);
        clip.SetCurve("body", typeof(SpriteRenderer), "color.a", AnimationCurve.Linear(0f, 1f, 2f, 0f));
        var (go, animator) = Animated(clip);
        var body = new GameObject("body");
        body.transform.SetParent(go.transform, false);
        // Inactive, so its renderer stays out of the registries the GPU tests read; clips drive it all the same.
        body.SetActive(false);
        var sprite = body.AddComponent<SpriteRenderer>();

        Frames(80, Step); // 2.5 s: half a second into the second pass

        // Normalized time counts passes and does not wrap: 2.5 s over a 2 s clip is 1.25. The
        // curves are read at the wrapped 0.5 s, which gives x = 1 and alpha = 1 - 0.5 / 2 = 0.75.
        Assert.Equal(1f, go.transform.localPosition.x, 4);
        Assert.Equal(0.75f, sprite.color.a, 4);
        Assert.Equal(1.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).loop);
    }

    [Fact]
    public void Speed_scales_the_play_head_and_the_state_speed_multiplies_it()
    {
        var (go, animator) = Animated(Swim());
        // The factors cancel, 0.5 * 2 = 1, so 16 frames play 0.5 s and x is 1. Were just one of
        // them applied, x would be 0.5 or 2.
        animator.speed = 0.5f;
        animator.runtimeAnimatorController!.FindState("swim")!.speed = 2f;

        Frames(16, Step);
        Assert.Equal(1f, go.transform.localPosition.x, 4);

        animator.speed = 0f;
        Frames(16, Step);
        Assert.Equal(1f, go.transform.localPosition.x, 4);
    }

    [Fact]
    public void IsName_follows_Play_and_a_cross_fade_hands_over_only_at_its_end()
    {
        // The lengths differ on purpose: a fade of 0.5 takes 16 frames if measured by run's 1 s,
        // but 32 if measured by idle's 2 s.
        var (_, animator) = Animated(Hold("idle", 0f, 2f), Hold("run", 10f));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.idle"));

        // No frame runs between Play and the checks, so the switch has to show at once.
        animator.Play("run");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("run"));
        Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        animator.CrossFade("idle", 0.5f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("run"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("idle"));

        // 0.5 of run's 1 s length: 16 frames.
        Frames(15, Step);
        Assert.True(animator.IsInTransition(0));
        Frames(1, Step);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.False(animator.GetNextAnimatorStateInfo(0).IsName("idle"));
    }

    [Theory]
    [InlineData(4, 0.25f)]
    [InlineData(8, 0.5f)]
    [InlineData(12, 0.75f)]
    [InlineData(16, 1f)]
    [InlineData(20, 1f)]
    public void A_cross_fade_weights_the_next_state_by_the_share_of_the_transition_done(int frames, float weight)
    {
        // With idle at 0 and run at 10, the blended x is simply 10 times run's weight. After 4
        // frames, 0.125 s of the 0.5 s fade is done, so the weight is 0.25 and x is 2.5. Row 20
        // lies past the end and must stay at full weight.
        var (go, animator) = Animated(Hold("idle", 0f, 1f), Hold("run", 10f));
        Frames(1, Step);

        animator.CrossFade("run", 0.5f); // half of idle's 1 s
        Frames(frames, Step);

        Assert.Equal(10f * weight, go.transform.localPosition.x, 3);
        // At full weight the fade is over and there is no transition left to read progress from.
        if (weight < 1f) Assert.Equal(weight, animator.GetAnimatorTransitionInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Events_reach_the_objects_components_at_their_times_once_per_pass()
    {
        var clip = Hold("bite", 0f, 1f);
        clip.wrapMode = WrapMode.Loop;
        clip.AddEvent(new AnimationEvent { time = 0f, functionName = "Heard", stringParameter = "start" });
        clip.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Heard", stringParameter = "mid", intParameter = 7 });
        var (go, _) = Animated(clip);
        var ear = go.AddComponent<Ear>();

        Frames(15, Step);
        // An event fires in the frame whose step reaches its time. Time 0 belongs to the first
        // frame; 0.5 s is reached by the 16th, which is index 15. The loop point at 1 s gives
        // index 31, and 1.5 s gives 47.
        Assert.Equal(["start@0"], ear.Got);
        Frames(1, Step);
        Assert.Equal(["start@0", "mid@15"], ear.Got);
        Frames(32, Step); // through the loop point and on to the next 0.5 s
        Assert.Equal(["start@0", "mid@15", "start@31", "mid@47"], ear.Got);
        Assert.Equal(7, ear.Last!.intParameter);
        Assert.True(ear.Last.animatorStateInfo.IsName("bite"));
    }

    [Fact]
    public void A_long_frame_sends_every_pass_it_covers_and_a_clip_that_ends_sends_its_end_event_once()
    {
        var loop = Hold("loop", 0f, 0.25f);
        loop.wrapMode = WrapMode.Loop;
        loop.AddEvent(new AnimationEvent { time = 0.125f, functionName = "Heard", stringParameter = "tick" });
        var once = Hold("once", 0f, 0.25f);
        once.AddEvent(new AnimationEvent { time = 0.25f, functionName = "Heard", stringParameter = "end" });
        var (go, animator) = Animated(loop, once);
        var ear = go.AddComponent<Ear>();

        // One update of 1 s covers four passes of the 0.25 s clip, with ticks due at 0.125, 0.375,
        // 0.625 and 0.875 s.
        animator.Update(1f);
        Assert.Equal(4, ear.Got.Count);

        ear.Got.Clear();
        animator.Play("once");
        // The first update jumps from 0 past the event at 0.25 s and sends it; the second starts
        // beyond the end and must not send it again.
        animator.Update(0.5f);
        animator.Update(0.5f);
        Assert.Equal(["end"], ear.Got.Select(g => g.Split('@')[0]));
    }

    [Fact]
    public void A_disabled_animator_holds_still_and_an_unknown_state_is_reported()
    {
        var (go, animator) = Animated(Swim());
        animator.enabled = false;
        Frames(16, Step);
        Assert.Equal(0f, go.transform.localPosition.x);

        animator.enabled = true;
        animator.Play("fly");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("swim"));
        Assert.Contains(Log.Entries, e => e.Message.Contains("no state 'fly'"));
    }

    [Fact]
    public void A_playing_animator_allocates_nothing_per_frame_and_its_state_info_neither()
    {
        var (_, animator) = Animated(Swim(WrapMode.Loop));
        // Lets one-time allocations happen before counting starts.
        Frames(4, Step);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var named = true;
        for (var i = 0; i < 32; i++)
        {
            // Ticks the animators directly, so the rest of a frame's work is not counted. The name
            // checks are gathered into a bool and asserted after the measurement.
            Animators.Tick(Step);
            named &= animator.GetCurrentAnimatorStateInfo(0).IsName("swim");
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(named);
    }

    [Fact]
    public void SampleAnimation_writes_a_clip_without_an_animator()
    {
        var go = new GameObject("still");
        Swim().SampleAnimation(go, 0.5f);
        Assert.Equal(1f, go.transform.localPosition.x, 4);
    }

    /// <summary>
    /// Events find Heard by the functionName set in the clips, so renaming the method means
    /// changing those strings too.
    /// </summary>
    private sealed class Ear : Behaviour
    {
        public readonly List<string> Got = [];
        public AnimationEvent? Last;

        public void Heard(AnimationEvent e)
        {
            Last = e;
            // frameCount is already 1 during the first frame; subtracting 1 gives the zero-based
            // index the tests expect.
            Got.Add(e.stringParameter + "@" + (Time.frameCount - 1));
        }
    }
}
