using System.Diagnostics;

namespace Reef.Media;

/// <summary>
/// Runs ffmpeg on a file's first sound stream, turning it into 16-bit stereo PCM at <see cref="SampleRate"/>
/// on its standard output, read into a <see cref="PcmRing"/> on a thread of its own. Passes repeat while
/// <see cref="Loop"/> is set, like the picture's. <see cref="Stop"/> kills and reaps the child.
/// </summary>
internal sealed class AudioDecoder
{
    /// <summary>Samples per second of the decoded sound.</summary>
    public const int SampleRate = 48000;

    /// <summary>Bytes per sample frame (two channels of 16 bits).</summary>
    public const int FrameBytes = 4;

    private readonly string path;
    private readonly PcmRing ring;
    private readonly Thread thread;
    private readonly object gate = new();
    private Process? process;
    private volatile bool stopping;
    private volatile DecoderState state = DecoderState.Running;

    public AudioDecoder(string resolvedPath, PcmRing ring)
    {
        path = resolvedPath;
        this.ring = ring;
        thread = new Thread(Run) { IsBackground = true, Name = "audio decoder" };
    }

    /// <summary>Whether a new pass starts at the end of the file.</summary>
    public volatile bool Loop;

    public DecoderState State => state;

    /// <summary>The arguments that make ffmpeg write the PCM the ring expects.</summary>
    internal static string[] Arguments(string path) =>
    [
        "-nostdin", "-hide_banner", "-loglevel", "error", .. MediaTools.Input(path),
        "-map", "0:a:0", "-vn", "-sn", "-dn", "-ac", "2", "-ar", SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "-f", "s16le", "pipe:1",
    ];

    public void Start() => thread.Start();

    public void Stop()
    {
        stopping = true;
        ring.Close();
        Process? p;
        lock (gate) p = process;
        if (p is not null) MediaProcesses.Reap(p);
        if (thread.IsAlive) thread.Join(3000);
        if (state == DecoderState.Running) state = DecoderState.Stopped;
    }

    private void Run()
    {
        var buffer = new byte[16384];
        try
        {
            while (!stopping)
            {
                Process p;
                lock (gate)
                {
                    if (stopping) return;
                    p = MediaProcesses.Start(MediaTools.Ffmpeg, Arguments(path));
                    process = p;
                }
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                var read = 0L;
                try
                {
                    var output = p.StandardOutput.BaseStream;
                    int n;
                    while (!stopping && (n = output.Read(buffer, 0, buffer.Length)) > 0)
                    {
                        read += n;
                        if (!ring.Write(buffer.AsSpan(0, n))) return;
                    }
                    if (stopping) return;
                    p.WaitForExit();
                    if (p.ExitCode != 0 || read == 0)
                    {
                        state = DecoderState.Failed;
                        return;
                    }
                }
                finally
                {
                    lock (gate) process = null;
                    MediaProcesses.Reap(p);
                }
                if (!Loop)
                {
                    state = DecoderState.Ended;
                    return;
                }
            }
        }
        catch (Exception)
        {
            // The picture carries on without sound; the playback reports the failed state.
            if (!stopping) state = DecoderState.Failed;
        }
    }
}
