using Reef.Assets;
using Reef.Audio;
using Reef.Core;
using Reef.UI;

namespace Reef.Media;

/// <summary>
/// The inner player of a <see cref="MediaPlayer"/>: opens a file, drives the decoder children and shows their
/// frames by the media clock. Everything here runs on the main thread, in the owner's update; only the
/// decoders' reading runs on their own threads. It owns the video texture, the frame ring, the decoders and
/// the sound stream, and releases them all when it stops or closes. Events are collected while a step runs
/// and raised at its end, so a listener that plays or stops again never sees a half-changed player.
/// </summary>
public sealed class MediaPlayback
{
    /// <summary>Frame buffers between the decoder and the screen: enough to ride out a slow moment of either side.</summary>
    internal const int RingSlots = 6;

    /// <summary>Frames decoded ahead before the clock starts.</summary>
    internal const int StartFrames = 3;

    /// <summary>The largest picture taken: 8K UHD. Larger ones would need more than a gigabyte of frame buffers.</summary>
    private const long MaxPixels = 7680L * 4320;

    /// <summary>How long the ring may stay empty past a due frame before the clock holds to buffer.</summary>
    private const double StallSeconds = 0.5;

    private readonly MediaPlayer owner;
    private readonly MediaClock clock = new();
    private readonly List<Action> pending = [];
    private MediaState state = MediaState.Stopped;
    private string openedPath = "";
    private string resolvedPath = "";
    private MediaProbe? probe;
    private MediaInfo? info;
    private FrameRing? ring;
    private VideoDecoder? video;
    private AudioDecoder? audio;
    private PcmRing? pcm;
    private MediaAudioOutput? output;
    private Texture2D? picture;
    private bool pauseWhenReady;
    private bool announcedPlaying;
    private bool imageShown;
    private int lastBuffering = -1;
    private long lastTime = -1;
    private int duePass;
    private double duePassBase;
    private double lastTakenDue;
    private double shownPassBase;
    private bool raising;
    private long decodedBefore;
    private bool soundStarted;

    internal MediaPlayback(MediaPlayer owner)
    {
        this.owner = owner;
    }

    /// <summary>Whether a video is playing or about to (opening or buffering after a play request).</summary>
    public bool IsPlaying => state is MediaState.Opening or MediaState.Buffering or MediaState.Playing;

    /// <summary>Where the playback is.</summary>
    public MediaState State => state;

    /// <summary>The video's width in pixels; 0 until it is known.</summary>
    public int VideoWidth => info?.Width ?? 0;

    /// <summary>The video's height in pixels; 0 until it is known.</summary>
    public int VideoHeight => info?.Height ?? 0;

    /// <summary>The video's frame rate; 0 until it is known.</summary>
    public double FrameRate => info?.FrameRate ?? 0;

    /// <summary>The video's length in milliseconds; 0 while unknown.</summary>
    public long Length => info is null ? 0 : (long)(info.Duration * 1000);

    /// <summary>Milliseconds into the current pass, from the real clock.</summary>
    public long Time => lastTime < 0 ? 0 : lastTime;

    /// <summary>How far into the video, 0 to 1; 0 while the length is unknown.</summary>
    public float Position => Length > 0 ? Math.Clamp(Time / (float)Length, 0f, 1f) : 0f;

    /// <summary>The texture the frames are shown in; null until a video is prepared.</summary>
    public Texture2D? Texture => picture;

    /// <summary>Frames uploaded to the texture since the video was opened.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Frames decoded but skipped because a later one was already due.</summary>
    public long FramesDropped { get; private set; }

    /// <summary>Frames the decoder delivered since the video was opened.</summary>
    public long FramesDecoded => decodedBefore + (video?.FramesDecoded ?? 0);

    /// <summary>Whether the current video has a sound track that is being played.</summary>
    public bool IsSounding => output is not null;

    /// <summary>Why the last open or play failed; null when it did not.</summary>
    public string? LastError { get; private set; }

    /// <summary>The objects whose raw images show the video (the owner's setting, which it replaces).</summary>
    public void SetRenderTargets(GameObject[]? objects)
    {
        owner.renderTargets = objects ?? [];
        if (imageShown && picture is not null) AssignToTargets(picture);
    }

