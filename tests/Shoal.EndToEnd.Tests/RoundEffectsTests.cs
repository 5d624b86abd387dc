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
        Assert.Equal(screen.x / camera.pixelWidth, lightAt.x, 1);
        Assert.Equal(screen.y / camera.pixelHeight, lightAt.y, 1);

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
        Assert.True(camera.rect.x <= 0 && camera.rect.y <= 0);
        var background = GameObject.Find("/bg_root")!;
        Assert.NotNull(background.GetComponent<ShakeScreen>());
        var rotations = new HashSet<float>();
        for (var i = 0; i < 6; i++)
        {
            HostRun.Frames(1);
            rotations.Add(MathF.Round(background.transform.localEulerAngles.z, 2));
        }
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
}
