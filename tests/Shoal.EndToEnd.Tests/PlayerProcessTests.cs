/*
 * Starts shoal-player.dll through dotnet as a child process and judges it only from outside: by
 * its exit code, its captured streams and the player.log in its data folder. One test lets a
 * headless run play 180 frames through RunPlayer; the other sets up its own process, because it
 * has to change the child's environment. The player is looked up in the test's base directory, so
 * it must lie there before either test runs.
 */
using System.Diagnostics;

namespace Shoal.EndToEnd.Tests;

/// <summary>The desktop player as a process, headless, on the built sample content: launch, update stage, game.</summary>
[Collection(EngineCollection.Name)]
public sealed class PlayerProcessTests(BuiltContent content)
{
    private static (int ExitCode, string Output) RunPlayer(params string[] arguments)
    {
        var player = Path.Combine(AppContext.BaseDirectory, "shoal-player.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(player);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a redirected pipe nobody empties
        // blocks on its next write and would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // Killing the whole tree also takes along processes the player started, which would
            // otherwise outlive the failed test.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the player did not quit after its frames");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void The_headless_player_runs_from_launch_through_the_updater_to_the_game()
    {
        var data = content.NewDataFolder();
        var config = HostRun.AppConfig("{\"server\":\"\"}");

        var (exit, output) = RunPlayer("--headless", "--frames", "180", "--content", content.Output, "--data", data, config);

        Assert.True(exit == 0, output);
        var log = File.ReadAllText(Path.Combine(data, "player.log"));
        // Each fragment may stand anywhere in the log: this proves that every stage was reached,
        // not the order they came in.
        foreach (var line in new[] { "jsonStr:{\"server\":\"\"}", "RootPath:" + data, "[updater] main(true)", "[brelk] main(from-updater)", "[brelk] Lobby scene ready", "[brelk] lobby with 3 fish", "[brelk] content version 1.0", "[Player] quit after 180 frames" })
            Assert.True(log.Contains(line, StringComparison.Ordinal), "missing \"" + line + "\" in" + Environment.NewLine + log);
        Assert.DoesNotContain(" Error ", log);
        Assert.DoesNotContain(" Exception ", log);
    }

    [Fact]
    public void Without_a_display_the_windowed_player_refuses_to_start_with_a_clear_message()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "shoal-player.dll"));
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(content.NewDataFolder());
        // The variables are removed from the child's environment only; the test process keeps its
        // own.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(3, process.ExitCode);
        Assert.Contains("display", error, StringComparison.OrdinalIgnoreCase);
    }
}
