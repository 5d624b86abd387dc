/*
 * Steps the engine by hand to check two effects: ShakeEvent, which jitters the main camera's
 * viewport, and ShakeScreen, which rotates a scene object through a series of tweened steps.
 * Frames advances time by a fixed amount, so the tests can say in which frame a shake must start,
 * rest or end. Jitter prepares a tagged camera and a ShakeEvent that has already found it. Engine,
 * camera and tween state is shared, hence the resets round each test.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Tweening;

namespace Shoal.Tests.Gameplay;

// The camera jitter and the scene shake, with the engine stepped at a fixed dt.
[Collection(EngineCollection.Name)]
public sealed class ScreenShakeTests : IDisposable
{
    /// <summary>
    /// A power of two is exact in binary, so repeated sums don't drift: 16 frames are exactly 0.5
    /// s.
    /// </summary>
    private const float Dt = 1f / 32f;

    public ScreenShakeTests()
    {
        HostState.Reset();
        // The engine's reset forgets scenes but not the cameras that were enabled in them.
        Camera.ResetAll();
        Tweens.Install();
    }

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0. Putting it back here works even when
        // that test fails, since xUnit still disposes the class.
        Time.timeScale = 1f;
        HostState.Reset();
        Camera.ResetAll();
    }

    private static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step(Dt);
    }

    private static (ShakeEvent Shaker, Camera Camera) Jitter()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.tag = "MainCamera";
        var shaker = new GameObject("shake").AddComponent<ShakeEvent>();
        // The shaker has its camera after one frame, so tests that start from here can call Shake
        // at once.
        Frames(1);
        Assert.Same(camera, shaker.cam);
        return (shaker, camera);
    }

    [Fact]
    public void A_jitter_ends_with_the_full_viewport_once_its_time_is_up()
    {
        var (shaker, camera) = Jitter();
        shaker._shakeTime = 0.5f;
        shaker.Shake();

        // After 15 frames 0.46875 s have passed, one frame short of 0.5 s, so the jitter must
        // still be on; the sixteenth frame ends it.
        Frames(15);
        Assert.True(shaker.isShakeCamera);
        Assert.NotEqual(new Rect(0f, 0f, 1f, 1f), camera.rect);
        Frames(1);

        Assert.False(shaker.isShakeCamera);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), camera.rect);
        // Once ended, the working values are back at their starting points: shakeTime reads 0.5
        // again rather than what the countdown left, and frameTime reads 0.03.
        Assert.Equal((0.5f, 20f, 0.03f, 0.5f), (shaker.shakeTime, shaker.fps, shaker.frameTime, shaker.shakeDelta));
    }

    [Theory]
    [InlineData("zero time")]
    [InlineData("negative time")]
    [InlineData("destroyed")]
    public void A_jitter_that_ends_early_gives_the_camera_its_full_viewport_back(string end)
    {
        var (shaker, camera) = Jitter();
        shaker.Shake();
        Frames(3);
        // Makes sure the viewport really is displaced, as otherwise the final check would pass
        // without anything having been restored.
        Assert.NotEqual(new Rect(0f, 0f, 1f, 1f), camera.rect);

        if (end == "destroyed")
        {
            Reef.Core.Object.Destroy(shaker.gameObject);
        }
        else
        {
            // Calling Shake with a time of zero or less during a running jitter has to end it
            // instead of starting another.
            shaker._shakeTime = end == "zero time" ? 0f : -1f;
            shaker.Shake();
        }
        Frames(2);

        Assert.Equal(new Rect(0f, 0f, 1f, 1f), camera.rect);
        // The flag is left unread in the destroyed case, because the component that holds it is
        // gone.
        if (end != "destroyed")
            Assert.False(shaker.isShakeCamera);
    }

    [Fact]
    public void Every_tick_moves_the_picture_left_and_down_by_at_most_the_delta()
    {
        var (shaker, camera) = Jitter();
        shaker._shakeDelta = 0.2f;
        // At 40 ticks a second a tick lasts 0.025 s, less than one frame of 0.03125 s, so each
        // frame of a running jitter moves the picture.
        shaker._fps = 40f;
        shaker.Shake();
        var seen = new HashSet<Rect>();

        for (var i = 0; i < 200; i++)
        {
            Frames(1);
            var r = camera.rect;
            Assert.InRange(r.x, -0.2f, 0f);
            Assert.InRange(r.y, -0.2f, 0f);
            Assert.Equal((1f, 1f), (r.width, r.height));
            seen.Add(r);
        }
        // The range checks would also pass for a picture that stood still, so this asks for more
        // than 50 different positions.
        Assert.True(seen.Count > 50);
    }

    [Fact]
    public void The_first_tick_comes_once_the_gathered_time_passes_one_tick()
    {
        var (shaker, camera) = Jitter();
        shaker.Shake();

        // 0.03 s to start with: one frame of 1/32 s makes 0.06125 > 0.05.
        Frames(1);
        // The gathered time drops to 0 on a tick; the 0.01125 s beyond 0.05 is not carried over.
        // The next frame therefore gathers 0.03125 s, too little for a second tick.
        Assert.Equal(0f, shaker.frameTime);
        Assert.NotEqual(new Rect(0f, 0f, 1f, 1f), camera.rect);
        var after = camera.rect;
        Frames(1);
        Assert.Equal(after, camera.rect);
        Assert.Equal(Dt, shaker.frameTime);
    }

    [Fact]
    public void Frozen_game_time_neither_ticks_nor_ends_a_jitter()
    {
        var (shaker, camera) = Jitter();
        shaker._shakeTime = 0.1f;
        shaker.Shake();
        Time.timeScale = 0f;

        // Fifty frames would be about 1.56 s, far more than the 0.1 s jitter, so a countdown that
        // ignored the time scale would have ended.
        Frames(50);

        Assert.True(shaker.isShakeCamera);
        Assert.Equal(0.1f, shaker.shakeTime);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), camera.rect);
    }

    [Fact]
    public void Without_a_main_camera_a_jitter_runs_out_without_failing()
    {
        var shaker = new GameObject("shake").AddComponent<ShakeEvent>();
        Frames(1);
        shaker._shakeTime = 0.2f;
        shaker.Shake();

        // A 0.2 s jitter needs seven frames of 1/32 s, so ten leave some room.
        Frames(10);

        Assert.Null(shaker.cam);
        Assert.False(shaker.isShakeCamera);
    }

    [Fact]
    public void Scene_shake_steps_run_one_after_another_each_after_its_pause()
    {
        var target = new GameObject("stage").transform;
        target.localPosition = new Vector3(3f, 4f, 0f);
        target.localScale = new Vector3(2f, 2f, 2f);
        var shake = new GameObject("shaker").AddComponent<ShakeScreen>();
        shake.shakeObj = target;
        // The second step's pause of 0.2 s separates the two movements: 0 to 0.4 s, then 0.6 to
        // 1.0 s.
        shake.shakes = [new ShakeParam(), new ShakeParam { delay = 0.2f }];

        var moving = new List<bool>();
        for (var i = 0; i < 40; i++)
        {
            Frames(1);
            moving.Add(Quaternion.Angle(Quaternion.identity, target.localRotation) > 1e-3f);
        }

        // The target began at (3, 4, 0) with a scale of 2, so the shake sets position and scale to
        // fixed values and does not return to the earlier ones.
        Assert.Equal((Vector3.zero, Vector3.one), (target.localPosition, target.localScale));
        // Frame k ends at (k + 1) / 32 s; the first frame starts the sequence. Rest lies in (0.4, 0.6] and after 1.0.
        bool Moving(float from, float to) => moving.Where((_, k) => (k + 1) * Dt > from + Dt && (k + 1) * Dt < to).Any(m => m);
        // Skips two frames after the start of the window, one for the sequence's late start and
        // one for the frame in which the movement ends. For 0.4 to 0.6 that leaves frames ending
        // from 0.46875 s to 0.59375 s.
        bool Still(float from, float to) => moving.Where((_, k) => (k + 1) * Dt > from + 2 * Dt && (k + 1) * Dt < to).All(m => !m);
        Assert.True(Moving(0f, 0.4f));
        Assert.True(Still(0.4f, 0.6f));
        Assert.True(Moving(0.6f, 1.0f));
        Assert.True(Still(1.0f, 1.25f));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Without_a_target_the_bg_root_is_shaken_and_without_one_nothing_happens()
    {
        var idle = new GameObject("a").AddComponent<ShakeScreen>();
        idle.shakes = [new ShakeParam()];
        Frames(1);
        Assert.Null(idle.shakeObj);
        Assert.Equal(0, Tweens.ActiveCount);

        var bg = new GameObject("bg_root");
        bg.transform.localPosition = new Vector3(1f, 1f, 1f);
        var inactive = new GameObject("bg_root");
        // An inactive object with the same name must not be chosen in place of the active one.
        inactive.SetActive(false);
        var shake = new GameObject("b").AddComponent<ShakeScreen>();
        shake.shakes = [new ShakeParam()];
        Frames(1);

        Assert.Same(bg.transform, shake.shakeObj);
        Assert.Equal(Vector3.zero, bg.transform.localPosition);
        // A single tween also shows that the idle shaker from above did not pick up the bg_root
        // that appeared later.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    /// <summary>
    /// Even 12 frames are just 0.375 s, inside the first shake's 0.4 s, so the second one starts
    /// while the object is tilted. Taking that tilt as its rest would leave the object crooked at
    /// the end.
    /// </summary>
    [Theory]
    [InlineData(5, 0f)]
    [InlineData(9, 0f)]
    [InlineData(5, 30f)]
    [InlineData(12, 30f)]
    public void A_scene_shake_started_during_another_ends_at_the_rotation_from_before_the_first(int framesBetween, float restZ)
    {
        var bg = new GameObject("bg_root");
        var rest = Quaternion.Euler(0f, 0f, restZ);
        bg.transform.localRotation = rest;
        var first = new GameObject("first").AddComponent<ShakeScreen>();
        first.shakes = [new ShakeParam()];
        Frames(framesBetween);
        Assert.True(Quaternion.Angle(rest, bg.transform.localRotation) > 1e-3f);

        var second = new GameObject("second").AddComponent<ShakeScreen>();
        second.shakes = [new ShakeParam(), new ShakeParam { delay = 0.1f }];
        // The second shake takes 0.4 + 0.1 + 0.4 = 0.9 s; 60 frames are 1.875 s, enough for both
        // to finish.
        Frames(60);

        Assert.Equal(0, Tweens.ActiveCount);
        Assert.True(Quaternion.Angle(rest, bg.transform.localRotation) < 1e-3f);
        Assert.Equal((Vector3.zero, Vector3.one), (bg.transform.localPosition, bg.transform.localScale));

        // A later shake on the object at rest takes that rest again.
        var third = new GameObject("third").AddComponent<ShakeScreen>();
        third.shakes = [new ShakeParam()];
        Frames(30);
        Assert.True(Quaternion.Angle(rest, bg.transform.localRotation) < 1e-3f);
    }

    [Fact]
    public void No_steps_leave_the_target_alone()
    {
        var target = new GameObject("stage").transform;
        target.localPosition = new Vector3(3f, 4f, 0f);
        var shake = new GameObject("shaker").AddComponent<ShakeScreen>();
        shake.shakeObj = target;
        shake.shakes = [];

        Frames(2);

        // With an empty list even the move to the zero position, which a real shake makes, must
        // not happen.
        Assert.Equal(new Vector3(3f, 4f, 0f), target.localPosition);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
