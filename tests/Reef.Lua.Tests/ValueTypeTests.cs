using Reef.Lua.Tests.Fixtures;

namespace Reef.Lua.Tests;

public class ValueTypeTests
{
    /// <summary>A chunk run on a fresh machine and the values it returns, joined with spaces.</summary>
    private static string Run(string chunk)
    {
        using var vm = Exported.NewVm();
        return string.Join(" ", vm.DoString(chunk).Select(v => v?.ToString() ?? "nil"));
    }

    [Theory]
    // Members that change the value change the script's value, as field assignment does.
    [InlineData("local c = Current(1, 2) c:Scale(3) return c.X, c.Y", "3 6")]
    [InlineData("local c = Current(1, 2) c[0] = 9 c[1] = 8 return c.X, c.Y, c[0]", "9 8 9")]
    [InlineData("local c = Current(1, 2) c.X = 5 return c:Sum()", "7")]
    // The userdata a script holds is its own value: a copy given out earlier does not follow.
    [InlineData("local c = Current(1, 2) local d = Calc.Identity(c) c:Scale(2) return c.X, d.X", "2 1")]
    public void MembersThatChangeAValueChangeTheScriptsValue(string chunk, string expected) =>
        Assert.Equal(expected, Run(chunk));

    [Theory]
    [InlineData("local c = Current(1, 2) + Current(10, 20) return c.X, c.Y", "11 22")]
    [InlineData("local c = Current(5, 7) - Current(1, 2) return c.X, c.Y", "4 5")]
    [InlineData("local c = Current(1, 2) * 2 return c.X, c.Y", "2 4")]
    [InlineData("local c = 3 * Current(1, 2) return c.X, c.Y", "3 6")]
    [InlineData("local c = Current(4, 8) / 4 return c.X, c.Y", "1 2")]
    [InlineData("local c = -Current(1, -2) return c.X, c.Y", "-1 2")]
    [InlineData("local a = Current(1, 2) local b = a + a return a.X, b.X", "1 2")]
    public void OperatorsOfTheTypeWorkEitherWayRound(string chunk, string expected) =>
        Assert.Equal(expected, Run(chunk));

    [Theory]
    [InlineData("return Current(1, 2) == Current(1, 2)", "True")]
    [InlineData("return Current(1, 2) ~= Current(1, 2)", "False")]
    [InlineData("return Current(1, 2) == Current(1, 3)", "False")]
    [InlineData("return Point2(1, 2) == Point2(1, 2), Point2(1, 2) == Current(1, 2)", "True False")]
    [InlineData("local c = Current(1, 2) local d = Calc.Identity(c) return c == d, rawequal(c, d)", "True False")]
    public void EqualityComparesValues(string chunk, string expected) => Assert.Equal(expected, Run(chunk));

    [Theory]
    [InlineData("return Current(1, 2) + 1", "Current.op_Addition: bad argument #2 (Current expected, got integer)")]
    [InlineData("return Current(1, 2) * 'x'", "Current.op_Multiply: no overload takes these 2 argument(s) (userdata, string)")]
    public void OperandsOfTheWrongKindGiveLuaErrors(string chunk, string expected)
    {
        using var vm = Exported.NewVm();
        var ex = Assert.Throws<LuaException>(() => vm.DoString(chunk));
        Assert.Contains(expected, ex.Message);
        Assert.Contains("[string \"chunk\"]:1:", ex.Message);
    }

    [Fact]
    public void AValueTypeGivenToAnObjectParameterIsCopiedAtTheCrossing()
    {
        using var vm = Exported.NewVm();
        lock (typeof(Calc))
        {
            var r = vm.DoString("""
                local v = Point2(1, 2)
                Calc.Keep(v)
                v.X = 99
                local kept = Calc.Kept
                kept.Y = 42
                return Calc.Kept.X, Calc.Kept.Y, v.Y, kept.X
                """);
            Assert.Equal(new object?[] { 1.0, 2.0, 2.0, 1.0 }, r);
            Assert.Equal(new Point2(1, 2), Calc.Kept);
        }
    }

    /// <summary>A C# value, a field a script writes, and the number it writes.</summary>
    public static TheoryData<object, string, double> FieldWrites => new()
    {
        { new Point2(1.5f, -2f), "X", 7.25 },
        { new Current(3, 4), "Y", -1 },
    };

    [Theory]
    [MemberData(nameof(FieldWrites))]
    public void FieldWritesFromLuaChangeLuasCopyOnly(object value, string field, double written)
    {
        using var vm = Exported.NewVm();
        vm.Global.Set("v", value);
        vm.Global.Set("w", value);
        vm.DoString($"v.{field} = {written.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var fieldInfo = value.GetType().GetField(field)!;
        var changed = vm.Global.Get<object>("v")!;
        Assert.Equal((float)written, fieldInfo.GetValue(changed));
        Assert.NotEqual((float)written, fieldInfo.GetValue(value));
        Assert.Equal(value, vm.Global.Get<object>("w"));
        Assert.Equal(new object?[] { false }, vm.DoString("return rawequal(v, w)"));
    }
}
