using System.Diagnostics;

namespace Reef.Media;

/// <summary>
/// Every decoder child process the media player has started and not yet reaped. Stopping a player kills and
/// reaps its own; whatever is left when the process exits (or the application quits) is killed here, so no
/// ffmpeg outlives the engine.
/// </summary>
public static class MediaProcesses
{
    private static readonly HashSet<Process> Live = [];

    static MediaProcesses()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
        Core.StaticState.Register(typeof(MediaProcesses), KillAll);
    }

    /// <summary>How many child processes are running or not yet reaped.</summary>
    public static int Count
    {
        get { lock (Live) return Live.Count; }
    }

    /// <summary>The process ids of the live children (tests check them against the system's process table).</summary>
    public static int[] Ids()
    {
        lock (Live)
        {
            var ids = new List<int>(Live.Count);
            foreach (var p in Live)
            {
                try
                {
                    ids.Add(p.Id);
                }
                catch (InvalidOperationException)
                {
                    // Not started or already gone: nothing to report.
                }
            }
            return ids.ToArray();
        }
    }

    /// <summary>Starts a child with redirected output and remembers it until <see cref="Reap"/>.</summary>
    internal static Process Start(string program, IEnumerable<string> arguments, bool redirectOutput = true)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = redirectOutput,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var process = new Process { StartInfo = info };
        lock (Live)
        {
            // Started under the lock so a concurrent KillAll never misses a child that is just being born.
            process.Start();
            Live.Add(process);
        }
        // ffmpeg reads commands from its standard input; an empty, closed input keeps it from waiting on it.
        process.StandardInput.Close();
        return process;
    }

    /// <summary>Kills the child when it still runs, waits for it to end and forgets it.</summary>
    internal static void Reap(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It ended between the check and the kill.
        }
        try
        {
            process.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
            // Never started: nothing to wait for.
        }
        lock (Live) Live.Remove(process);
        process.Dispose();
    }

    /// <summary>Kills and reaps every child still known.</summary>
    public static void KillAll()
    {
        Process[] all;
        lock (Live) all = [.. Live];
        foreach (var p in all) Reap(p);
    }
}
