/*
 * Times two child processes from launch to a sign of their first frame. The empty window reports
 * on its standard output, while the player is watched through the log in its data folder. Setup
 * builds the content once into a temporary folder that the player runs share, and each player run
 * gets its own data folder beneath the same root. Cleanup deletes that root with everything in it.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Shoal.Build;

namespace Shoal.Benchmarks.Startup;

/// <summary>
/// Process start to the first frame of the game stage: the windowed player on the built sample content (until
/// its log shows the game module's entry), against an empty raylib window drawing its first frame. Needs a
/// display: run under xvfb-run.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, id: "Processes")]
public class PlayerStartBenchmarks
{
    private const string GameStageLine = "[brelk] main(from-updater)";

    // The launch configuration as the platform hands it over: base-64 JSON.
    private static readonly string AppConfig = "AppConfig:" + Convert.ToBase64String("{\"server\":\"\"}"u8.ToArray());

    private string _root = "";
    private string _content = "";

    [GlobalSetup]
    public void Setup()
    {
        // The random suffix keeps concurrent or earlier runs from sharing a folder.
        _root = Path.Combine(Path.GetTempPath(), "shoal-bench-start-" + Guid.NewGuid().ToString("N"));
        _content = Path.Combine(_root, "build");
        new ContentBuilder(new BuildOptions(ContentFolder(), _content)).Build();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A killed player may still hold its log; the temp folder is cleaned by the system.
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyRaylibWindowFirstFrame()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The benchmark assembly starts itself again; the argument selects the empty window.
        start.ArgumentList.Add(typeof(EmptyWindow).Assembly.Location);
        start.ArgumentList.Add(EmptyWindow.Argument);
        using var process = Process.Start(start)!;
        // Standard error is drained in the background, because a full pipe would block the child
        // before it prints its line.
        _ = process.StandardError.ReadToEndAsync();
        string? line;
        // ReadLine returns null once the child closes its output, so a child that dies early ends
        // the loop instead of hanging it.
        while ((line = process.StandardOutput.ReadLine()) is not null && line != EmptyWindow.FirstFrameLine) { }
        if (line is null) throw new InvalidOperationException("the empty window never drew a frame");
        process.WaitForExit();
    }

    [Benchmark]
    public void PlayerToGameStageFirstFrame()
    {
        // A fresh data folder means a fresh log: a line left by an earlier iteration would end the
        // wait at once.
        var data = Path.Combine(_root, "data-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        var log = Path.Combine(data, "player.log");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(Shoal.Program).Assembly.Location);
        // The frame count only has to outlast the wait, since the player is killed as soon as the
        // line is seen.
        foreach (var a in new[] { "--content", _content, "--data", data, "--frames", "100000", AppConfig })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        try
        {
            var clock = Stopwatch.StartNew();
            // The log is polled about every millisecond, and the whole file is read again each
            // time. An early exit or 60 seconds without the line fails the benchmark.
            while (!LogHas(log, GameStageLine))
            {
                if (process.HasExited) throw new InvalidOperationException("the player quit before the game stage: " + ReadLog(log));
                if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("no game stage after 60 s");
                Thread.Sleep(1);
            }
        }
        finally
        {
            // Runs on success and failure alike, so no player is left running into the next
            // iteration.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static bool LogHas(string path, string line) => ReadLog(path).Contains(line, StringComparison.Ordinal);

    private static string ReadLog(string path)
    {
        try
        {
            // The player may have the log open for writing, so the share mode has to permit that;
            // a stricter one would fail to open.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            // A log that does not exist yet reads as empty, which makes the caller poll again.
            return "";
        }
    }

    /// <summary>
    /// The compiler fills in this source file's path, and the walk goes up from there to the folder
    /// holding the solution file. It therefore needs the source tree at the place where it was
    /// compiled.
    /// </summary>
    private static string ContentFolder([CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shoal.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Shoal.slnx above " + source);
    }
}
