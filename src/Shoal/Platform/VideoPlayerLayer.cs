using System.Globalization;
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Reef.Media;
using Reef.UI;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// Shows a video inside a UI container for the scripts: a raw-image surface "videoImg" and a sibling
/// "mediaPlayer" that renders into it, both under the container, with a small surface over the player
/// (play, pause, volume, looping, fitting the surface to the video's aspect, one listener per event).
/// The layer lives on the surface and keeps one listener of each kind on the player's events; destroying
/// it takes them off again and forgets the player. Main thread only.
/// </summary>
public class VideoPlayerLayer : Behaviour
{
    /// <summary>The player; none after the layer is destroyed.</summary>
    public MediaPlayer? mediaPlayer;

    /// <summary>The surface's rect, sized to the video.</summary>
    public RectTransform? mediaCanvas;

    /// <summary>The container.</summary>
    public RectTransform? parentTrans;

    /// <summary>True: the surface fills the container; false: the surface keeps the video's aspect.</summary>
    public bool stretch;

    /// <summary>The current path-prepared listener.</summary>
    public Action<string>? AddPathPrepared;

    /// <summary>The current opening listener.</summary>
    public Action? AddOpening;

    /// <summary>The current buffering listener.</summary>
    public Action<float>? AddBuffering;

    /// <summary>The current image-ready listener.</summary>
    public Action<Texture>? AddImageReady;

    /// <summary>The current prepared listener.</summary>
    public Action<int, int>? AddPrepared;

    /// <summary>The current playing listener.</summary>
    public Action? AddPlaying;

    /// <summary>The current paused listener.</summary>
    public Action? AddPaused;

    /// <summary>The current stopped listener.</summary>
    public Action? AddStopped;

    /// <summary>The current time-changed listener.</summary>
    public Action<long>? AddTimeChanged;

    /// <summary>The current position-changed listener.</summary>
    public Action<float>? AddPositionChanged;

