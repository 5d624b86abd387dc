using Raylib_cs;

namespace Reef.Media;

/// <summary>
/// Plays the decoded sound through a window-library audio stream. The main thread refills it each frame from
/// the PCM ring; when the ring runs dry the stream gets silence, so it never stalls.
/// </summary>
internal sealed unsafe class MediaAudioOutput : IDisposable
{
    private const int ChunkFrames = 4096;
    private readonly byte[] chunk = new byte[ChunkFrames * AudioDecoder.FrameBytes];
    private AudioStream stream;
    private float volume = -1f;
    private bool open;

    public MediaAudioOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        stream = Raylib.LoadAudioStream(AudioDecoder.SampleRate, 16, 2);
        open = Raylib.IsAudioStreamValid(stream);
    }

    public bool IsOpen => open;

    public void Play()
    {
        if (open) Raylib.PlayAudioStream(stream);
    }

    public void Pause()
    {
        if (open) Raylib.PauseAudioStream(stream);
    }

    public void Resume()
    {
        if (open) Raylib.ResumeAudioStream(stream);
    }

    public void SetVolume(float value)
    {
        if (!open || value == volume) return;
        volume = value;
        Raylib.SetAudioStreamVolume(stream, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Hands the stream every chunk it has finished with.</summary>
    public void Feed(PcmRing ring)
    {
        if (!open) return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            var got = ring.Read(chunk);
            if (got < chunk.Length) Array.Clear(chunk, got, chunk.Length - got);
            fixed (byte* p = chunk) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
