/*
 * Runs the basic features once on a single machine, from overloads and objects to delegates,
 * enums, value types and errors.
 */
using Reef.Lua.Tests.Fixtures;

namespace Reef.Lua.Tests;

public class SmokeTests
{
    [Fact]
    public void Basics()
    {
        using var vm = Exported.NewVm();
        // Overloads are picked by Lua's number subtype, by type and by argument count: 1 is an
        // int, 1.5 a double.
        var r = vm.DoString("return Calc.Add(1, 2), Calc.Pick(1), Calc.Pick(1.5), Calc.Pick('x'), Calc.Pick(1, 2)");
        Assert.Equal(new object?[] { 3.0, "int", "double", "string", "int,int" }, r);
        r = vm.DoString("local f = Fish('nemo', 3) f:Grow(2) return f.Size, f.Name, f:Swim(), f:Swim(4), f:Double(), tostring(f)");
        Assert.Equal(new object?[] { 5L, "nemo", "own swim", "nemo swims 4 laps", 10L, "Fish nemo" }, r);
        r = vm.DoString("return Calc.TryHalve(9), Calc.Twice(21), Calc.Sum(1,2,3), Calc.Greet('a'), Calc.Greet('a','yo')");
        Assert.Equal(new object?[] { false, 42L, 6L, "hello a", "yo a" }, r);
        // In the longer list above, TryHalve(9) is cut to its first value because other
        // expressions follow it. Standing last, it also shows its second result, 4.
        Assert.Equal(new object?[] { false, 4L }, vm.DoString("return Calc.TryHalve(9)"));
        r = vm.DoString("return Calc.Apply(function(x) return x + 1 end, 4), Calc.Doubler()(5), FishKind.Shark, Calc.NextKind(FishKind.Minnow)");
        Assert.Equal(new object?[] { 5L, 10L, 7L, 7L }, r);
        // Swap runs before p.X changes, so q keeps 2 and 1.
        r = vm.DoString("local p = Point2(1, 2) local q = Calc.Swap(p) p.X = 9 return q.X, q.Y, p.X, p:Length() > 0, Sea.Deep.Fish ~= nil");
        Assert.Equal(new object?[] { 2.0, 1.0, 9.0, true, true }, r);
        var ex = Assert.Throws<LuaException>(() => vm.DoString("Calc.Throw('boom')"));
        Assert.Contains("boom", ex.Message);
        Assert.Contains("InvalidOperationException", ex.Message);
        Console.WriteLine(ex.Message);
    }
}
