using System.Runtime.CompilerServices;
using System.Text;
using Reef.Lua.Tests.Fixtures;
using Reef.Lua.Tests.Support;

namespace Reef.Lua.Tests;

[Collection(LuaStaticCollection.Name)]
public class MachineLifetimeTests
{
    [Fact]
    public void DisposeFromInsideTheMachinesOwnCallHappensWhenTheCallReturns()
    {
        var vm = Exported.NewVm();
        bool disposedDuringCall = true;
        vm.Global.Set("close", new Action(() => vm.Dispose()));
        vm.Global.Set("probe", new Action(() => disposedDuringCall = vm.IsDisposed));
        var r = vm.DoString("close() probe() return 'finished'");
        Assert.Equal(new object?[] { "finished" }, r);
        Assert.False(disposedDuringCall);
        Assert.True(vm.IsDisposed);
    }

    [Fact]
    public void DisposeInsideADelegateCallAndInsideARoutineIsDeferredToo()
    {
        var vm = Exported.NewVm();
        vm.Global.Set("close", new Action(() => vm.Dispose()));
        var f = vm.DoString("return function() close() return 5 end")[0] as LuaFunction;
        Assert.Equal(5, f!.ToDelegate<Func<int>>()());
        Assert.True(vm.IsDisposed);

        var vm2 = Exported.NewVm();
        vm2.Global.Set("close", new Action(() => vm2.Dispose()));
        var routine = new LuaRoutine((LuaFunction)vm2.DoString("return function() close() coroutine.yield(1) end")[0]!);
        Assert.True(routine.MoveNext());
        Assert.Equal(1L, routine.Current);
        Assert.True(vm2.IsDisposed);
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void DelegatesAndHandlesIntoADisposedMachineDoNothingAndWarnOnce()
    {
        using var log = new LuaLogCapture();
        var vm = Exported.NewVm();
        vm.DoString("count = 0 function bump() count = count + 1 return count end");
        var bump = vm.Global.Get<Func<int>>("bump")!;
        var table = vm.Global;
        var function = vm.Global.Get<LuaFunction>("bump")!;
        Assert.Equal(1, bump());
        vm.Dispose();
        Assert.Equal(0, bump());
        Assert.Equal(0, function.Invoke<int>());
        function.Call();
        Assert.Null(table.Get<object>("count"));
        Assert.Empty(vm.DoString("return 1"));
        vm.Dispose();
        Assert.Single(log.Warnings);
        Assert.Contains("disposed", log.Warnings[0]);
        Assert.False(function.IsAlive);
    }

    [Fact]
    public void ThousandsOfMachinesWithCallbacksLeaveNothingBehind()
    {
        int openBefore = LuaVm.OpenCount;
        var keptDelegates = new List<Action<string>>();
        var keptHandles = new List<LuaHandle>();
        LuaVm? last = null;
        for (int i = 0; i < 1000; i++)
        {
            var a = Exported.NewVm();
            var b = Exported.NewVm();
            foreach (var vm in new[] { a, b })
            {
                var hub = new Hub();
                vm.Global.Set("hub", hub);
                vm.AddLoader((ref string name) => name == "m" ? Encoding.UTF8.GetBytes("return 1") : null);
                vm.DoString("hub:Add(function(m) last = m end) hub.OnDone = function() end local m = require('m')");
                hub.Fire("x");
                keptDelegates.Add(hub.Handlers[0]);
                keptHandles.Add(vm.Global.Get<LuaFunction>("require")!);
            }
            a.Dispose();
            b.Dispose();
            last = b;
        }
        Assert.Equal(openBefore, LuaVm.OpenCount);
        Assert.All(keptHandles, h => Assert.False(h.IsAlive));
        Assert.Equal(0, last!.LiveReferenceCount);
        Assert.Equal(0, last.LiveObjectCount);
        Assert.Equal(0, last.LoaderCount);
        using var log = new LuaLogCapture();
        foreach (var d in keptDelegates.Take(3)) d("after");
        GC.KeepAlive(keptDelegates);
        // Finalizers of dropped handles into closed machines only enqueue, and a closed machine ignores them.
        keptHandles.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void CallablesAreSharedSoMachinesDoNotGrowTheProcessTable()
    {
        using (Exported.NewVm()) { }
        int before = Binding.LuaCallables.Count;
        for (int i = 0; i < 20; i++)
        {
            using var vm = Exported.NewVm();
            vm.Global.Set("f", new Fish());
            vm.DoString("f:Grow(1) local s = f.Size local p = Point2(1, 2)");
        }
        Assert.Equal(before, Binding.LuaCallables.Count);
    }

    [Fact]
    public void TickReleasesDroppedAndDisposedHandlesInOneBatch()
    {
        using var vm = Exported.NewVm();
        int baseline = vm.LiveReferenceCount;
        var disposed = Enumerable.Range(0, 50).Select(_ => vm.NewTable()).ToList();
        MakeGarbageHandles(vm, 50);
        Assert.Equal(baseline + 100, vm.LiveReferenceCount);
        disposed.ForEach(t => t.Dispose());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(baseline + 100, vm.LiveReferenceCount);
        Assert.Equal(100, vm.PendingReleaseCount);
        vm.Tick();
        Assert.Equal(baseline, vm.LiveReferenceCount);
        Assert.Equal(0, vm.PendingReleaseCount);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MakeGarbageHandles(LuaVm vm, int count)
    {
        for (int i = 0; i < count; i++) _ = vm.DoString("return {}")[0];
    }

    [Fact]
    public void TheLogHookReachesTheHostsSink()
    {
        var received = new List<string>();
        var previous = LuaLog.Warning;
        LuaLog.Warning = received.Add;
        try
        {
            var vm = Exported.NewVm();
            vm.Dispose();
            vm.Tick();
            vm.DoString("return 1");
        }
        finally
        {
            LuaLog.Warning = previous;
        }
        Assert.Single(received);
    }
}
