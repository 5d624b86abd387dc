/*
 * Drives the engine frame by frame with chosen time steps and checks what clocks, input and the
 * application lifecycle report. Input setters and settings are applied first, and a stepped frame
 * then makes their effects visible. Small private behaviours record or trigger things from inside
 * the loop.
 */
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Tests.Core;

public sealed class TimeAndInputTests : EngineTest
{
    private sealed class FixedCounter : Behaviour
    {
        public int Count;
        public float SeenDelta;

        protected override void OnFixedUpdate()
        {
            Count++;
            // Read inside a fixed step, deltaTime gives the fixed step of 0.02, not the frame's
            // own delta.
            SeenDelta = Time.deltaTime;
        }
    }

    [Fact]
    public void Clocks_follow_the_stepped_dt()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        Frames(1, 0.05f);
        Time.timeScale = 0.5f;
        // The 0.5 s step is capped at 0.1 unscaled, then halved by the time scale to 0.05. So time
        // is 0.05 + 0.05 = 0.1 and unscaledTime 0.05 + 0.1 = 0.15, while realtimeSinceStartup
        // takes the uncapped 0.05 + 0.5 = 0.55.
        Frames(1, 0.5f);

        Assert.Equal(2, Time.frameCount);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.1f, Time.time, 5);
        Assert.Equal(0.15f, Time.unscaledTime, 5);
        Assert.Equal(0.55f, Time.realtimeSinceStartup, 5);
        Assert.Equal(0.1f, Time.fixedTime, 5);
        // Fixed time 0.1 is five steps of 0.02: two from the first 0.05, then three from the 0.01
        // left over plus 0.05. The component, added just before the first frame, counts only three
        // of them.
        Assert.Equal(3, counter.Count);
        Assert.Equal(0.02f, counter.SeenDelta);
    }

    [Fact]
    public void Key_and_button_edges_last_one_frame()
    {
        Input.SetKey(KeyCode.Space, true);
        Input.SetMousePosition(new Vector2(12, 34));
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Space) && Input.GetKey(KeyCode.Space));
        Assert.Equal(new Vector3(12, 34, 0), Input.mousePosition);
        Frames(1);
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        Input.SetKey(KeyCode.Space, false);
        Frames(1);
        Assert.True(Input.GetKeyUp(KeyCode.Space));

        Input.SetMouseButton(0, true);
        // Press and release both arrive before a frame is stepped. Neither edge may be lost, so
        // the next frame reports down and up together while the held state is already false.
        Input.SetMouseButton(0, false);
        Frames(1);
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void Settings_and_quit_reach_the_runner()
    {
        Application.Initialize(new ApplicationSettings
        {
            Platform = RuntimePlatform.Android,
            PersistentDataPath = "/tmp/data",
            CommandLineArgs = ["player", "AppConfig:e30="],
        });
        Assert.Equal(RuntimePlatform.Android, Application.platform);
        Assert.True(Application.isMobilePlatform);
        Assert.Equal("/tmp/data", Application.persistentDataPath);
        Assert.Equal("AppConfig:e30=", Application.GetCommandLineArgs()[1]);

        var quitting = 0;
        Application.quitting += () => quitting++;
        var runner = new HeadlessRunner(Dt);
        new GameObject("q").AddComponent<Quitter>();
        // The quitter asks to stop in frame 3, so the run returns 3 instead of using up its limit
        // of 10.
        Assert.Equal(3, runner.Run(10));
        Application.NotifyQuitting();
        // A repeated notification must not raise the event again; the count stays at 1.
        Application.NotifyQuitting();
        Assert.Equal(1, quitting);
    }

    private sealed class Quitter : Behaviour
    {
        protected override void OnUpdate()
        {
            if (Time.frameCount == 3) Application.Quit();
        }
    }
}
