using System.Diagnostics;

namespace Shoal.Tests.Platform;

/// <summary>Clips made once per run from ffmpeg's test pattern, in a temporary folder removed at exit.</summary>
internal static class VideoClips
{
    private static readonly Lazy<string> Folder = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The pattern at 320x240, 30 frames a second, half a second long.</summary>
    public static string Small => Path.Combine(Folder.Value, "small.mp4");

    /// <summary>One frame of the pattern at 1920x1080.</summary>
    public static string Wide => Path.Combine(Folder.Value, "wide.mp4");

    private static string Make()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shoal-video-clips-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Ffmpeg("-f", "lavfi", "-i", "testsrc=size=320x240:rate=30", "-t", "0.5", "-pix_fmt", "yuv420p", Path.Combine(dir, "small.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "testsrc=size=1920x1080:rate=30", "-frames:v", "3", "-pix_fmt", "yuv420p", Path.Combine(dir, "wide.mp4"));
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
