using System.Diagnostics;

namespace Reef.Tests.Media;

/// <summary>
/// Small clips made once per run with ffmpeg's own test sources, in a temporary folder: the test pattern at
/// 320x240 and 30 frames a second, for two seconds or half a second, one with a sine tone, one of an odd
/// size, and a file that is not a video.
/// </summary>
internal static class TestClips
{
    private static readonly Lazy<string> Folder = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string TwoSeconds => Path.Combine(Folder.Value, "pattern-2s.mp4");

    public static string HalfSecond => Path.Combine(Folder.Value, "pattern-0.5s.mp4");

    public static string WithTone => Path.Combine(Folder.Value, "pattern-tone.mp4");

    public static string OddSize => Path.Combine(Folder.Value, "pattern-161x121.mkv");

    public static string NotAVideo => Path.Combine(Folder.Value, "notes.mp4");

    public static string Missing => Path.Combine(Folder.Value, "missing.mp4");

    private static string Make()
    {
        var dir = Path.Combine(Path.GetTempPath(), "reef-media-clips-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Ffmpeg("-f", "lavfi", "-i", "testsrc=size=320x240:rate=30", "-t", "2", "-pix_fmt", "yuv420p", Path.Combine(dir, "pattern-2s.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "testsrc=size=320x240:rate=30", "-t", "0.5", "-pix_fmt", "yuv420p", Path.Combine(dir, "pattern-0.5s.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "testsrc=size=320x240:rate=30", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000",
            "-t", "0.5", "-pix_fmt", "yuv420p", "-shortest", Path.Combine(dir, "pattern-tone.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "testsrc=size=161x121:rate=30", "-t", "0.2", "-c:v", "ffv1", "-pix_fmt", "yuv420p", Path.Combine(dir, "pattern-161x121.mkv"));
        File.WriteAllText(Path.Combine(dir, "notes.mp4"), "these are notes, not a video\n");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temporary folder cleaning.
            }
        };
        return dir;
    }

    private static void Ffmpeg(params string[] args)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])["-v", "error", "-y", .. args]) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make a test clip: " + err);
    }
}
