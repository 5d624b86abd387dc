/*
 * Runs the sample game in process, stepped frame by frame, and reads the pipeline, material and
 * volume state the frames leave behind. The one test steps until the sprites are shown, compares
 * the boss light with the puffer's place on the screen, then calls a big catch through Lua and
 * watches the blur come and go. Dispose resets the host after the test.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.EndToEnd.Tests;

/// <summary>The sample game switches to its pipeline asset: the boss light follows the puffer and a big catch blurs for a moment.</summary>
[Collection(EngineCollection.Name)]
public sealed class PipelineEffectsRunTests(BuiltContent content) : IDisposable
{
    public void Dispose() => HostRun.Reset();

    [Fact]
    public void TheBossLightFollowsThePufferAndABigCatchBlursBriefly()
    {
        using var log = new FrameLog();
        HostRun.Start(content.Output, content.NewDataFolder(), []);
        HostRun.FramesUntil(log, "[brelk] 4 sprites shown");
        HostRun.Frames(2);

        var pipeline = RenderPipeline.current;
        Assert.Equal("BrelkEffects", pipeline.asset?.name);
        Assert.Equal(["BossLight", "RadialBlur", "PRFeature", "Bloom"], pipeline.Features.Select(f => f.name));
        var boss = (Boss2DLightPassFeature)pipeline.Features[0];
        var camera = Camera.main!;
        var puffer = GameObject.Find("FishTank/Puffer")!.transform;
        var screen = camera.WorldToScreenPoint(puffer.position);
        var lightAt = boss.settings.material!.GetVector("_LightPos");
        // WorldToScreenPoint gives pixels while the light position is a fraction of the picture,
        // so a puffer at x 400 of 800 expects 0.5, compared to two decimals.
        Assert.Equal(screen.x / camera.pixelWidth, lightAt.x, 2);
        Assert.Equal(screen.y / camera.pixelHeight, lightAt.y, 2);

        var volume = GameObject.Find("CatchVolume")!.GetComponent<Volume>()!;
        Assert.True(volume.profile!.TryGet(out ThrixRadialBlur blur));
        // The blur has to be off here, or the check after the catch would prove nothing about the
        // Lua call.
        Assert.False(blur.IsActive());
        LuaEnvUtil.LuaEnv!.DoString("BigCatch(Vector3(1, 0.5, 0))");
        HostRun.Frames(2);
        Assert.True(blur.IsActive());
        Assert.NotNull(volume.GetComponent<ThrixRadialBlurValue>());
        var origin = camera.WorldToScreenPoint(new Vector3(1f, 0.5f, 0f));
        Assert.Equal(origin.x / camera.pixelWidth, blur.origin.value.x, 3);
        // The driver fades the streaks out over 0.4 s.
        Assert.InRange(blur.blur.value, 0.01f, 1f);
        HostRun.Frames(30);
        Assert.False(blur.IsActive());
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }
}
