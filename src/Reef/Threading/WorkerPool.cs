using Reef.Core;

namespace Reef.Threading;

/// <summary>
/// A fixed number of long-lived background threads that run queued work items in order of arrival.
/// The pool owns its threads; <see cref="Shutdown"/> stops them after their current item. A work item that
/// throws is logged with its stack and the worker goes on with the next one. Items get a token that is
/// cancelled when the pool shuts down, so long work can stop early.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    /// <summary>How many items the shared pool runs at once.</summary>
    public const int SharedWorkerCount = 8;

    private static readonly Lazy<WorkerPool> SharedPool = new(() => new WorkerPool(SharedWorkerCount, "Reef worker"));

    private readonly Queue<WorkItem> queue = new();
    private readonly Thread[] workers;
    private readonly CancellationTokenSource stopping = new();
    private int busy;
    private bool shutDown;

    /// <summary>Starts <paramref name="workerCount"/> worker threads named after <paramref name="name"/>.</summary>
    public WorkerPool(int workerCount, string name = "worker")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(workerCount);
        workers = new Thread[workerCount];
        for (var i = 0; i < workerCount; i++)
        {
            workers[i] = new Thread(Run) { IsBackground = true, Name = name + " " + (i + 1) };
            workers[i].Start();
        }
    }

    /// <summary>The process-wide pool of the dispatcher (eight workers), created on first use.</summary>
    public static WorkerPool Shared => SharedPool.Value;

    /// <summary>The number of worker threads.</summary>
    public int WorkerCount => workers.Length;

    /// <summary>Items waiting for a free worker.</summary>
    public int QueuedCount
    {
        get { lock (queue) return queue.Count; }
    }

    /// <summary>Items being run right now.</summary>
    public int BusyCount => Volatile.Read(ref busy);

    /// <summary>Whether <see cref="Shutdown"/> was called.</summary>
    public bool IsShutDown
    {
        get { lock (queue) return shutDown; }
    }

    /// <summary>Queues <paramref name="work"/>; it runs on the first free worker.</summary>
    public WorkItem Queue(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Queue(_ => work());
    }

    /// <summary>Queues <paramref name="work"/>, which receives a token cancelled at shutdown.</summary>
    public WorkItem Queue(Action<CancellationToken> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var item = new WorkItem(work);
        lock (queue)
        {
            if (shutDown)
                throw new ObjectDisposedException(nameof(WorkerPool), "The worker pool has shut down.");
            queue.Enqueue(item);
            Monitor.Pulse(queue);
        }
        return item;
    }

    /// <summary>
    /// Stops accepting work, cancels the items still queued and signals running ones through their token;
    /// waits up to <paramref name="millisecondsTimeout"/> for the workers to leave. True when all left.
    /// </summary>
    public bool Shutdown(int millisecondsTimeout = 5000)
    {
        WorkItem[] dropped;
        lock (queue)
        {
            if (!shutDown)
            {
                shutDown = true;
                stopping.Cancel();
            }
            dropped = queue.ToArray();
            queue.Clear();
            Monitor.PulseAll(queue);
        }
        foreach (var item in dropped)
            item.Cancel();
        var deadline = Environment.TickCount64 + Math.Max(0, millisecondsTimeout);
        var allLeft = true;
        foreach (var worker in workers)
        {
            if (worker == Thread.CurrentThread)
                continue;
            var left = millisecondsTimeout == Timeout.Infinite
                ? worker.Join(Timeout.Infinite)
                : worker.Join((int)Math.Max(0, deadline - Environment.TickCount64));
            allLeft &= left;
        }
        return allLeft;
    }

    /// <summary>Shuts the pool down.</summary>
    public void Dispose() => Shutdown();

    private void Run()
    {
        while (true)
        {
            WorkItem item;
            lock (queue)
            {
                while (queue.Count == 0 && !shutDown)
                    Monitor.Wait(queue);
                if (shutDown)
                    return;
                item = queue.Dequeue();
            }
            if (!item.TryStart())
                continue;
            Interlocked.Increment(ref busy);
            Exception? failure = null;
            try
            {
                item.Work(stopping.Token);
            }
            catch (Exception e)
            {
                failure = e;
                Debug.LogException("WorkerPool: a work item failed:", e);
            }
            finally
            {
                Interlocked.Decrement(ref busy);
                item.Finish(failure);
            }
        }
    }
}
