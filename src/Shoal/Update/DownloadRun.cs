using Reef.Threading;

namespace Shoal;

/// <summary>
/// The state of one download run, shared by its monitor on the main thread and its jobs on the download worker.
/// Each run has its own, so a run that starts later can never reset the flag or counters an older worker still
/// reads. Bytes, completions and the stop flag are atomic; the failure texts and the error count are written
/// only on the main thread, before the monitor can see the failure.
/// </summary>
internal sealed class DownloadRun
{
    private long downloaded;
    private int completed;
    private int stopped;
    private int cancelled;
    private readonly CancellationTokenSource cancellation = new();
    private string? currentStep;

    /// <summary>Bytes received in this run, all archives together.</summary>
    public long Downloaded => Interlocked.Read(ref downloaded);

    /// <summary>Jobs that ended, with success or failure.</summary>
    public int Completed => Volatile.Read(ref completed);

    /// <summary>Whether a job of this run failed: every job stops reading.</summary>
    public bool Stopped => Volatile.Read(ref stopped) != 0;

    /// <summary>Whether a script stopped the run: the jobs stop at their next block and report nothing.</summary>
    public bool Cancelled => Volatile.Read(ref cancelled) != 0;

    /// <summary>Cancelled with the run, so a job blocked on the network stops at once.</summary>
    public CancellationToken Cancellation => cancellation.Token;

    /// <summary>The step of the job the worker is on, null before the first.</summary>
    public string? CurrentStep
    {
        get => Volatile.Read(ref currentStep);
        set => Volatile.Write(ref currentStep, value);
    }

    /// <summary>Failed jobs (main thread).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The step of the last recorded failure (main thread).</summary>
    public string ErrorStep { get; private set; } = "";

    /// <summary>The message of the last recorded failure (main thread).</summary>
    public string ErrorMessage { get; private set; } = "";

    /// <summary>The worker item that runs the jobs; alive while any job may still touch the cache.</summary>
    public WorkItem? Worker { get; set; }

    public void AddBytes(long count) => Interlocked.Add(ref downloaded, count);

    public void CountCompleted() => Interlocked.Increment(ref completed);

    public void Stop() => Volatile.Write(ref stopped, 1);

    /// <summary>Stops the run for a script (main thread): every job stops reading and nothing more is reported.</summary>
    public void Cancel()
    {
        Volatile.Write(ref cancelled, 1);
        Stop();
        cancellation.Cancel();
    }

    /// <summary>Records a failed job; main thread only.</summary>
    public void RecordFailure(string step, string message)
    {
        Stop();
        ErrorStep = step;
        ErrorMessage = message;
        ErrorCount++;
        CountCompleted();
    }
}