    /// <summary>Builds the surface and the player under <paramref name="container"/> and returns the layer on the surface.</summary>
    public static VideoPlayerLayer CreatePlayer(RectTransform container, bool stretch)
    {
        ArgumentNullException.ThrowIfNull(container);
        var surface = new GameObject("videoImg", typeof(RectTransform));
        surface.AddComponent<RawImage>();
        var rect = (RectTransform)surface.transform;
        var size = container.rect.size;
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.x);
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.y);
        rect.localPosition = Vector3.zero;
        surface.transform.SetParent(container, false);

        var holder = new GameObject("mediaPlayer");
        var player = holder.AddComponent<MediaPlayer>();
        player.player?.SetRenderTargets([surface]);
        player.renderTargets = [surface];
        holder.transform.SetParent(container, false);
        player.autoPlay = false;

        var layer = surface.AddComponent<VideoPlayerLayer>();
        layer.mediaPlayer = player;
        layer.mediaCanvas = rect;
        layer.parentTrans = container;
        layer.stretch = stretch;
        return layer;
    }

    /// <summary>Plays <paramref name="path"/>; a null or empty path replays the current one. A playing video is stopped first.</summary>
    public void Play(string? path)
    {
        if (!Check()) return;
        var player = mediaPlayer!;
        if (player.player is { IsPlaying: true })
        {
            Debug.LogWarning("[VideoPlayerLayer] mediaPlayer is playing, now stop it!");
            player.Stop(clearPicture: true);
        }
        if (!string.IsNullOrEmpty(path))
        {
            player.path = path;
            Debug.Log("[VideoPlayerLayer] mediaPlayer play video url:" + path);
        }
        player.Play();
    }

    /// <summary>True pauses, false plays; reads true while the inner player exists and is not playing.</summary>
    public bool Pause
    {
        get => Object.IsAlive(mediaPlayer) && mediaPlayer!.player is { IsPlaying: false };
        set
        {
            if (!Check()) return;
            if (value) mediaPlayer!.Pause();
            else mediaPlayer!.Play();
        }
    }

    /// <summary>Sets the player's volume, logging the change.</summary>
    public void SetVolume(float nVolume)
    {
        if (!Check()) return;
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[VideoPlayerLayer] SetVolume from {0} to {1}", mediaPlayer!.volume, nVolume));
        mediaPlayer.volume = nVolume;
    }

    /// <summary>The player's loop setting, read and written directly; an error without a player.</summary>
    public bool Loop
    {
        get => Player().loop;
        set => Player().loop = value;
    }

    /// <summary>In a later frame, fits the surface to <see cref="GetFixedRect"/> and centres it.</summary>
    public void OnSizeChanged()
    {
        if (!Check()) return;
        Timer.DelayDo(0.001f, _ =>
        {
            if (!Object.IsAlive(this) || !Object.IsAlive(mediaCanvas)) return;
            var size = GetFixedRect();
            mediaCanvas!.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.x);
            mediaCanvas.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.y);
            mediaCanvas.localPosition = Vector3.zero;
        });
    }

    /// <summary>Makes <paramref name="listener"/> the one path-prepared listener.</summary>
    public void AddPathPreparedEvent(Action<string>? listener)
    {
        if (listener is null || !Check()) return;
        if (AddPathPrepared is not null) mediaPlayer!.PathPrepared -= AddPathPrepared;
        mediaPlayer!.PathPrepared += listener;
        AddPathPrepared = listener;
    }

    /// <summary>Makes <paramref name="listener"/> the one opening listener.</summary>
    public void AddOpeningEvent(Action? listener)
    {
        if (listener is null || !Check()) return;
        if (AddOpening is not null) mediaPlayer!.Opening -= AddOpening;
        mediaPlayer!.Opening += listener;
        AddOpening = listener;
    }

    /// <summary>Makes <paramref name="listener"/> the one buffering listener.</summary>
    public void AddBufferingEvent(Action<float>? listener)
    {
        if (listener is null || !Check()) return;
        if (AddBuffering is not null) mediaPlayer!.Buffering -= AddBuffering;
        mediaPlayer!.Buffering += listener;
        AddBuffering = listener;
    }

    /// <summary>Makes <paramref name="listener"/> the one image-ready listener.</summary>
    public void AddImageReadyEvent(Action<Texture>? listener)
    {
        if (listener is null || !Check()) return;
        if (AddImageReady is not null) mediaPlayer!.ImageReady -= AddImageReady;
        mediaPlayer!.ImageReady += listener;
        AddImageReady = listener;
    }

    /// <summary>Makes <paramref name="listener"/> the one prepared listener.</summary>
    public void AddPreparedEvent(Action<int, int>? listener)
    {
        if (listener is null || !Check()) return;
        if (AddPrepared is not null) mediaPlayer!.Prepared -= AddPrepared;
        mediaPlayer!.Prepared += listener;
        AddPrepared = listener;
    }

    /// <summary>Makes <paramref name="listener"/> the one playing listener.</summary>
    public void AddPlayingEvent(Action? listener)
    {
        if (listener is null || !Check()) return;
        if (AddPlaying is not null) mediaPlayer!.Playing -= AddPlaying;
        mediaPlayer!.Playing += listener;
        AddPlaying = listener;
    }

    /// <summary>Makes <paramref name="listener"/> the one paused listener.</summary>
    public void AddPausedEvent(Action? listener)
    {
        if (listener is null || !Check()) return;
        if (AddPaused is not null) mediaPlayer!.Paused -= AddPaused;
        mediaPlayer!.Paused += listener;
        AddPaused = listener;
    }

    /// <summary>Makes <paramref name="listener"/> the one stopped listener.</summary>
    public void AddStoppedEvent(Action? listener)
    {
        if (listener is null || !Check()) return;
        if (AddStopped is not null) mediaPlayer!.Stopped -= AddStopped;
        mediaPlayer!.Stopped += listener;
        AddStopped = listener;
    }

    /// <summary>Makes <paramref name="listener"/> the one time-changed listener.</summary>
    public void AddTimeChangedEvent(Action<long>? listener)
    {
        if (listener is null || !Check()) return;
        if (AddTimeChanged is not null) mediaPlayer!.TimeChanged -= AddTimeChanged;
        mediaPlayer!.TimeChanged += listener;
        AddTimeChanged = listener;
    }

    /// <summary>Makes <paramref name="listener"/> the one position-changed listener.</summary>
    public void AddPositionChangedEvent(Action<float>? listener)
    {
        if (listener is null || !Check()) return;
        if (AddPositionChanged is not null) mediaPlayer!.PositionChanged -= AddPositionChanged;
        mediaPlayer!.PositionChanged += listener;
        AddPositionChanged = listener;
    }

    /// <summary>Whether the player, the surface and the container are all there; warns about the first one missing.</summary>
    internal bool Check()
    {
        if (!Object.IsAlive(mediaPlayer))
        {
            Debug.LogWarning("[VideoPlayerLayer] mediaPlayer is NULL");
            return false;
        }
        if (!Object.IsAlive(mediaCanvas))
        {
            Debug.LogWarning("[VideoPlayerLayer] mediaCanvas is NULL");
            return false;
        }
        if (!Object.IsAlive(parentTrans))
        {
            Debug.LogWarning("[VideoPlayerLayer] parentTrans is NULL");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The surface's size: the container's, or, when the aspect is kept and the video's size is known, the
    /// video's scaled to touch the container on the tighter side. Reads the container first, so a missing
    /// container is an error to the caller.
    /// </summary>
    internal Vector2 GetFixedRect()
    {
        if (!Object.IsAlive(parentTrans)) throw new InvalidOperationException("[VideoPlayerLayer] parentTrans is NULL");
        var container = parentTrans!.rect;
        var width = container.width;
        var height = container.height;
        if (!stretch && Check() && mediaPlayer!.player is { } inner && (inner.VideoWidth != 0 || inner.VideoHeight != 0))
        {
            float w = inner.VideoWidth;
            float h = inner.VideoHeight;
            var sx = width / w;
            var sy = height / h;
            var s = sx < sy ? sx : sy;
            return new Vector2(w * s, h * s);
        }
        return new Vector2(width, height);
    }

    internal void RemovePathPreparedEvent()
    {
        if (AddPathPrepared is null || !Check()) return;
        mediaPlayer!.PathPrepared -= AddPathPrepared;
        AddPathPrepared = null;
    }

    internal void RemoveOpeningEvent()
    {
        if (AddOpening is null || !Check()) return;
        mediaPlayer!.Opening -= AddOpening;
        AddOpening = null;
    }

    internal void RemoveBufferingEvent()
    {
        if (AddBuffering is null || !Check()) return;
        mediaPlayer!.Buffering -= AddBuffering;
        AddBuffering = null;
    }

    internal void RemoveImageReadyEvent()
    {
        if (AddImageReady is null || !Check()) return;
        mediaPlayer!.ImageReady -= AddImageReady;
        AddImageReady = null;
    }

    internal void RemovePreparedEvent()
    {
        if (AddPrepared is null || !Check()) return;
        mediaPlayer!.Prepared -= AddPrepared;
        AddPrepared = null;
    }

    internal void RemovePlayingEvent()
    {
        if (AddPlaying is null || !Check()) return;
        mediaPlayer!.Playing -= AddPlaying;
        AddPlaying = null;
    }

    internal void RemovePausedEvent()
    {
        if (AddPaused is null || !Check()) return;
        mediaPlayer!.Paused -= AddPaused;
        AddPaused = null;
    }

    internal void RemoveStoppedEvent()
    {
        if (AddStopped is null || !Check()) return;
        mediaPlayer!.Stopped -= AddStopped;
        AddStopped = null;
    }

    internal void RemoveTimeChangedEvent()
    {
        if (AddTimeChanged is null || !Check()) return;
        mediaPlayer!.TimeChanged -= AddTimeChanged;
        AddTimeChanged = null;
    }

    internal void RemovePositionChangedEvent()
    {
        if (AddPositionChanged is null || !Check()) return;
        mediaPlayer!.PositionChanged -= AddPositionChanged;
        AddPositionChanged = null;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        RemovePathPreparedEvent();
        RemoveOpeningEvent();
        RemoveBufferingEvent();
        RemoveImageReadyEvent();
        RemovePreparedEvent();
        RemovePlayingEvent();
        RemovePausedEvent();
        RemoveStoppedEvent();
        RemoveTimeChangedEvent();
        RemovePositionChangedEvent();
        mediaPlayer = null;
    }

    private MediaPlayer Player() =>
        Object.IsAlive(mediaPlayer) ? mediaPlayer! : throw new InvalidOperationException("[VideoPlayerLayer] mediaPlayer is NULL");
}
