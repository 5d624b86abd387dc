using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Particles;
using Reef.UI;

namespace Shoal.EndToEnd.Tests;

/// <summary>
/// The sample game played from start to end with scripted input: the lobby through the loading scene, a round in
/// the sea with fish on their curves, shots that hit and catch, and the back key back to the lobby.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GameRoundTests(BuiltContent content) : IDisposable
{
    public void Dispose() => HostRun.Reset();

    [Fact]
    public void A_round_goes_from_the_lobby_to_the_sea_where_shots_hit_and_catch_and_the_back_key_returns()
    {
        using var log = new FrameLog();
        HostRun.Start(content.Output, content.NewDataFolder(), []);
        HostRun.FramesUntil(log, "[brelk] lobby with 3 fish");

        // Through the blank scene and the loading module, then the lobby alone.
        Assert.True(log.FrameOf("[brelk] to the Lobby scene") < log.FrameOf("LoadSceneAsyncFromLoading"), log.Dump());
        Assert.True(log.FrameOf("[brelk] loading done") <= log.FrameOf("[brelk] Lobby scene ready"), log.Dump());
        Assert.Equal("Lobby", SceneManager.GetActiveScene().name);
        Assert.False(SceneManager.GetSceneByName("Launcher").isLoaded);
        Assert.Equal(3, SampleRound.Fish().Count());

        // The play button, clicked where it is drawn.
        var button = GameObject.Find("/Canvas/UIRoot/ui/PlayButton")!.GetComponent<RectTransform>()!;
        var corners = new Vector3[4];
        button.GetWorldCorners(corners);
        SampleRound.Click((corners[0] + corners[2]) * 0.5f);
        HostRun.FramesUntil(log, "[brelk] fishing round starts with 100 coins");
        Assert.Equal(1, log.Count("[brelk] play pressed"));
        Assert.Equal("Fishing", SceneManager.GetActiveScene().name);
        Assert.False(SceneManager.GetSceneByName("Lobby").isLoaded);

        // Fish enter along their curves and move along them.
        HostRun.Frames(100);
        Assert.True(log.Count(" enters along ") >= 3, log.Dump());
        var first = SampleRound.Fish().First(f => f.GetComponent<FishingRuntime>() is not null);
        var before = first.position;
        HostRun.Frames(10);
        Assert.True(Vector3.Distance(before, first.position) > 0.2f, "a fish moves along its curve");

        // A shot at a clownfish (one hit catches it): the laser fires from the cannon to the fish and it is caught.
        var clown = SampleRound.WaitForClearShot(f => f.name == "Clownfish");
        var value = 2;
        SampleRound.Click(Camera.main!.WorldToScreenPoint(clown.position));
        Assert.Equal(1, log.Count("[brelk] hit Clownfish"));
        Assert.Equal(1, log.Count("[brelk] caught Clownfish"));
        var laser = GameObject.Find("Laser")!.GetComponent<Laser2D>()!;
        Assert.True(laser.Line!.enabled);
        Assert.Equal(GameObject.Find("/Cannon")!.transform.position, laser.Line.GetPosition(0));
        Assert.InRange(Vector3.Distance(new Vector3(clown.position.x, clown.position.y, 0f), laser.Line.GetPosition(1)), 0f, 0.25f);
        Assert.True(laser.endParticles!.GetComponent<ParticleSystem>()!.particleCount > 0);
        Assert.Equal("coins " + (100 - 1 + value), GameObject.Find("/Canvas/UIRoot/ui/Coins")!.GetComponent<Text>()!.text);

        // A fish of two hits flashes at the first and swims on.
        var tough = SampleRound.WaitForClearShot(f => f.name is "BlueTang" or "Goldie");
        var body = tough.Find("FishView/Size/Body")!.GetComponent<SpriteRenderer>()!;
        var at = Camera.main!.WorldToScreenPoint(tough.position);
        Input.SetMousePosition(new Vector2(at.x, at.y));
        Input.SetMouseButton(0, true);
        HostRun.Frames(1);
        Input.SetMouseButton(0, false);
        Assert.Equal(1, log.Count("[brelk] hit " + tough.name));
        var flash = new MaterialPropertyBlock();
        body.GetPropertyBlock(flash);
        Assert.Equal(1f, flash.GetFloat("_RimBlend"));
        HostRun.Frames(10);
        body.GetPropertyBlock(flash);
        Assert.Equal(0f, flash.GetFloat("_RimBlend"));
        Assert.False(tough.IsDestroyed);

        // A miss still fires at the point and hits nothing.
        var hits = log.Count("[brelk] hit ");
        var shots = log.Count("[brelk] laser fired at ");
        SampleRound.Click(new Vector3(640, 700, 0));
        Assert.Equal(shots + 1, log.Count("[brelk] laser fired at "));
        Assert.Equal(hits, log.Count("[brelk] hit "));

        // A stay on the way: a fish holds still at a way point (the stays are 1 s and more; the check takes 5 frames).
        HostRun.FramesUntil(log, " stays", log.Count(" stays") + 1);
        var stayer = log.Lines.Last(l => l.Entry.Message.EndsWith(" stays", StringComparison.Ordinal)).Entry.Message;
        var name = stayer["[brelk] ".Length..stayer.IndexOf(' ', "[brelk] ".Length)];
        var staying = SampleRound.Fish().Where(f => f.name == name).Select(f => (f, f.position)).ToList();
        HostRun.Frames(5);
        Assert.Contains(staying, s => s.f.position == s.position);

        // The lantern swims a 3D curve: it moves in depth too, turned along its way; some fish come mirrored.
        HostRun.FramesUntil(log, "[brelk] Lantern #3 enters along dive_3d.json");
        var lantern = SampleRound.Fish().First(f => f.name == "Lantern");
        var depth = lantern.position.z;
        var heading = lantern.rotation;
        HostRun.Frames(30);
        Assert.True(MathF.Abs(lantern.position.z - depth) > 0.3f, "the 3D curve moves the lantern in depth");
        Assert.NotEqual(heading, lantern.rotation);
        Assert.Contains(log.Lines, l => l.Entry.Message.Contains(" enters along ", StringComparison.Ordinal) && l.Entry.Message.Contains(" mirrored", StringComparison.Ordinal));

        // O shows the host's frame-rate overlay and hides it again.
        var fps = EnvHelper.MainBehaviour!.GetComponent<Fps>()!;
        Assert.False(fps.enabled);
        SampleRound.Press(KeyCode.O);
        Assert.True(fps.enabled);
        SampleRound.Press(KeyCode.O);
        Assert.False(fps.enabled);

        // The back key through the Java bridge ends the round and the lobby comes back through the loading scene.
        SampleRound.Press(KeyCode.Escape);
        HostRun.FramesUntil(log, "[brelk] Lobby scene ready", count: 2);
        Assert.Equal(1, log.Count("[brelk] back key"));
        Assert.Equal(1, log.Count("[brelk] round over: "));
        Assert.Equal("Lobby", SceneManager.GetActiveScene().name);
        Assert.False(SceneManager.GetSceneByName("Fishing").isLoaded);
        Assert.Contains("coins " + (100 - 3 + value), GameObject.Find("/Canvas/UIRoot/ui/Coins")!.GetComponent<Text>()!.text);
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }
}
