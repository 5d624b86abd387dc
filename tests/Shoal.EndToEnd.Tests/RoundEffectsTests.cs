using Reef.Animation;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.EndToEnd.Tests;

/// <summary>
/// The effects of the sample round: the fish swim through their animators along their curves, the boss brings the
/// boss light, and catching it is a big catch that blurs through the volume and shakes the camera and the background.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RoundEffectsTests(BuiltContent content) : IDisposable
{
    public void Dispose() => HostRun.Reset();

    [Fact]
    public void The_boss_brings_its_light_and_its_catch_blurs_and_shakes_the_picture()
    {
        using var log = new FrameLog();
        HostRun.Start(content.Output, content.NewDataFolder(), []);
        HostRun.FramesUntil(log, "[brelk] lobby with 3 fish");
        SampleRound.Press(KeyCode.Return);
        HostRun.FramesUntil(log, "[brelk] fishing round starts with 100 coins");

        var pipeline = RenderPipeline.current;
        Assert.Equal("BrelkEffects", pipeline.asset?.name);
        Assert.Equal(["BossLight", "RadialBlur", "PRFeature", "Bloom"], pipeline.Features.Select(f => f.name));
        var boss = (Boss2DLightPassFeature)pipeline.Features[0];
        Assert.False(boss.isActive);

        // Sprite fish swim: their bodies' animators play the swim clip, which squashes them from frame to frame.
        HostRun.Frames(40);
        var sprite = SampleRound.Fish().First(f => f.Find("FishView/Size/Body") is not null).Find("FishView/Size/Body")!;
        Assert.True(sprite.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("swim"));
        var squash = new HashSet<float>();
        for (var i = 0; i < 8; i++)
        {
            HostRun.Frames(1);
            squash.Add(MathF.Round(sprite.localScale.x, 3));
        }
        Assert.True(squash.Count > 3, "the swim clip squashes the body");

        // The boss comes with its light on it.
        HostRun.FramesUntil(log, "[brelk] the boss enters");
        var puffer = SampleRound.WaitForClearShot(f => f.name == "Puffer");
        HostRun.Frames(1);
        Assert.True(boss.isActive);
        var camera = Camera.main!;
        var screen = camera.WorldToScreenPoint(puffer.position);
        var lightAt = boss.settings.material!.GetVector("_LightPos");
        Assert.InRange(MathF.Abs(screen.x / camera.pixelWidth - lightAt.x), 0f, 0.02f);
        Assert.InRange(MathF.Abs(screen.y / camera.pixelHeight - lightAt.y), 0f, 0.02f);

        // Six hits catch it: a big catch.
        var volume = GameObject.Find("CatchVolume")!.GetComponent<Volume>()!;
        Assert.True(volume.profile!.TryGet(out ThrixRadialBlur blur));
        Assert.False(blur.IsActive());
        for (var i = 0; i < 6 && log.Count("[brelk] caught Puffer") == 0; i++)
            SampleRound.Click(Camera.main!.WorldToScreenPoint(puffer.position));
        Assert.Equal(1, log.Count("[brelk] caught Puffer"));
        Assert.Equal(1, log.Count("[brelk] big catch"));
        HostRun.Frames(1);
        Assert.True(blur.IsActive());
        Assert.InRange(blur.blur.value, 0.01f, 1f);
        var shake = camera.GetComponent<ShakeEvent>()!;
        Assert.True(shake.isShakeCamera);
        var background = GameObject.Find("/bg_root")!;
        Assert.NotNull(background.GetComponent<ShakeScreen>());
        var rotations = new HashSet<float>();
        var jittered = false;
        for (var i = 0; i < 6; i++)
        {
            HostRun.Frames(1);
            rotations.Add(MathF.Round(background.transform.localEulerAngles.z, 2));
            var view = camera.rect;
            jittered |= view.x < 0 || view.y < 0;
            Assert.InRange(view.x, -shake._shakeDelta, 0f);
            Assert.InRange(view.y, -shake._shakeDelta, 0f);
        }
        Assert.True(jittered, "the camera's viewport jitters");
        Assert.True(rotations.Count > 2, "the background shakes");

        // It all settles: the blur goes off, the camera and the background come back, the light goes with the boss.
        HostRun.Frames(40);
        Assert.False(blur.IsActive());
        Assert.False(shake.isShakeCamera);
        Assert.Equal(new Rect(0, 0, 1, 1), camera.rect);
        Assert.Equal(Quaternion.identity, background.transform.localRotation);
        Assert.False(boss.isActive);
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_second_round_starts_plain_and_a_restart_from_the_round_comes_back_to_a_plain_lobby()
    {
        using var log = new FrameLog();
        HostRun.Start(content.Output, content.NewDataFolder(), []);
        HostRun.FramesUntil(log, "[brelk] lobby with 3 fish");
        SampleRound.Press(KeyCode.Return);
        HostRun.FramesUntil(log, "[brelk] fishing round starts with 100 coins");
        HostRun.FramesUntil(log, "[brelk] the boss enters");
        var boss = (Boss2DLightPassFeature)RenderPipeline.current.Features[0];
        HostRun.Frames(1);
        Assert.True(boss.isActive);

        // Back in the lobby nothing of the round is drawn; the next round has its features once each, the light off.
        SampleRound.Press(KeyCode.Escape);
        HostRun.FramesUntil(log, "[brelk] Lobby scene ready", count: 2);
        HostRun.Frames(1);
        Assert.All(RenderPipeline.current.Features, f => Assert.False(f.isActive, f.name));
        SampleRound.Press(KeyCode.Return);
        HostRun.FramesUntil(log, "[brelk] fishing round starts with ", count: 2);
        Assert.Equal(["BossLight", "RadialBlur", "PRFeature", "Bloom"], RenderPipeline.current.Features.Select(f => f.name));
        Assert.False(RenderPipeline.current.Features[0].isActive);
        Assert.True(RenderPipeline.current.Features[2].isActive);

        // R in the round: the Lua side starts again from the launch script and comes back to a plain lobby.
        HostRun.FramesUntil(log, "[brelk] the boss enters", count: 2);
        HostRun.Frames(1);
        SampleRound.Press(KeyCode.R);
        HostRun.FramesUntil(log, "[brelk] lobby with 3 fish", count: 3);
        Assert.Equal("Lobby", SceneManager.GetActiveScene().name);
        Assert.All(RenderPipeline.current.Features, f => Assert.False(f.isActive, f.name));
        Assert.Contains("coins 100", GameObject.Find("/Canvas/UIRoot/ui/Coins")!.GetComponent<Reef.UI.Text>()!.text);
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }
}
