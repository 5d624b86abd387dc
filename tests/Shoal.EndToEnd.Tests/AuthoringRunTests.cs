/*
 * Runs the player in authoring mode as a separate process and judges it by its exit code, its log
 * file and the files it leaves behind. Author starts one headless run of five frames, waits for it
 * to quit and returns the exit code with the log text. Each test instance has its own folder,
 * which is also the working directory of the process and is deleted afterwards.
 */
using System.Diagnostics;

namespace Shoal.EndToEnd.Tests;

/// <summary>The player's curve authoring mode as a process, headless, in a temporary working folder.</summary>
[Collection(EngineCollection.Name)]
public sealed class AuthoringRunTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "shoal-author-" + Guid.NewGuid().ToString("N"));

    public AuthoringRunTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    private (int ExitCode, string Log) Author(params string[] arguments)
    {
        // The data folder lies inside the test's root, so two runs in one test share it.
        var data = Path.Combine(root, "data");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "shoal-player.dll"));
        foreach (var a in (string[])["--headless", "--frames", "5", "--data", data, .. arguments])
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; otherwise a full pipe could block the
        // player and the wait would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // The whole process tree is killed before the test fails, so that no child keeps
            // running or holds files in the folder.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the authoring run did not quit after its frames");
        }
        // Waits until both streams are read to their end; their text is dropped because the tests
        // use the log file.
        _ = stdout.Result + stderr.Result;
        return (process.ExitCode, File.ReadAllText(Path.Combine(data, "player.log")));
    }

    [Fact]
    public void A_new_curve_is_saved_on_the_way_out_and_reopening_it_unchanged_writes_nothing()
    {
        // The relative path resolves against the working directory, and the curves folder does not
        // exist yet, so the run has to create it.
        var (exit, log) = Author("--author", "curves/made.json");

        Assert.True(exit == 0, log);
        var file = Path.Combine(root, "curves", "made.json");
        Assert.Contains("[Curves] new curve made.json", log);
        Assert.Contains("[Curves] saved " + file, log);
        var text = File.ReadAllText(file);
        var curve = FishingDatas.ParseFrom(text);
        Assert.Equal(3, curve.Datas.Count);
        Assert.Equal(10f, curve.Duration, 1e-4f);
        // The folder may hold only the curve itself, with no temporary or backup file beside it.
        Assert.Equal(["made.json"], Directory.GetFiles(Path.Combine(root, "curves")).Select(Path.GetFileName));

        // An old write time reveals a rewrite even if it produced identical text.
        File.SetLastWriteTimeUtc(file, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        (exit, log) = Author("--author", "made.json", "--curves", Path.Combine(root, "curves"));

        Assert.True(exit == 0, log);
        Assert.DoesNotContain("[Curves] saved", log);
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Equal(2020, File.GetLastWriteTimeUtc(file).Year);
    }

    [Fact]
    public void A_curve_outside_the_curve_folder_is_refused_and_the_run_fails()
    {
        // The folder exists beforehand, so the failure comes from the path and not from a missing
        // folder.
        Directory.CreateDirectory(Path.Combine(root, "curves"));

        var (exit, log) = Author("--author", "../escape.json", "--curves", Path.Combine(root, "curves"));

        Assert.Equal(1, exit);
        Assert.Contains("is not inside", log);
        // This is where the name would lead when followed from the curves folder, one level up.
        Assert.False(File.Exists(Path.Combine(root, "escape.json")));
    }
}
