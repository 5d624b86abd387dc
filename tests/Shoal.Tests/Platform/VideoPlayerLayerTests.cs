/*
 * Exercises VideoPlayerLayer from Lua with real clips: how it is built, its events, playing,
 * pausing, volume, fitting to the video's size, and behaviour when parts are missing or destroyed.
 * Each test makes its own VideoWorld, whose container is the Lua global box, and keeps the created
 * layer in the Lua global layer. Playback advances only as frames are stepped, through Engine.Step
 * or StepUntil, so a check placed before a step sees just what the call itself did.
 */
using Reef.Core;
using Reef.Mathematics;
using Reef.Media;
using Reef.UI;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class VideoPlayerLayerTests
{
    /// <summary>
    /// Needs the global layer, so it is appended to the chunk that creates the player. ImageReady
    /// records the texture's width and height, since the texture itself has no text a test could
    /// predict.
    /// </summary>
    private const string AllTen = """
        layer:AddPathPreparedEvent(rec('PathPrepared'))
        layer:AddOpeningEvent(rec('Opening'))
        layer:AddBufferingEvent(rec('Buffering'))
        layer:AddImageReadyEvent(function(t) got[#got + 1] = 'ImageReady(' .. t.width .. 'x' .. t.height .. ')' end)
        layer:AddPreparedEvent(rec('Prepared'))
        layer:AddPlayingEvent(rec('Playing'))
        layer:AddPausedEvent(rec('Paused'))
        layer:AddStoppedEvent(rec('Stopped'))
        layer:AddTimeChangedEvent(rec('TimeChanged'))
        layer:AddPositionChangedEvent(rec('PositionChanged'))
        """;

    [Fact]
    public void CreatePlayer_builds_the_surface_and_the_player_under_the_container()
    {
        using var world = new VideoWorld(640, 360);
        world.Lua("layer = VideoPlayerLayer.CreatePlayer(box, false)");

        var layer = (VideoPlayerLayer)world.Lua("return layer")[0]!;
        var surface = world.Container.Find("videoImg")!;
        var holder = world.Container.Find("mediaPlayer")!;
        // The layer sits on the picture's own game object, while the player has a separate one
        // beside it under the container.
        Assert.Same(surface.gameObject, layer.gameObject);
        Assert.NotNull(surface.GetComponent<RawImage>());
        Assert.Equal(new Vector2(640, 360), ((RectTransform)surface).rect.size);
        Assert.Equal(Vector3.zero, surface.localPosition);
        var player = holder.GetComponent<MediaPlayer>()!;
        Assert.Same(player, layer.mediaPlayer);
        Assert.False(player.autoPlay);
        Assert.Equal([surface.gameObject], player.renderTargets);
        Assert.Same(surface, layer.mediaCanvas);
        Assert.Same(world.Container, layer.parentTrans);
        Assert.False(layer.stretch);
        // Before the player is set up (its start step), nothing is paused.
        Assert.Null(player.player);
        Assert.Equal(false, world.Lua("return layer.Pause")[0]);
        Engine.Step(1f / 32f);
        Assert.NotNull(player.player);
        // Set up but not yet playing also reads as paused: Pause tells that the player stands, not
        // that somebody paused it.
        Assert.Equal(true, world.Lua("return layer.Pause")[0]);
    }

    [Fact]
    public void A_video_plays_from_Lua_with_its_ten_events_and_the_layer_logs_the_path()
    {
        using var world = new VideoWorld();
        using var log = new LogCapture();
        world.Lua("layer = VideoPlayerLayer.CreatePlayer(box, false)\n" + AllTen);

        world.Lua($"layer:Play('{VideoClips.Small}')");
        // Looks at the last entry without draining the list, because the whole sequence is needed
        // afterwards. With an empty list got[0] is nil and the wait goes on.
        Assert.True(VideoWorld.StepUntil(() => world.Lua("return got[#got]")[0] as string == "Stopped"));

        var heard = world.Take().Split(' ').ToList();
        // How often these three fire depends on the playback's timing, so only the events with a
        // fixed order are compared.
        heard.RemoveAll(e => e.StartsWith("TimeChanged", StringComparison.Ordinal) || e.StartsWith("PositionChanged", StringComparison.Ordinal)
                             || e.StartsWith("Buffering", StringComparison.Ordinal));
        Assert.Equal(["PathPrepared(" + VideoClips.Small + ")", "Opening", "Prepared(320,240)", "Playing", "ImageReady(320x240)", "Stopped"], heard);
        Assert.Equal(["[VideoPlayerLayer] mediaPlayer play video url:" + VideoClips.Small], log.Messages(LogLevel.Info));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Play_with_an_empty_path_while_playing_stops_with_the_picture_cleared_and_plays_the_same_path_again()
    {
        using var world = new VideoWorld();
        world.Lua("layer = VideoPlayerLayer.CreatePlayer(box, false)\nlayer:AddStoppedEvent(rec('Stopped'))\nlayer:AddPathPreparedEvent(rec('PathPrepared'))");
        var layer = (VideoPlayerLayer)world.Lua("return layer")[0]!;
        world.Lua($"layer:Play('{VideoClips.Small}')");
        // Waits for a presented frame, so that there is a picture for the stop to clear.
        Assert.True(VideoWorld.StepUntil(() => layer.mediaPlayer!.player!.FramesPresented > 0));
        Assert.Equal("PathPrepared(" + VideoClips.Small + ")", world.Take());
        // Opened after the first Play, whose info line would otherwise break the check that the
        // empty path logs none.
        using var log = new LogCapture();

        world.Lua("layer:Play('')");

        Assert.Equal(["[VideoPlayerLayer] mediaPlayer is playing, now stop it!"], log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Info));
        // Read before the next step: the picture is already cleared to transparent when Play
        // returns, while the events arrive only with the step.
        var picture = layer.mediaPlayer!.player!.Texture!;
        Assert.All(picture.GetPixels32(), c => Assert.Equal(new Color32(0, 0, 0, 0), c));
        Engine.Step(1f / 32f);
        // The empty path did not replace the stored one, so the same clip is prepared again right
        // after the stop.
        Assert.Equal("Stopped PathPrepared(" + VideoClips.Small + ")", world.Take());
        Assert.True(layer.mediaPlayer.player.IsPlaying);
    }

    [Fact]
    public void Pause_pauses_and_resumes_and_reads_whether_the_player_stands()
    {
        using var world = new VideoWorld();
        world.Lua("layer = VideoPlayerLayer.CreatePlayer(box, false)\nlayer:AddPausedEvent(rec('Paused'))\nlayer:AddPlayingEvent(rec('Playing'))");
        var layer = (VideoPlayerLayer)world.Lua("return layer")[0]!;
        world.Lua($"layer:Play('{VideoClips.Small}')");
        Assert.True(VideoWorld.StepUntil(() => layer.mediaPlayer!.player!.FramesPresented > 0));
        Assert.Equal(false, world.Lua("return layer.Pause")[0]);

        world.Lua("layer.Pause = true");
        Assert.Equal(true, world.Lua("return layer.Pause")[0]);
        world.Lua("layer.Pause = false");
        Assert.Equal(false, world.Lua("return layer.Pause")[0]);

        // The first Playing comes from the start of the clip, the other two events from setting
        // Pause to true and back to false.
        Assert.Equal("Playing Paused Playing", world.Take());
    }

    [Fact]
    public void SetVolume_logs_the_change_and_Loop_reaches_the_player_setting()
    {
        using var world = new VideoWorld();
        using var log = new LogCapture();
        world.Lua("layer = VideoPlayerLayer.CreatePlayer(box, false)\nlayer:SetVolume(0.25)\nlayer:SetVolume(1)\nlayer.Loop = true");
        var layer = (VideoPlayerLayer)world.Lua("return layer")[0]!;

        // The volume starts at 1, hence the first "from 1". These lines are logged as warnings, so
        // they are looked up at that level.
        Assert.Equal(["[VideoPlayerLayer] SetVolume from 1 to 0.25", "[VideoPlayerLayer] SetVolume from 0.25 to 1"], log.Messages(LogLevel.Warning));
        Assert.Equal(1f, layer.mediaPlayer!.volume);
        Assert.True(layer.mediaPlayer.loop);
        Assert.Equal(true, world.Lua("return layer.Loop")[0]);
    }

    /// <summary>
    /// The clip is 16:9. A container 1000 wide allows a height of 1000 * 9 / 16 = 562.5, which fits
    /// into 1000. With a height of only 400 it does not fit, so the height decides and the width
    /// becomes 400 * 16 / 9, about 711.1. With stretch the surface takes the container's size and
    /// ignores the ratio.
    /// </summary>
    [Theory]
    [InlineData(false, 1000f, 1000f, 1000f, 562.5f)]
    [InlineData(false, 1000f, 400f, 711.1f, 400f)]
    [InlineData(true, 1000f, 400f, 1000f, 400f)]
    public void OnSizeChanged_fits_the_surface_to_the_video_in_a_later_frame(bool stretch, float w, float h, float fitW, float fitH)
    {
        using var world = new VideoWorld(w, h);
        world.Lua($"layer = VideoPlayerLayer.CreatePlayer(box, {(stretch ? "true" : "false")})\nlayer:AddPreparedEvent(rec('Prepared'))");
        var layer = (VideoPlayerLayer)world.Lua("return layer")[0]!;
        // Before the video's size is known the surface keeps the container's size.
        Engine.Step(1f / 32f);
        Assert.Equal(new Vector2(w, h), layer.GetFixedRect());
        world.Lua($"layer:Play('{VideoClips.Wide}')");
        // Take drains the record on every try. That works because Prepared is the only event
        // recorded here, so nothing else can share its string.
        Assert.True(VideoWorld.StepUntil(() => world.Take() == "Prepared(1920,1080)"));
        // Moved away from the centre, so that the zero position at the end proves a reset.
        layer.mediaCanvas!.localPosition = new Vector3(5f, 6f, 0f);

        world.Lua("layer:OnSizeChanged()");
        // Right after the call the surface has the container's full size; the fitted size follows
        // within the next three steps.
        Assert.Equal(new Vector2(w, h), layer.mediaCanvas.rect.size);
        for (var i = 0; i < 3; i++) Engine.Step(1f / 32f);

        // The tolerance covers expected values rounded to one decimal, such as 711.1 for 711.11.
        Assert.Equal(fitW, layer.mediaCanvas.rect.width, 0.05f);
        Assert.Equal(fitH, layer.mediaCanvas.rect.height, 0.05f);
        Assert.Equal(Vector3.zero, layer.mediaCanvas.localPosition);
    }

    [Fact]
    public void A_second_listener_replaces_the_first_and_a_nil_one_keeps_it()
    {
        using var world = new VideoWorld();
        world.Lua("layer = VideoPlayerLayer.CreatePlayer(box, false)\nlayer:AddOpeningEvent(rec('a'))\nlayer:AddOpeningEvent(rec('b'))\nlayer:AddOpeningEvent(nil)");
        var layer = (VideoPlayerLayer)world.Lua("return layer")[0]!;

        world.Lua($"layer:Play('{VideoClips.Small}')");
        Engine.Step(1f / 32f);

        // Only b is heard: it took the place of a, and the nil after it was ignored instead of
        // clearing the listener.
        Assert.Equal("b", world.Take());
        Assert.NotNull(layer.AddOpening);
        layer.mediaPlayer!.Stop();
    }

    [Theory]
    [InlineData("mediaPlayer")]
    [InlineData("mediaCanvas")]
    [InlineData("parentTrans")]
    public void Without_its_parts_the_layer_warns_and_changes_nothing(string missing)
    {
        using var world = new VideoWorld();
        world.Lua("layer = VideoPlayerLayer.CreatePlayer(box, false)\nlayer:AddPlayingEvent(rec('first'))");
        var layer = (VideoPlayerLayer)world.Lua("return layer")[0]!;
        // Held apart from the layer, since one of the cases sets layer.mediaPlayer to nil and the
        // player must still be inspected.
        var player = layer.mediaPlayer!;
        var first = layer.AddPlaying;
        world.Lua($"layer.{missing} = nil");
        using var log = new LogCapture();

        world.Lua($"layer:AddPlayingEvent(rec('second'))\nlayer:SetVolume(0.5)\nlayer:Play('{VideoClips.Small}')\nlayer.Pause = true\nlayer:OnSizeChanged()");

        var warning = "[VideoPlayerLayer] " + missing + " is NULL";
        // One warning for each of the five calls: adding the listener, the volume, Play, setting
        // Pause and OnSizeChanged.
        Assert.Equal(Enumerable.Repeat(warning, 5), log.Messages(LogLevel.Warning));
        Assert.Same(first, layer.AddPlaying);
        Assert.Equal(1f, player.volume);
        Assert.Null(player.player);
        Assert.Equal("", player.path);
        // Reading Pause and the loop setting do not check; the loop setting needs the player.
        Assert.Equal(false, world.Lua("return layer.Pause")[0]);
        var loop = world.Lua("return pcall(function() return layer.Loop end)");
        // The first result of pcall is false when the function raised, which is expected only when
        // the player itself is missing.
        Assert.Equal(missing != "mediaPlayer", loop[0]);
        if (missing == "parentTrans") Assert.Throws<InvalidOperationException>(() => layer.GetFixedRect());
    }

    [Fact]
    public void Destroying_the_layer_takes_its_listeners_off_the_player_and_forgets_it()
    {
        using var world = new VideoWorld();
        world.Lua("layer = VideoPlayerLayer.CreatePlayer(box, false)\n" + AllTen);
        var layer = (VideoPlayerLayer)world.Lua("return layer")[0]!;
        // Fetched before the destruction, which sets the layer's own reference to null.
        var player = layer.mediaPlayer!;

        Object.DestroyImmediate(layer);

        Assert.Null(layer.mediaPlayer);
        Assert.Null(layer.AddPathPrepared);
        Assert.Null(layer.AddPositionChanged);
        // The player lives on its own game object and survives the layer, so it can be driven
        // directly.
        player.path = VideoClips.Small;
        player.Play();
        // The frame count tells a clip that has played to its end from a player that is stopped
        // without having shown anything.
        Assert.True(VideoWorld.StepUntil(() => player.player!.State == MediaState.Stopped && player.player.FramesPresented > 0));
        Assert.Equal("", world.Take());
    }
}
