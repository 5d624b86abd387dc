using Reef.Lua.Tests.Fixtures;

namespace Reef.Lua.Tests;

public class ErrorTests
{
    [Fact]
    public void CSharpExceptionBecomesALuaErrorWithBothStacks()
    {
        using var vm = Exported.NewVm();
        var ex = Assert.Throws<LuaException>(() => vm.DoString("local function go() Calc.Throw('the net tore') end\ngo()", "reef"));
        Assert.Contains("[string \"reef\"]:1: Calc.Throw: System.InvalidOperationException: the net tore", ex.Message);
        Assert.Contains("C# stack:", ex.Message);
        Assert.Contains("Calc.Throw(String message)", ex.Message);
        Assert.Contains("stack traceback:", ex.Message);
        Assert.Contains("in local 'go'", ex.Message);
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Equal(new object?[] { 3.0 }, vm.DoString("return Calc.Add(1, 2)"));
    }

    [Fact]
    public void LuaErrorSurfacesAsLuaExceptionWithTraceback()
    {
        using var vm = Exported.NewVm();
        var f = (LuaFunction)vm.DoString("return function(x)\n  error('bad fish ' .. x)\nend", "pond")[0]!;
        var ex = Assert.Throws<LuaException>(() => f.Call(7));
        Assert.StartsWith("[string \"pond\"]:2: bad fish 7", ex.Message);
        Assert.Contains("stack traceback:", ex.Message);
        Assert.Null(ex.InnerException);
        Assert.Equal(new object?[] { "ok" }, vm.DoString("return 'ok'"));
    }

    [Fact]
    public void LuaScriptsCatchCSharpExceptionsWithPcall()
    {
        using var vm = Exported.NewVm();
        var r = vm.DoString("local ok, e = pcall(Calc.Throw, 'caught') return ok, e:find('caught', 1, true) ~= nil");
        Assert.Equal(new object?[] { false, true }, r);
    }

    [Fact]
    public void ErrorInsideNestedCallsCrossesEveryBoundaryAsAnOrdinaryError()
    {
        using var vm = Exported.NewVm();
        // Lua -> C# (Apply) -> Lua callback that fails -> back through C# -> the outer chunk.
        var ex = Assert.Throws<LuaException>(() =>
            vm.DoString("local r = Calc.Apply(function(x) error('inner ' .. x) end, 5) return r", "outer"));
        Assert.Contains("inner 5", ex.Message);
        Assert.Contains("Calc.Apply", ex.Message);
        Assert.Contains("[string \"outer\"]:1:", ex.Message);
        Assert.Equal(new object?[] { 8L }, vm.DoString("return Calc.Apply(function(x) return x * 2 end, 4)"));
    }

    [Fact]
    public void NonStringErrorObjectsStillGiveText()
    {
        using var vm = Exported.NewVm();
        var ex = Assert.Throws<LuaException>(() => vm.DoString("error({ code = 3 })"));
        Assert.StartsWith("table: ", ex.Message);
        ex = Assert.Throws<LuaException>(() => vm.DoString("error(setmetatable({}, { __tostring = function() return 'custom text' end }))"));
        Assert.StartsWith("custom text", ex.Message);
    }

    [Fact]
    public void FailingMetamethodInOrdinaryLookUpThrowsAndTheMachineGoesOn()
    {
        using var vm = Exported.NewVm();
        var t = (LuaTable)vm.DoString("return setmetatable({}, { __index = function(_, k) error('no ' .. k) end })")[0]!;
        var ex = Assert.Throws<LuaException>(() => t.Get<int>("fins"));
        Assert.Contains("no fins", ex.Message);
        Assert.Equal(0, t.RawGet<int>("fins"));
        Assert.Equal(new object?[] { 1L }, vm.DoString("return 1"));
    }

    [Fact]
    public void SyntaxErrorsReportTheChunkName()
    {
        using var vm = Exported.NewVm();
        var ex = Assert.Throws<LuaException>(() => vm.DoString("return +", "broken"));
        Assert.Contains("[string \"broken\"]:1:", ex.Message);
    }

    [Theory]
    [InlineData("pcall(Calc.Throw, 'caught earlier') error('plain Lua failure')", false)]
    [InlineData("local ok, e = pcall(Calc.Throw, 'raised again') error(e, 0)", true)]
    public void OnlyTheCSharpExceptionBehindTheFailureIsItsInnerException(string chunk, bool fromCSharp)
    {
        using var vm = Exported.NewVm();
        var ex = Assert.Throws<LuaException>(() => vm.DoString(chunk));
        if (fromCSharp) Assert.IsType<InvalidOperationException>(ex.InnerException);
        else Assert.Null(ex.InnerException);
    }
}
