using System.Diagnostics;

namespace Shoal.Benchmarks.Media;

/// <summary>The benchmarks' clip: ffmpeg's test pattern at 1280x720, 30 frames a second, made once in a temporary folder.</summary>
internal static class BenchClip
{
    public const int Width = 1280;
    public const int Height = 720;
    public const int Frames = 90;

    public static string Make()
    {
        var path = Path.Combine(Path.GetTempPath(), "shoal-bench-720p-" + Frames + ".mp4");
        if (File.Exists(path)) return path;
        Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc=size={Width}x{Height}:rate=30", "-frames:v", Frames.ToString(),
            "-pix_fmt", "yuv420p", path + ".part.mp4");
        File.Move(path + ".part.mp4", path, overwrite: true);
        return path;
    }

    /// <summary>Runs a program to its end; throws when it fails.</summary>
    public static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        stdout.GetAwaiter().GetResult();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(program + " failed: " + err);
    }
}
