using System.Diagnostics;

namespace Shoal.EndToEnd.Tests;

/// <summary>The desktop player as a child process, headless, with its output collected; disposing kills what still runs.</summary>
internal sealed class PlayerProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;

    private PlayerProcess(Process process)
    {
        this.process = process;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    /// <summary>Starts the player headless on <paramref name="content"/> and <paramref name="data"/> for at most <paramref name="frames"/> frames.</summary>
    public static PlayerProcess Start(string content, string data, int frames, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "shoal-player.dll"));
        foreach (var a in (string[])["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", content, "--data", data, .. arguments])
            start.ArgumentList.Add(a);
        return new PlayerProcess(Process.Start(start)!);
    }

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Waits for the player to quit on its own; fails the test when it does not within <paramref name="seconds"/>.</summary>
    public void WaitForExit(int seconds = 90)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the player did not quit after its frames");
        }
    }

    /// <summary>Ends the player at once, as kill -9 does, and waits until it is gone.</summary>
    public void KillNow()
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had already quit.
        }
        process.WaitForExit();
    }

    /// <summary>Everything the process wrote to its standard output and error.</summary>
    public string Output
    {
        get
        {
            process.WaitForExit();
            return stdout.Result + stderr.Result;
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
            KillNow();
        process.Dispose();
    }
}
