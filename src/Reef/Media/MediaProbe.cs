/*
 * Turns one resolved media path into either stream facts or a reason it cannot be played. Start
 * queues Run on the thread pool; Run calls Probe, which vets the path, launches ffprobe, collects
 * its JSON and hands it to Parse. Run then stores the outcome and raises the done flag last, so
 * Info and Error are meant to be read only after IsDone turns true. The child process and the
 * cancelled flag are shared with Cancel under one lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Reef.Media;

/// <summary>
/// Asks ffprobe, on a worker thread, for a file's video size, frame rate, length and sound. The main thread
/// polls <see cref="IsDone"/>; <see cref="Cancel"/> kills the probe when the player stops first.
/// </summary>
internal sealed class MediaProbe
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);
    private readonly string path;
    /// <summary>
    /// Guards process and cancelled, which the worker and the caller of Cancel both touch.
    /// </summary>
    private readonly object gate = new();
    private Process? process;
    /// <summary>
    /// Volatile and written after Info and Error, so a thread that sees true also sees those
    /// results.
    /// </summary>
    private volatile bool done;
    private bool cancelled;

    public MediaProbe(string resolvedPath) => path = resolvedPath;

    public bool IsDone => done;

    /// <summary>The stream facts, once done without an error.</summary>
    public MediaInfo? Info { get; private set; }

    /// <summary>Why the file cannot be played, once done with an error.</summary>
    public string? Error { get; private set; }

    public void Start() => ThreadPool.UnsafeQueueUserWorkItem(_ => Run(), null);

    /// <summary>
    /// Before the launch, the flag alone makes Probe return "cancelled". After it, killing the
    /// child ends the wait in Probe. The reaping happens outside the lock because it can block
    /// while the child exits.
    /// </summary>
    public void Cancel()
    {
        Process? p;
        lock (gate)
        {
            cancelled = true;
            p = process;
        }
        if (p is not null) MediaProcesses.Reap(p);
    }

    /// <summary>
    /// Catches everything, since an exception escaping a pool thread would end the process;
    /// malformed JSON, for instance, becomes an Error. The finally block ensures a poller is not
    /// left waiting.
    /// </summary>
    private void Run()
    {
        try
        {
            var (info, error) = Probe();
            Info = info;
            Error = error;
        }
        catch (Exception e)
        {
            Error = e.Message;
        }
        finally
        {
            done = true;
        }
    }

    private (MediaInfo?, string?) Probe()
    {
        if (MediaTools.IsLocal(path))
        {
            if (!File.Exists(path)) return (null, "no such file");
        }
        else if (!MediaTools.IsWebAddress(path))
        {
            // ffmpeg opens many kinds of address (devices, sockets, other processes' output); scripts get files and the web.
            return (null, "only files and http(s) addresses can be played");
        }
        Process p;
        // Checking the flag, launching and storing the child form one step under the lock, so
        // Cancel either prevents the launch or finds a process to kill.
        lock (gate)
        {
            if (cancelled) return (null, "cancelled");
            try
            {
                p = MediaProcesses.Start(MediaTools.Ffprobe,
                [
                    "-v", "error", "-show_entries",
                    "stream=codec_type,width,height,r_frame_rate,avg_frame_rate,duration,color_space:format=duration",
                    "-of", "json", .. MediaTools.Input(path),
                ]);
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                return (null, "cannot start " + MediaTools.Ffprobe + " (" + e.Message + ")");
            }
            process = p;
        }
        try
        {
            // Both pipes are drained before waiting: a child blocked on a full pipe would not
            // exit, and the wait would run into the limit.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(Limit)) return (null, "ffprobe did not answer within " + Limit.TotalSeconds + " s");
            var output = stdout.GetAwaiter().GetResult();
            var errors = stderr.GetAwaiter().GetResult().Trim();
            if (p.ExitCode != 0) return (null, errors.Length > 0 ? LastLine(errors) : "ffprobe failed with exit code " + p.ExitCode);
            var info = Parse(output, out var problem);
            if (info is null) return (null, problem);
            return (info, null);
        }
        finally
        {
            MediaProcesses.Reap(p);
        }
    }

    /// <summary>Reads ffprobe's JSON; null and a reason when there is no usable video stream.</summary>
    internal static MediaInfo? Parse(string json, out string problem)
    {
        problem = "";
        // Empty text is not valid JSON, so it is read as an empty object and ends in the "no video
        // stream" answer.
        using var doc = JsonDocument.Parse(json.Length == 0 ? "{}" : json);
        var root = doc.RootElement;
        JsonElement? video = null;
        var hasAudio = false;
        if (root.TryGetProperty("streams", out var streams))
        {
            foreach (var s in streams.EnumerateArray())
            {
                var kind = s.TryGetProperty("codec_type", out var k) ? k.GetString() : null;
                // The first video stream wins; later ones are ignored.
                if (kind == "video" && video is null) video = s;
                else if (kind == "audio") hasAudio = true;
            }
        }
        if (video is not { } v)
        {
            problem = "not a video (no video stream)";
            return null;
        }
        var w = v.TryGetProperty("width", out var we) ? we.GetInt32() : 0;
        var h = v.TryGetProperty("height", out var he) ? he.GetInt32() : 0;
        if (w <= 0 || h <= 0)
        {
            problem = "not a video (the video stream has no size)";
            return null;
        }
        // The average rate is preferred, then r_frame_rate, then 30. An average of "0/0" yields 0
        // and so falls through to the next.
        var rate = Rate(v, "avg_frame_rate");
        if (rate <= 0 || rate > 240) rate = Rate(v, "r_frame_rate");
        if (rate <= 0 || rate > 240) rate = 30;
        // The container's length comes first, then the stream's; 0 means neither gave a positive
        // one.
        var duration = Seconds(root.TryGetProperty("format", out var f) ? f : default, "duration");
        if (duration <= 0) duration = Seconds(v, "duration");
        var bt709 = v.TryGetProperty("color_space", out var cs) && cs.GetString() == "bt709";
        return new MediaInfo(w, h, rate, Math.Max(0, duration), hasAudio, bt709);
    }

    /// <summary>
    /// Reads a fraction or a plain number: "30000/1001" gives about 29.97. Missing, unparsable or
    /// zero-denominator values give 0, which Parse treats as unusable.
    /// </summary>
    private static double Rate(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var r) || r.GetString() is not { } text) return 0;
        var slash = text.IndexOf('/');
        if (slash < 0) return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var plain) ? plain : 0;
        if (!double.TryParse(text.AsSpan(0, slash), NumberStyles.Float, CultureInfo.InvariantCulture, out var num)) return 0;
        if (!double.TryParse(text.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var den) || den == 0) return 0;
        return num / den;
    }

    private static double Seconds(JsonElement e, string name)
    {
        // A missing format section arrives as a default element, on which TryGetProperty would
        // throw, hence the kind check first.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var d) || d.GetString() is not { } text) return 0;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0;
    }

    private static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? text : lines[^1];
    }
}
