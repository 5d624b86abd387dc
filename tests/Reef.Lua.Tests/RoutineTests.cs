/*
 * Tests LuaRoutine, which runs a Lua function as a coroutine behind IEnumerator: MoveNext resumes
 * it up to the next yield, and Current holds what was yielded. The tests step it by hand or let
 * Hub.Drain do it.
 */
using System.Collections;
using Reef.Lua.Tests.Fixtures;

namespace Reef.Lua.Tests;

public class RoutineTests
{
    [Fact]
    public void EachStepResumesOnceAndYieldedValuesPassThrough()
    {
        using var vm = Exported.NewVm();
        var wait = new Fish("wait object", 1);
        vm.Global.Set("wait", wait);
        // The variable steps is global so that C# can see between resumes how far the body has
        // run.
        var f = (LuaFunction)vm.DoString("steps = 0 return function(a) steps = 1 coroutine.yield(wait) steps = 2 coroutine.yield() steps = a end")[0]!;
        var routine = new LuaRoutine(f, 9);
        var seen = new List<(object?, object?)>();
        while (routine.MoveNext()) seen.Add((routine.Current, vm.Global.Get<object>("steps")));
        // A bare yield gives a null Current. The third resume runs to the end, so MoveNext returns
        // false and steps holds the argument 9.
        Assert.Equal([(wait, 1L), (null, 2L)], seen);
        Assert.Equal(9L, vm.Global.Get<long>("steps"));
        Assert.True(routine.IsFinished);
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void LuaFunctionsPassedForRoutineParametersBecomeRoutines()
    {
        using var vm = Exported.NewVm();
        var r = vm.DoString("return Hub.Drain(function() for i = 1, 3 do coroutine.yield(i) end end)");
        Assert.Equal(new object?[] { 3L }, r);
    }

    [Fact]
    public void AnErrorInsideTheRoutineEndsItWithTheCoroutineTraceback()
    {
        using var vm = Exported.NewVm();
        var f = (LuaFunction)vm.DoString("return function()\ncoroutine.yield(1)\nlocal r = Calc.Throw('sunk') return r\nend", "routine")[0]!;
        IEnumerator routine = new LuaRoutine(f);
        Assert.True(routine.MoveNext());
        var ex = Assert.Throws<LuaException>(() => routine.MoveNext());
        Assert.Contains("[string \"routine\"]:3: Calc.Throw: System.InvalidOperationException: sunk", ex.Message);
        Assert.Contains("stack traceback:", ex.Message);
        Assert.False(routine.MoveNext());
        // The machine must still run chunks after the coroutine has failed.
        Assert.Equal(new object?[] { 1L }, vm.DoString("return 1"));
    }
}
