/*
 * Tests a getter, Keeper.Pet, whose value a machine keeps after the first read, and what makes it
 * read again. Keeper.Reads tells how often the C# getter really ran. After Swap, the machines of
 * the calling thread read the new pet, while SwapQuietly leaves a kept value in place. For a
 * machine that belongs to another thread, OwnThread creates, uses and disposes it there.
 */
using Reef.Lua.Tests.Fixtures;

namespace Reef.Lua.Tests;

public class StableGetterTests
{
    [Fact]
    public void AStableGetterIsReadOncePerObjectUntilItsOwnerForgetsIt()
    {
        using var vm = Exported.NewVm();
        var keeper = new Keeper();
        var first = new Fish("first", 1);
        var second = new Fish("second", 2);
        keeper.Swap(first);
        vm.Global.Set("keeper", keeper);
        // Two accesses in one chunk give the same userdata, and the getter runs once.
        var r = vm.DoString("local a, b = keeper.Pet, keeper.Pet return rawequal(a, b), a.Name");
        Assert.Equal(new object?[] { true, "first" }, r);
        Assert.Equal(1, keeper.Reads);

        // Changed behind Lua's back, the kept value stands: that is the owner's promise to keep.
        keeper.SwapQuietly(second);
        Assert.Equal(new object?[] { "first" }, vm.DoString("return keeper.Pet.Name"));

        keeper.Swap(second);
        Assert.Equal(new object?[] { "second", "second" }, vm.DoString("return keeper.Pet.Name, keeper.Pet.Name"));
        // Three more chunk accesses have passed, but only the first one after Swap ran the getter
        // again.
        Assert.Equal(2, keeper.Reads);
    }

    [Fact]
    public void NilAndFailuresAreNeverKept()
    {
        using var vm = Exported.NewVm();
        var keeper = new Keeper();
        vm.Global.Set("keeper", keeper);
        // Nil is not kept, so both accesses run the getter and Reads becomes 2.
        Assert.Equal(new object?[] { true, true }, vm.DoString("return keeper.Pet == nil, keeper.Pet == nil"));
        Assert.Equal(2, keeper.Reads);

        keeper.Broken = true;
        // The second round shows that a failure is not kept either: the getter runs and throws
        // again.
        for (int i = 0; i < 2; i++)
        {
            var ex = Assert.Throws<LuaException>(() => vm.DoString("return keeper.Pet"));
            Assert.Contains("[string \"chunk\"]:1: Keeper.Pet: System.InvalidOperationException: the keeper is away", ex.Message);
        }
        keeper.Broken = false;
        // No forgetting is needed here, since neither nil nor an error left a kept value behind.
        keeper.SwapQuietly(new Fish("late", 3));
        Assert.Equal(new object?[] { "late" }, vm.DoString("return keeper.Pet.Name"));
        // Two reads gave nil, two threw and one found the fish.
        Assert.Equal(5, keeper.Reads);
    }

    [Fact]
    public void EachObjectAndEachMachineKeepsItsOwn()
    {
        using var a = Exported.NewVm();
        using var b = Exported.NewVm();
        var one = new Keeper();
        var two = new Keeper();
        one.Swap(new Fish("one", 1));
        two.Swap(new Fish("two", 2));
        a.Global.Set("one", one);
        a.Global.Set("two", two);
        // The same keeper is known to both machines, so each keeps its own value for it.
        b.Global.Set("one", one);
        Assert.Equal(new object?[] { "one", "two" }, a.DoString("return one.Pet.Name, two.Pet.Name"));
        Assert.Equal(new object?[] { "one" }, b.DoString("return one.Pet.Name"));

        // One Swap reaches both machines, as both belong to this thread; the value kept for two is
        // unaffected.
        one.Swap(new Fish("uno", 1));
        Assert.Equal(new object?[] { "uno", "two" }, a.DoString("return one.Pet.Name, two.Pet.Name"));
        Assert.Equal(new object?[] { "uno" }, b.DoString("return one.Pet.Name"));
    }
    [Fact]
    public void AMachineOfAnotherThreadIsLeftToItsOwnThread()
    {
        var keeper = new Keeper();
        keeper.Swap(new Fish("old", 1));
        using var thread = new OwnThread();
        // The chunk reads Pet on the other thread so that its machine holds a kept value that can
        // go stale.
        var other = thread.Run(() =>
        {
            var vm = Exported.NewVm();
            vm.Global.Set("keeper", keeper);
            vm.DoString("assert(keeper.Pet.Name == 'old')");
            return vm;
        });
        try
        {
            // Forgetting from this thread must not touch the other thread's machine; its own thread forgets for it.
            keeper.Swap(new Fish("new", 2));
            Assert.Equal(new object?[] { "old" }, thread.Run(() => other.DoString("return keeper.Pet.Name")));
            thread.Run(() =>
            {
                // The same call that does not reach the machine from outside works here, because
                // it runs on the machine's own thread.
                LuaVm.ForgetStable(keeper);
                return 0;
            });
            Assert.Equal(new object?[] { "new" }, thread.Run(() => other.DoString("return keeper.Pet.Name")));
        }
        finally
        {
            // The machine is disposed on the thread that made it, and this must come before the
            // using declaration ends that thread.
            thread.Run(() =>
            {
                other.Dispose();
                return 0;
            });
        }
    }

    /// <summary>One thread of its own that runs what it is given, one thing at a time.</summary>
    private sealed class OwnThread : IDisposable
    {
        private readonly System.Collections.Concurrent.BlockingCollection<Action> _work = [];
        private readonly Thread _thread;

        public OwnThread()
        {
            _thread = new Thread(() =>
            {
                foreach (var work in _work.GetConsumingEnumerable()) work();
            });
            _thread.Start();
        }

        /// <summary>
        /// Queues the work and blocks the caller until it is done. It must not be called from
        /// inside other work on the same thread, which would then wait for itself.
        /// </summary>
        public T Run<T>(Func<T> work)
        {
            T result = default!;
            Exception? failure = null;
            using var done = new ManualResetEventSlim();
            _work.Add(() =>
            {
                // A failure is handed to the caller, since an exception that escaped would end the
                // thread's loop and the process. Setting the event in finally wakes the caller in
                // either case.
                try { result = work(); }
                catch (Exception e) { failure = e; }
                finally { done.Set(); }
            });
            done.Wait();
            if (failure is not null) throw new InvalidOperationException("the work failed on its thread", failure);
            return result;
        }

        public void Dispose()
        {
            // Closing the collection lets the loop finish what is queued and end, so Join can
            // return; the collection is disposed only after its reader is gone.
            _work.CompleteAdding();
            _thread.Join();
            _work.Dispose();
        }
    }
}
