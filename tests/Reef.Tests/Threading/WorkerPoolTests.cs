/*
 * Exercises the worker pool with real threads: its limit on parallel work, its starting order,
 * faults, shutdown and the shared instance. The tests hold workers in place with events rather
 * than sleeps, so the states they assert on stay put while they look.
 */
using Reef.Core;
using Reef.Threading;

namespace Reef.Tests.Threading;

public sealed class WorkerPoolTests
{
    /// <summary>
    /// Upper bound for each blocking wait, in milliseconds. A passing run does not use it up; it
    /// turns a hang into a failed assert.
    /// </summary>
    private const int WaitMs = 20_000;

    [Fact]
    public void No_more_items_run_at_once_than_there_are_workers()
    {
        using var pool = new WorkerPool(2);
        using var gate = new ManualResetEventSlim();
        var running = 0;
        var most = 0;
        // ToArray matters: Select is lazy, so without it nothing would be queued yet.
        var items = Enumerable.Range(0, 5).Select(_ => pool.Queue(() =>
        {
            var now = Interlocked.Increment(ref running);
            InterlockedMax(ref most, now);
            // Holds both workers inside their items, so the counts asserted below can't shift
            // until the gate opens.
            gate.Wait();
            Interlocked.Decrement(ref running);
        })).ToArray();

        SpinWait.SpinUntil(() => pool.BusyCount == 2, WaitMs);
        Assert.Equal(2, pool.BusyCount);
        // Five items less the two that are running.
        Assert.Equal(3, pool.QueuedCount);
        Assert.Equal(2, items.Count(i => i.IsRunning));
        Assert.All(items, i => Assert.True(i.IsAlive));
        gate.Set();

        Assert.All(items, i => Assert.True(i.Wait(WaitMs)));
        Assert.Equal(2, most);
        Assert.All(items, i => Assert.Equal(WorkItemState.Completed, i.State));
        Assert.False(items[0].IsAlive);
    }

    [Fact]
    public void Items_start_in_the_order_they_were_queued()
    {
        using var pool = new WorkerPool(1);
        var order = new List<int>();
        // One worker takes one item at a time, so the list order is the starting order.
        var items = Enumerable.Range(0, 20).Select(n => pool.Queue(() => { lock (order) order.Add(n); })).ToArray();

        Assert.All(items, i => Assert.True(i.Wait(WaitMs)));

        Assert.Equal(Enumerable.Range(0, 20), order);
    }

    [Fact]
    public void A_throwing_item_is_logged_and_kept_and_the_worker_goes_on()
    {
        using var cap = new LogCapture();
        using var pool = new WorkerPool(1);

        var failing = pool.Queue(() => throw new InvalidOperationException("worker boom"));
        var next = pool.Queue(() => { });

        // With a single worker, the second item can finish only after the failing one has been
        // dealt with, so this one wait covers both.
        Assert.True(next.Wait(WaitMs));
        Assert.Equal(WorkItemState.Faulted, failing.State);
        Assert.Equal("worker boom", failing.Exception!.Message);
        Assert.Equal(WorkItemState.Completed, next.State);
        Assert.Contains(cap.Messages(LogLevel.Exception), m => m.Contains("worker boom"));
    }

    [Fact]
    public void Shutdown_cancels_queued_items_and_signals_the_running_one()
    {
        var pool = new WorkerPool(1);
        using var started = new ManualResetEventSlim();
        var sawCancel = false;
        var running = pool.Queue(token =>
        {
            started.Set();
            sawCancel = token.WaitHandle.WaitOne(WaitMs);
        });
        var queued = pool.Queue(() => { });
        // Without this wait the first item might still be queued at shutdown and be cancelled
        // instead of signalled.
        Assert.True(started.Wait(WaitMs));

        // The asserts below read the running item's result without another wait, so they rely on
        // Shutdown returning only after that item has ended.
        Assert.True(pool.Shutdown());

        Assert.True(sawCancel);
        Assert.Equal(WorkItemState.Completed, running.State);
        Assert.Equal(WorkItemState.Cancelled, queued.State);
        // A wait of 0 does not block: a cancelled item already counts as finished to its waiters.
        Assert.True(queued.Wait(0));
        Assert.True(pool.IsShutDown);
        Assert.Throws<ObjectDisposedException>(() => pool.Queue(() => { }));
    }

    [Fact]
    public void The_shared_pool_has_eight_workers_and_runs_work()
    {
        var ran = 0;
        var item = WorkerPool.Shared.Queue(() => Interlocked.Increment(ref ran));

        Assert.True(item.Wait(WaitMs));
        Assert.Equal(8, WorkerPool.Shared.WorkerCount);
        Assert.Equal(1, ran);
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        // Raises target to value without a lock. CompareExchange returns what it found, so a
        // result other than seen means another thread got in between and the loop reads again. It
        // ends once the swap succeeds or target is already at least value.
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}