    /// <summary>Opens <paramref name="path"/> and plays it, or resumes it when it is the one paused.</summary>
    internal void Play(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Debug.LogError("[MediaPlayer] play: no path is set");
            Fail("no path");
            Raise(() => owner.RaiseStopped());
            RaisePending();
            return;
        }
        if (path == openedPath && state != MediaState.Stopped)
        {
            if (state == MediaState.Paused) Resume();
            else pauseWhenReady = false;
            return;
        }
        if (state != MediaState.Stopped) Release(clearPicture: false);
        Open(path);
        RaisePending();
    }

    /// <summary>Holds the clock and the sound; the decoder stops once its ring is full.</summary>
    internal void Pause()
    {
        switch (state)
        {
            case MediaState.Opening:
                pauseWhenReady = true;
                return;
            case MediaState.Buffering when !announcedPlaying:
                pauseWhenReady = true;
                return;
            case MediaState.Buffering or MediaState.Playing:
                clock.Hold();
                output?.Pause();
                state = MediaState.Paused;
                Raise(() => owner.RaisePaused());
                RaisePending();
                return;
        }
    }

    /// <summary>Stops decoding and kills the children; the last picture stays unless <paramref name="clearPicture"/>.</summary>
    internal void Stop(bool clearPicture)
    {
        var wasOpen = state != MediaState.Stopped;
        Release(clearPicture);
        if (wasOpen) Raise(() => owner.RaiseStopped());
        RaisePending();
    }

    /// <summary>Releases everything without events (the owner is going away).</summary>
    internal void Close()
    {
        Release(clearPicture: false);
        pending.Clear();
        if (picture is not null)
        {
            Core.Object.Destroy(picture);
            picture = null;
        }
    }

    /// <summary>One main-thread step: opening, buffering, picking the due frame, feeding sound, time events.</summary>
    internal void Tick()
    {
        if (video is not null) video.Loop = owner.loop;
        if (audio is not null) audio.Loop = owner.loop;
        output?.SetVolume(owner.volume);
        switch (state)
        {
            case MediaState.Opening:
                TickOpening();
                break;
            case MediaState.Buffering:
                TickBuffering();
                break;
            case MediaState.Playing:
                TickPlaying();
                break;
        }
        if (state is MediaState.Playing or MediaState.Buffering && video?.State == DecoderState.Failed)
        {
            Debug.LogError("[MediaPlayer] decoding " + openedPath + " failed: " + video.Error);
            LastError = video.Error;
            Release(clearPicture: false);
            Raise(() => owner.RaiseStopped());
        }
        RaisePending();
    }

    private void Open(string path)
    {
        openedPath = path;
        resolvedPath = MediaTools.Resolve(path);
        LastError = null;
        FramesPresented = 0;
        FramesDropped = 0;
        decodedBefore = 0;
        imageShown = false;
        announcedPlaying = false;
        pauseWhenReady = false;
        lastTime = -1;
        lastBuffering = -1;
        state = MediaState.Opening;
        Raise(() => owner.RaisePathPrepared(path));
        Raise(() => owner.RaiseOpening());
        probe = new MediaProbe(resolvedPath);
        probe.Start();
    }

    private void TickOpening()
    {
        if (probe is not { IsDone: true } p) return;
        probe = null;
        if (p.Info is not { } found)
        {
            Debug.LogError("[MediaPlayer] cannot open " + openedPath + ": " + p.Error);
            Fail(p.Error ?? "unknown");
            Release(clearPicture: false);
            Raise(() => owner.RaiseStopped());
            return;
        }
        if ((long)found.Width * found.Height > MaxPixels)
        {
            Debug.LogError("[MediaPlayer] cannot open " + openedPath + ": the video is too large (" + found.Width + "x" + found.Height + ")");
            Fail("too large");
            Release(clearPicture: false);
            Raise(() => owner.RaiseStopped());
            return;
        }
        info = found;
        if (picture is null || picture.IsDestroyed || picture.width != found.Width || picture.height != found.Height)
        {
            if (picture is { IsDestroyed: false }) Core.Object.Destroy(picture);
            picture = new Texture2D(found.Width, found.Height) { name = "MediaPlayer " + Path.GetFileName(resolvedPath) };
        }
        var w = found.Width;
        var h = found.Height;
        Raise(() => owner.RaisePrepared(w, h));
        StartDecoders();
        state = MediaState.Buffering;
        TickBuffering();
    }

    private void StartDecoders()
    {
        var found = info!;
        ring = new FrameRing(RingSlots, found.Width * found.Height * 4);
        duePass = 0;
        duePassBase = 0;
        lastTakenDue = -found.FrameDuration;
        shownPassBase = 0;
        clock.Reset();
        video = new VideoDecoder(resolvedPath, found, ring) { Loop = owner.loop };
        video.Start();
        if (found.HasAudio && AudioDevice.IsReady)
        {
            var sound = new MediaAudioOutput();
            if (sound.IsOpen)
            {
                output = sound;
                output.SetVolume(owner.volume);
                pcm = new PcmRing(AudioDecoder.SampleRate * AudioDecoder.FrameBytes);
                audio = new AudioDecoder(resolvedPath, pcm) { Loop = owner.loop };
                audio.Start();
            }
            else
            {
                sound.Dispose();
            }
        }
    }

    private void TickBuffering()
    {
        var r = ring!;
        var have = r.Count;
        var ended = video!.State == DecoderState.Ended;
        var percent = ended ? 100 : Math.Min(100, have * 100 / StartFrames);
        if (percent != lastBuffering)
        {
            lastBuffering = percent;
            var value = (float)percent;
            Raise(() => owner.RaiseBuffering(value));
        }
        if (percent < 100) return;
        lastBuffering = -1;
        if (ended && have == 0)
        {
            Finish();
            return;
        }
        if (pauseWhenReady)
        {
            // Paused before it ever played: it stands ready, and the play that resumes it announces playing.
            pauseWhenReady = false;
            announcedPlaying = true;
            state = MediaState.Paused;
            Raise(() => owner.RaisePaused());
            return;
        }
        state = MediaState.Playing;
        clock.Run();
        SoundOn();
        if (!announcedPlaying)
        {
            announcedPlaying = true;
            Raise(() => owner.RaisePlaying());
        }
        TickPlaying();
    }

    private void Resume()
    {
        state = MediaState.Playing;
        clock.Run();
        SoundOn();
        Raise(() => owner.RaisePlaying());
        RaisePending();
    }

    private void TickPlaying()
    {
        var r = ring!;
        var now = clock.Seconds;
        byte[]? chosen = null;
        var chosenBase = 0.0;
        while (r.TryPeek(out var next))
        {
            var due = DueOf(next);
            if (due > now) break;
            r.Take();
            lastTakenDue = due;
            if (chosen is not null)
            {
                r.Return(chosen);
                FramesDropped++;
            }
            chosen = next.Pixels;
            chosenBase = duePassBase;
        }
        if (chosen is not null) Present(chosen, chosenBase);
        if (output is not null) output.Feed(pcm!);
        ReportTime(now);
        if (r.Count > 0) return;
        var frame = info!.FrameDuration;
        switch (video!.State)
        {
            case DecoderState.Ended when now >= lastTakenDue + frame:
                if (owner.loop) Restart();
                else Finish();
                return;
            case DecoderState.Running when now > lastTakenDue + frame + StallSeconds:
                // The decoder fell far behind: hold the clock and buffer, rather than racing through what comes.
                clock.Hold();
                output?.Pause();
                state = MediaState.Buffering;
                return;
        }
    }

    /// <summary>Starts the sound stream the first time, resumes it after that.</summary>
    private void SoundOn()
    {
        if (output is null) return;
        output.Feed(pcm!);
        if (soundStarted)
        {
            output.Resume();
            return;
        }
        soundStarted = true;
        output.Play();
    }

    /// <summary>The clock time at which a frame is due: its time within its pass after the start of that pass.</summary>
    private double DueOf(in VideoFrame frame)
    {
        if (frame.Pass != duePass)
        {
            duePass = frame.Pass;
            duePassBase = lastTakenDue + info!.FrameDuration;
        }
        return duePassBase + frame.Time;
    }

    private void Present(byte[] pixels, double passBase)
    {
        var tex = picture!;
        ring!.Return(tex.SwapRawPixels(pixels));
        FramesPresented++;
        shownPassBase = passBase;
        if (imageShown) return;
        imageShown = true;
        AssignToTargets(tex);
        Raise(() => owner.RaiseImageReady(tex));
    }

    private void ReportTime(double now)
    {
        var ms = (long)Math.Max(0, (now - shownPassBase) * 1000);
        if (Length > 0) ms = Math.Min(ms, Length);
        if (ms == lastTime) return;
        lastTime = ms;
        var position = Position;
        Raise(() => owner.RaiseTimeChanged(ms));
        Raise(() => owner.RaisePositionChanged(position));
    }

    /// <summary>Looping was switched on after the decoder had already ended: a fresh pass from the start.</summary>
    private void Restart()
    {
        StopDecoders();
        StartDecoders();
        state = MediaState.Buffering;
    }

    private void Finish()
    {
        ReportTime(clock.Seconds);
        Release(clearPicture: false);
        Raise(() => owner.RaiseStopped());
    }

    private void Fail(string reason) => LastError = reason;

    private void Release(bool clearPicture)
    {
        probe?.Cancel();
        probe = null;
        StopDecoders();
        clock.Reset();
        state = MediaState.Stopped;
        pauseWhenReady = false;
        openedPath = "";
        if (clearPicture && picture is { IsDestroyed: false } tex) tex.SetRawPixels(new byte[tex.width * tex.height * 4], tex.width, tex.height);
    }

    private void StopDecoders()
    {
        video?.Stop();
        decodedBefore += video?.FramesDecoded ?? 0;
        video = null;
        audio?.Stop();
        audio = null;
        output?.Dispose();
        output = null;
        soundStarted = false;
        pcm = null;
        ring = null;
    }

    private void AssignToTargets(Texture2D tex)
    {
        foreach (var target in owner.renderTargets ?? [])
        {
            if (!Core.Object.IsAlive(target)) continue;
            if (target.GetComponent<RawImage>() is { } raw) raw.texture = tex;
        }
    }

    private void Raise(Action raise) => pending.Add(raise);

    private void RaisePending()
    {
        // A listener may play or stop again; what it raises runs after what is already waiting, in order.
        if (raising) return;
        raising = true;
        try
        {
            for (var i = 0; i < pending.Count && i < 1024; i++) pending[i]();
        }
        finally
        {
            pending.Clear();
            raising = false;
        }
    }
}
