using Reef.Assets;
using Reef.Core;

namespace Reef.Media;

/// <summary>
/// Plays a video file into the raw images of its render targets, with its sound when the machine has a sound
/// device. Decoding runs in ffmpeg child processes; frames are picked by a real-time media clock in the
/// update step and uploaded only when a new one is due. The inner <see cref="player"/> exists from the
/// component's start step (or its first command) on. Every event is raised on the main thread, in the update
/// step; a listener that throws is logged and the others still hear the event.
/// </summary>
public class MediaPlayer : Behaviour
{
    private MediaPlayback? playback;

    /// <summary>The file to play: rooted, a URL, or relative to the streaming assets folder.</summary>
    public string path = "";

    /// <summary>Whether the video starts by itself at the start step.</summary>
    public bool autoPlay = true;

    /// <summary>Whether the video starts again at its end.</summary>
    public bool loop;

    /// <summary>The sound's volume, 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>The objects whose raw images show the video.</summary>
    public GameObject[] renderTargets = [];

    /// <summary>Raised with the path when a play request opens a file.</summary>
    public event Action<string>? PathPrepared;

    /// <summary>Raised when the file starts to open.</summary>
    public event Action? Opening;

    /// <summary>Raised with how full the decoder's start buffer is, 0 to 100.</summary>
    public event Action<float>? Buffering;

    /// <summary>Raised with the video texture when its first picture is in it.</summary>
    public event Action<Texture>? ImageReady;

    /// <summary>Raised with the video's width and height once the file is known to be a video.</summary>
    public event Action<int, int>? Prepared;

    /// <summary>Raised when the clock starts or resumes.</summary>
    public event Action? Playing;

    /// <summary>Raised when the video pauses.</summary>
    public event Action? Paused;

    /// <summary>Raised when the video stops: asked to, at its end, or because it could not be played.</summary>
    public event Action? Stopped;

    /// <summary>Raised with the milliseconds into the video when the clock moved.</summary>
    public event Action<long>? TimeChanged;

    /// <summary>Raised with how far into the video, 0 to 1, when the clock moved.</summary>
    public event Action<float>? PositionChanged;

    /// <summary>The inner player; null until the component is set up.</summary>
    public MediaPlayback? player => playback;

    /// <summary>Plays <see cref="path"/>, or resumes it when paused.</summary>
    public void Play() => Setup().Play(path);

    /// <summary>Pauses the video.</summary>
    public void Pause() => playback?.Pause();

    /// <summary>Stops the video and its decoders; <paramref name="clearPicture"/> also blanks the picture.</summary>
    public void Stop(bool clearPicture = false) => playback?.Stop(clearPicture);

    /// <inheritdoc />
    protected override void OnStart()
    {
        var first = playback is null;
        Setup();
        if (first && autoPlay && !string.IsNullOrEmpty(path)) playback!.Play(path);
    }

    /// <inheritdoc />
    protected override void OnUpdate() => playback?.Tick();

    /// <inheritdoc />
    protected override void OnDestroy() => playback?.Close();

    /// <inheritdoc />
    protected override void OnApplicationQuit() => playback?.Close();

    private MediaPlayback Setup() => playback ??= new MediaPlayback(this);

    internal void RaisePathPrepared(string value) => Each(PathPrepared, d => ((Action<string>)d)(value));

    internal void RaiseOpening() => Each(Opening, d => ((Action)d)());

    internal void RaiseBuffering(float value) => Each(Buffering, d => ((Action<float>)d)(value));

    internal void RaiseImageReady(Texture value) => Each(ImageReady, d => ((Action<Texture>)d)(value));

    internal void RaisePrepared(int width, int height) => Each(Prepared, d => ((Action<int, int>)d)(width, height));

    internal void RaisePlaying() => Each(Playing, d => ((Action)d)());

    internal void RaisePaused() => Each(Paused, d => ((Action)d)());

    internal void RaiseStopped() => Each(Stopped, d => ((Action)d)());

    internal void RaiseTimeChanged(long value) => Each(TimeChanged, d => ((Action<long>)d)(value));

    internal void RaisePositionChanged(float value) => Each(PositionChanged, d => ((Action<float>)d)(value));

    private static void Each(Delegate? handlers, Action<Delegate> call)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                call(d);
            }
            catch (Exception e)
            {
                Debug.LogException("[MediaPlayer] an event listener failed:", e);
            }
        }
    }
}
