using System.Diagnostics;
using System.Globalization;

namespace Reef.Media;

/// <summary>
/// Runs ffmpeg on a file, turning its first video stream into planar 4:2:0 frames at a constant rate on its
/// standard output, and reads them on a thread of its own, converted to RGBA (bottom row first), into a
/// <see cref="FrameRing"/>. At the
/// end of the file it starts a new pass when <see cref="Loop"/> is set. <see cref="Stop"/> kills and reaps the
/// child and joins the thread.
/// </summary>
internal sealed class VideoDecoder
{
    private readonly string path;
    private readonly MediaInfo info;
    private readonly FrameRing ring;
    private readonly Thread thread;
    private readonly object gate = new();
    private readonly List<string> errors = [];
    private Process? process;
    private byte[][]? staging;
    private volatile DecoderState state = DecoderState.Running;
    private volatile bool stopping;

    public VideoDecoder(string resolvedPath, MediaInfo info, FrameRing ring)
    {
        path = resolvedPath;
        this.info = info;
        this.ring = ring;
        thread = new Thread(Run) { IsBackground = true, Name = "video decoder" };
    }

    /// <summary>Whether a new pass starts at the end of the file; read by the decoder thread at each end.</summary>
    public volatile bool Loop;

    public DecoderState State => state;

    /// <summary>Frames read so far, over every pass.</summary>
    public long FramesDecoded => Interlocked.Read(ref framesDecoded);

    private long framesDecoded;

    /// <summary>Why the decoder failed (ffmpeg's last error lines and exit code).</summary>
    public string Error { get; private set; } = "";

    public void Start() => thread.Start();

    /// <summary>The arguments that make ffmpeg write the raw frames the converter expects.</summary>
    internal static string[] Arguments(string path, MediaInfo info) =>
    [
        "-nostdin", "-hide_banner", "-loglevel", "error", .. MediaTools.Input(path),
        "-map", "0:v:0", "-an", "-sn", "-dn",
        // A stream that changes size mid-way is scaled back to the probed size, so every frame fills one slot.
        "-vf", "scale=" + info.Width + ":" + info.Height,
        "-fps_mode", "cfr", "-r", info.FrameRate.ToString("R", CultureInfo.InvariantCulture),
        "-f", "rawvideo", "-pix_fmt", "yuv420p", "pipe:1",
    ];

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
        try
        {
            for (var pass = 0; !stopping; pass++)
            {
                if (!RunPass(pass)) return;
                if (stopping) return;
                if (!Loop)
                {
                    state = DecoderState.Ended;
                    return;
                }
            }
        }
        catch (Exception e)
        {
            Fail(e.Message);
        }
        finally
        {
            if (stopping && state == DecoderState.Running) state = DecoderState.Stopped;
        }
    }

    /// <summary>One pass over the file; false when it failed or was stopped.</summary>
    private bool RunPass(int pass)
    {
        Process p;
        lock (gate)
        {
            if (stopping) return false;
            try
            {
                p = MediaProcesses.Start(MediaTools.Ffmpeg, Arguments(path, info));
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                Fail("cannot start " + MediaTools.Ffmpeg + " (" + e.Message + ")");
                return false;
            }
            process = p;
        }
        p.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (errors)
            {
                errors.Add(e.Data.Trim());
                if (errors.Count > 4) errors.RemoveAt(0);
            }
        };
        p.BeginErrorReadLine();
        var output = p.StandardOutput.BaseStream;
        PipeCapacity.Widen(output);
        var frameBytes = YuvToRgba.FrameBytes(info.Width, info.Height);
        var staging = this.staging ??= [new byte[frameBytes], new byte[frameBytes]];
        var index = 0;
        var slot = 0;
        Task? converting = null;
        try
        {
            // Reading the next frame from the pipe overlaps converting the one before, so ffmpeg never waits on
            // the conversion; frames are still published in order, since each conversion waits for the last.
            while (!stopping)
            {
                var yuv = staging[slot];
                var got = output.ReadAtLeast(yuv, yuv.Length, throwOnEndOfStream: false);
                converting?.Wait();
                converting = null;
                if (got < yuv.Length) break;
                var buffer = ring.Rent();
                if (buffer is null) return false;
                var frame = new VideoFrame(buffer, index * info.FrameDuration, pass);
                converting = Task.Run(() =>
                {
                    YuvToRgba.Convert(yuv, info.Width, info.Height, buffer, info.Bt709);
                    ring.Publish(frame);
                    Interlocked.Increment(ref framesDecoded);
                });
                index++;
                slot ^= 1;
            }
            converting?.Wait();
            converting = null;
            if (stopping) return false;
            p.WaitForExit();
            if (p.ExitCode != 0 || index == 0)
            {
                string detail;
                lock (errors) detail = errors.Count > 0 ? string.Join(" / ", errors) : "no frames";
                Fail(detail + " (exit code " + p.ExitCode + ")");
                return false;
            }
            return true;
        }
        finally
        {
            try
            {
                converting?.Wait();
            }
            catch (AggregateException)
            {
                // Stopping: the frame it was converting is not wanted any more.
            }
            lock (gate) process = null;
            MediaProcesses.Reap(p);
        }
    }

    private void Fail(string message)
    {
        if (stopping) return;
        Error = message;
        state = DecoderState.Failed;
    }
}
