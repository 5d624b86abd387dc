namespace Reef.Threading;

/// <summary>
/// One unit of work handed to a <see cref="WorkerPool"/>. The pool owns the state transitions
/// (Queued -> Running -> Completed/Faulted, or Queued -> Cancelled at shutdown); callers only observe.
/// </summary>
public sealed class WorkItem
{
    private readonly ManualResetEventSlim ended = new(false);
    private int state = (int)WorkItemState.Queued;

    internal WorkItem(Action<CancellationToken> work) => Work = work;

    internal Action<CancellationToken> Work { get; }

    /// <summary>The current state.</summary>
    public WorkItemState State => (WorkItemState)Volatile.Read(ref state);

    /// <summary>Whether the item is queued or running, i.e. has not ended yet.</summary>
    public bool IsAlive => State is WorkItemState.Queued or WorkItemState.Running;

    /// <summary>Whether a worker is running the item right now.</summary>
    public bool IsRunning => State == WorkItemState.Running;

    /// <summary>The exception the item threw, when it faulted.</summary>
    public Exception? Exception { get; private set; }

    /// <summary>Blocks until the item ended or the time-out passed; true when it ended.</summary>
    public bool Wait(int millisecondsTimeout = Timeout.Infinite) => ended.Wait(millisecondsTimeout);

    internal bool TryStart() =>
        Interlocked.CompareExchange(ref state, (int)WorkItemState.Running, (int)WorkItemState.Queued) == (int)WorkItemState.Queued;

    internal void Finish(Exception? failure)
    {
        Exception = failure;
        Volatile.Write(ref state, (int)(failure is null ? WorkItemState.Completed : WorkItemState.Faulted));
        ended.Set();
    }

    internal void Cancel()
    {
        if (Interlocked.CompareExchange(ref state, (int)WorkItemState.Cancelled, (int)WorkItemState.Queued) == (int)WorkItemState.Queued)
            ended.Set();
    }
}
