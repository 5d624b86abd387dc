using Reef.Core;
using Reef.Media;

namespace Shoal.EndToEnd.Tests;

/// <summary>The sample game plays its intro clip from the live tree when V is pressed, and the clip goes away at its end.</summary>
[Collection(EngineCollection.Name)]
public sealed class IntroVideoTests(BuiltContent content) : IDisposable
{
    public void Dispose() => HostRun.Reset();

    [Fact]
    public void V_plays_the_intro_clip_fitted_over_the_game_and_it_ends_by_itself()
    {
        using var log = new FrameLog();
        var data = content.NewDataFolder();
        HostRun.Start(content.Output, data, HostRun.AppConfig("{\"server\":\"\"}"));
        HostRun.FramesUntil(log, "[brelk] lobby with 3 fish");

        Input.SetKey(KeyCode.V, true);
        HostRun.Frames(1);
        Input.SetKey(KeyCode.V, false);
        HostRun.FramesUntil(log, "[brelk] intro 320x240");
        HostRun.Frames(3);
        var box = GameObject.Find("/Canvas/UIRoot/ui/IntroBox");
        Assert.NotNull(box);
        var surface = (RectTransform)box!.transform.Find("videoImg")!;
        // 320x240 in a 480x270 box touches it at the top and bottom.
        Assert.Equal(360f, surface.rect.width, 0.01f);
        Assert.Equal(270f, surface.rect.height, 0.01f);
        HostRun.FramesUntil(log, "[brelk] intro ended");
        HostRun.Frames(1);

        var clip = Path.Combine(data, "src", "brelk", "video", "intro.mp4");
        Assert.True(File.Exists(clip));
        Assert.Equal(1, log.Count("[VideoPlayerLayer] mediaPlayer play video url:" + clip));
        Assert.Null(GameObject.Find("/Canvas/UIRoot/ui/IntroBox"));
        Assert.Equal(0, MediaProcesses.Count);
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }
}
