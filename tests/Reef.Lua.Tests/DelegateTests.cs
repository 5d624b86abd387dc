using Reef.Lua.Tests.Fixtures;

namespace Reef.Lua.Tests;

public class DelegateTests
{
    private delegate int Accumulate(ref int total, int add, out string note);

    [Fact]
    public void LuaFunctionsBecomeDelegatesOfAnyShape()
    {
        using var vm = Exported.NewVm();
        vm.DoString("log = {} function act(s) log[#log + 1] = s end function twice(x) return x * 2 end " +
                    "function acc(total, add) return total, total + add, 'added ' .. add end");
        vm.Global.Get<Action<string>>("act")!("a");
        Assert.Equal(14, vm.Global.Get<Func<int, int>>("twice")!(7));
        var acc = vm.Global.Get<Accumulate>("acc")!;
        int total = 5;
        int result = acc(ref total, 3, out string note);
        Assert.Equal((5, 8, "added 3"), (result, total, note));
        Assert.Equal(new object?[] { "a" }, vm.DoString("return log[1]"));
    }

    [Fact]
    public void LoaderDelegateWithRefParameterReadsTheRewrittenName()
    {
        using var vm = Exported.NewVm();
        vm.DoString("function loader(name) return 'return 1', (name:gsub('%.', '/')) end");
        var loader = vm.Global.Get<CustomLoader>("loader")!;
        string name = "a.b.c";
        Assert.Equal("return 1"u8.ToArray(), loader(ref name));
        Assert.Equal("a/b/c", name);
    }

    [Fact]
    public void TheSameFunctionGivesTheSameDelegateSoRemovalByEqualityWorks()
    {
        using var vm = Exported.NewVm();
        var hub = new Hub();
        vm.Global.Set("hub", hub);
        vm.DoString("heard = {} function h(m) heard[#heard + 1] = m end hub:Add(h) hub:Add(function(m) end)");
        Assert.Equal(2, hub.Count);
        hub.Fire("ping");
        Assert.Equal(new object?[] { true, 1L }, vm.DoString("return hub:Remove(h), hub.Count"));
        Assert.Same(vm.Global.Get<Action<string>>("h"), vm.Global.Get<Action<string>>("h"));
        Assert.Equal(new object?[] { "ping" }, vm.DoString("return heard[1]"));
    }

    [Fact]
    public void EachFunctionAndDelegateTypeKeepsItsOwnDelegateWhateverTheOrder()
    {
        using var vm = Exported.NewVm();
        vm.DoString("function f(x) return x + 1 end function g(x) return x * 2 end");
        var f1 = vm.Global.Get<Func<int, int>>("f")!;
        var g1 = vm.Global.Get<Func<int, int>>("g")!;
        var f2 = vm.Global.Get<Func<int, int>>("f")!;
        var wide = vm.Global.Get<Func<long, long>>("f")!;
        var g2 = vm.Global.Get<Func<int, int>>("g")!;
        Assert.Same(f1, f2);
        Assert.Same(g1, g2);
        Assert.NotSame(f1, g1);
        Assert.Equal((4, 6, 4L), (f1(3), g1(3), wide(3)));
        Assert.Same(f1, vm.Global.Get<Func<int, int>>("f"));
    }

    [Fact]
    public void DelegatesHandedToLuaAreCallableAndComeBackAsThemselves()
    {
        using var vm = Exported.NewVm();
        Func<int, int> square = x => x * x;
        vm.Global.Set("square", square);
        Assert.Equal(new object?[] { 81L, 10L }, vm.DoString("return square(9), Calc.Apply(square, 3) + 1"));
        Assert.Same(square, vm.Global.Get<Func<int, int>>("square"));
        // A delegate made from a Lua function goes back to Lua as that function.
        vm.DoString("function id(x) return x end");
        vm.Global.Set("again", vm.Global.Get<Func<int, int>>("id"));
        Assert.Equal(new object?[] { true }, vm.DoString("return again == id"));
    }

    [Fact]
    public void PropertiesOfDelegateTypeTakeLuaFunctions()
    {
        using var vm = Exported.NewVm();
        var hub = new Hub();
        vm.Global.Set("hub", hub);
        vm.DoString("done = 0 hub.OnDone = function() done = done + 1 end");
        hub.OnDone!();
        hub.OnDone!();
        Assert.Equal(new object?[] { 2L }, vm.DoString("return done"));
    }

    [Fact]
    public void ResultsOfTheWrongKindOrMissingGiveDefaultOrAnError()
    {
        using var vm = Exported.NewVm();
        vm.DoString("function none() end function text() return 'x' end");
        Assert.Equal(0, vm.Global.Get<Func<int>>("none")!());
        var ex = Assert.Throws<Reef.Lua.Marshalling.LuaArgumentException>(() => vm.Global.Get<Func<int>>("text")!());
        Assert.Contains("number expected, got string", ex.Message);
    }

    [Fact]
    public void TypedCallsPassArgumentsAndReturnResults()
    {
        using var vm = Exported.NewVm();
        var f = (LuaFunction)vm.DoString("return function(a, b, c) last = { a, b, c } return (a or 0) + (b or 0) + (c or 0) end")[0]!;
        Assert.Equal(6.0, f.Invoke<double, double, double, double>(1, 2, 3));
        Assert.Equal(3L, f.Invoke<long, long, long>(1, 2));
        var keep = (LuaFunction)vm.DoString("return function(a, b) last = { a, b } end")[0]!;
        keep.Call("x", 1);
        Assert.Equal(new object?[] { "x", 1L }, vm.DoString("return last[1], last[2]"));
        Assert.Equal(new object?[] { 7.5 }, f.Call(new object?[] { 7.5 }));
    }
}
