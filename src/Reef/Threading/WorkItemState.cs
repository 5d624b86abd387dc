namespace Reef.Threading;

/// <summary>Where a work item of a <see cref="WorkerPool"/> stands.</summary>
public enum WorkItemState
{
    /// <summary>Waiting for a free worker.</summary>
    Queued,

    /// <summary>A worker is running it.</summary>
    Running,

    /// <summary>It returned normally.</summary>
    Completed,

    /// <summary>It threw; the exception was logged and kept.</summary>
    Faulted,

    /// <summary>The pool shut down before a worker took it.</summary>
    Cancelled,
}
