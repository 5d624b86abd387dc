using Reef.Lua.Binding;
using Reef.Lua.Tests.Fixtures;
using Reef.Lua.Tests.Support;

namespace Reef.Lua.Tests;

/// <summary>Exported types bind when a script first touches them; a late first touch must be indistinguishable.</summary>
[Collection(LuaStaticCollection.Name)]
public class LateBindingTests
{
    // Overloads, out parameters, extension methods, a C# exception, an argument error, a struct and its operators.
    private const string Probe = """
        local f = Fish('nemo', 3)
        local ok, half = Calc.TryHalve(10)
        local caught, e = pcall(Calc.Throw, 'late')
        local bad, e2 = pcall(Calc.TryHalve, 'x')
        local c = Current(1, 2) * 2
        return Calc.Pick(1), Calc.Pick(1.5), Calc.Pick('s'), Calc.Pick(1, 2), Calc.Pick(f), ok, half, f:Swim(), f:Swim(2),
               f:Double(), caught, (e:match('InvalidOperationException: late')),
               bad, (e2:match('bad argument #1 %(number expected, got string%)')), c.Y, c == Current(2, 4)
        """;

    private static readonly object?[] Expected =
    [
        "int", "double", "string", "int,int", "fish", true, 5L, "own swim", "nemo swims 2 laps", 6L, false,
        "InvalidOperationException: late", false, "bad argument #1 (number expected, got string)", 4.0, true,
    ];

    [Fact]
    public void ATypeFirstTouchedAfterOtherScriptsBehavesAsOneBoundFirst()
    {
        TypeBinding.Invalidate();
        using (var eager = Exported.NewVm()) Assert.Equal(Expected, eager.DoString(Probe));

        TypeBinding.Invalidate();
        using var late = Exported.NewVm();
        late.DoString("local t = {} for i = 1, 100 do t[i] = tostring(i) end n = #t");
        Assert.Equal(new object?[] { "Shark" }, late.DoString("return Hub.TypeName(Shark)"));
        Assert.Equal(Expected, late.DoString(Probe));
    }

    [Fact]
    public void ATypeFirstTouchedInAMachineMadeAfterARestartBehavesTheSame()
    {
        TypeBinding.Invalidate();
        using (var first = Exported.NewVm()) Assert.Equal(Expected, first.DoString(Probe));
        using var second = Exported.NewVm();
        Assert.Equal(Expected, second.DoString(Probe));
    }

    [Theory]
    // Each chunk touches Calc (or Fish) first in a fresh machine, by a different way in.
    [InlineData("local n = 0 for k in pairs(Calc) do if k == 'Pick' then n = n + 1 end end return n", "1")]
    [InlineData("return typeof(Calc) == typeof(Calc), rawequal(Calc, Calc)", "True True")]
    [InlineData("return Fish('dory', 2).Name", "dory")]
    [InlineData("Calc.Counter = 0 return Calc.Counter", "0")]
    [InlineData("function Calc.Quadruple(x) return x * 4 end return Calc.Quadruple(2), Calc.Add(1, 2)", "8 3")]
    [InlineData("return Calc.NoSuchMember, tostring(Calc):match('^Calc: ') ~= nil", "nil True")]
    public void EveryWayOfTouchingATypeFirstBindsIt(string chunk, string expected)
    {
        lock (typeof(Calc))
        {
            using var vm = Exported.NewVm();
            Assert.Equal(expected, string.Join(" ", vm.DoString(chunk).Select(v => v?.ToString() ?? "nil")));
        }
    }

    [Theory]
    [InlineData("local x = Calc.Add('a', 1)", "Calc.Add: bad argument #1 (number expected, got string)")]
    [InlineData("Calc.Min = 1", "cannot set 'Min' on Calc")]
    [InlineData("local c = Calc()", "attempt to call a table value (global 'Calc')")]
    public void ErrorsOnTheFirstTouchNameTheScriptsLine(string chunk, string expected)
    {
        using var vm = Exported.NewVm();
        vm.DoString("local pad = 1");
        var ex = Assert.Throws<LuaException>(() => vm.DoString("\n" + chunk));
        Assert.Contains("[string \"chunk\"]:2: " + expected, ex.Message);
    }
}
