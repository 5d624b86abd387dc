/*
 * Covers C# structs that scripts hold as userdata: changing them through methods, indexers and
 * fields, operators, equality, and copying at each crossing. Several theories hand a chunk to Run
 * and compare its results as text; the tests that need an error message or the C# value drive a
 * machine themselves. Number fields have two ways in, InlineFieldCallable and BodyCallable. One
 * test pins which field gets which, and others check that values and errors come out as the
 * accessor would give them.
 */
using Reef.Lua.Tests.Fixtures;

namespace Reef.Lua.Tests;

public class ValueTypeTests
{
    /// <summary>A chunk run on a fresh machine and the values it returns, joined with spaces.</summary>
    private static string Run(string chunk)
    {
        using var vm = Exported.NewVm();
        // The text is built in full before the machine is disposed. Nil is written as a word,
        // since Join would print null as nothing.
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

    /// <summary>
    /// The struct may stand on either side of a number, as in c * 2 and 3 * c. An operator gives a
    /// new value: after b = a + a, a.X is still 1.
    /// </summary>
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

    /// <summary>
    /// The == operator compares type and contents, so Point2(1, 2) and Current(1, 2) differ.
    /// Identity returns a second userdata with the same contents, which is why rawequal is false
    /// while == is true.
    /// </summary>
    [Theory]
    [InlineData("return Current(1, 2) == Current(1, 2)", "True")]
    [InlineData("return Current(1, 2) ~= Current(1, 2)", "False")]
    [InlineData("return Current(1, 2) == Current(1, 3)", "False")]
    [InlineData("return Point2(1, 2) == Point2(1, 2), Point2(1, 2) == Current(1, 2)", "True False")]
    [InlineData("local c = Current(1, 2) local d = Calc.Identity(c) return c == d, rawequal(c, d)", "True False")]
    public void EqualityComparesValues(string chunk, string expected) => Assert.Equal(expected, Run(chunk));

    /// <summary>
    /// The two messages differ in kind: the addition can name the argument that does not fit, while
    /// multiplication, which takes the number on either side, reports that no overload matches and
    /// lists the kinds given.
    /// </summary>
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
        // Calc.Kept is static, so it is shared across tests. The lock must cover both the chunk
        // and the last check, and holds off only code that takes the same lock.
        lock (typeof(Calc))
        {
            // Keep stores a copy holding 1 and 2, so v.X = 99 does not reach it. Reading Calc.Kept
            // gives the script another copy, so kept.Y = 42 does not reach it either.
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

    /// <summary>
    /// The number written must differ from the field's first value, or the check that the C#
    /// original is unchanged would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(FieldWrites))]
    public void FieldWritesFromLuaChangeLuasCopyOnly(object value, string field, double written)
    {
        using var vm = Exported.NewVm();
        vm.Global.Set("v", value);
        vm.Global.Set("w", value);
        // The invariant culture keeps the decimal point; under a culture with a decimal comma,
        // 7.25 would become 7,25 and break the chunk.
        vm.DoString($"v.{field} = {written.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var fieldInfo = value.GetType().GetField(field)!;
        var changed = vm.Global.Get<object>("v")!;
        // The field is a float and xUnit compares boxed values here, so the double must be cast
        // first.
        Assert.Equal((float)written, fieldInfo.GetValue(changed));
        Assert.NotEqual((float)written, fieldInfo.GetValue(value));
        Assert.Equal(value, vm.Global.Get<object>("w"));
        Assert.Equal(new object?[] { false }, vm.DoString("return rawequal(v, w)"));
    }
    /// <summary>
    /// Weight keeps 0.1 exactly as Lua has it, while Size is single precision and reads back as
    /// 0.10000000149011612. The chunks return math.type where it matters, because .NET prints the
    /// float 3.0 as "3", just like an integer.
    /// </summary>
    [Theory]
    // Plain numbers take the field's native entry; a float with an integer value and numeric text take the
    // accessor's own reading, and give what it gives.
    [InlineData("local t = Tally() t.Count = 7 return t.Count, math.type(t.Count)", "7 integer")]
    [InlineData("local t = Tally() t.Count = -2147483648 return t.Count", "-2147483648")]
    [InlineData("local t = Tally() t.Count = 2.0 return t.Count", "2")]
    [InlineData("local t = Tally() t.Count = '12' return t.Count", "12")]
    [InlineData("local t = Tally() t.Weight = 0.1 return t.Weight == 0.1", "True")]
    [InlineData("local t = Tally() t.Weight = 3 return t.Weight, math.type(t.Weight)", "3 float")]
    [InlineData("local t = Tally() t.Size = 0.1 return t.Size == 0.1, t.Size == 0.10000000149011612", "False True")]
    [InlineData("local t = Tally() t.Size = '2.5' return t.Size", "2.5")]
    // Each read is a copy: writing a field of one leaves the other as it was.
    [InlineData("local t = Tally() t.Size = 1 local u = Calc.Identity(t) u.Size = 2 return t.Size, u.Size", "1 2")]
    // A name that is both a field and an extension method stays the method's, on values as on objects.
    [InlineData("local t = Tally() return type(t.Shadowed), t:Shadowed()", "function the method")]
    public void NumberFieldsReadAndWriteAsTheirAccessorsDo(string chunk, string expected) =>
        Assert.Equal(expected, Run(chunk));

    [Fact]
    public void NumberFieldsOfBlittableValuesTakeTheNativeEntryAndOthersTheAccessor()
    {
        // Finds the callable bound to a field's getter or setter and returns its runtime type,
        // which tells the native entry from the accessor.
        static Type Kind(Type type, string field, bool setter)
        {
            var b = Binding.TypeBinding.For(type);
            return Binding.LuaCallables.Get((setter ? b.Setters : b.Getters)[field])!.GetType();
        }
        Assert.Equal(typeof(Binding.InlineFieldCallable), Kind(typeof(Tally), "Count", setter: false));
        Assert.Equal(typeof(Binding.InlineFieldCallable), Kind(typeof(Tally), "Weight", setter: true));
        Assert.Equal(typeof(Binding.InlineFieldCallable), Kind(typeof(Point2), "X", setter: true));
        // A bool makes the layout differ between managed and marshalled, so no field of such a struct is native.
        Assert.Equal(typeof(Binding.BodyCallable), Kind(typeof(Flagged), "Size", setter: false));
        Assert.Equal(typeof(Binding.BodyCallable), Kind(typeof(Fish), "Size", setter: false));
    }

    /// <summary>
    /// The bool is what this struct is for: without it only a float would remain, and the test
    /// above would lose its example of a layout that differs.
    /// </summary>
    public struct Flagged
    {
        public float Size;
        public bool On;
    }

    /// <summary>
    /// Taking __index and __newindex from Tally's metatable lets a script pass a self of another
    /// type, such as Point2 or io.stdout, which must be refused by name. The overflow is tried both
    /// as an integer, 1 &lt;&lt; 40, and as a float, 2^40. Self is argument 1 and the written value
    /// argument 2.
    /// </summary>
    [Theory]
    [InlineData("local t = Tally() t.Count = 2.5", "Tally.Count=: bad argument #2 (number has no integer representation)")]
    [InlineData("local t = Tally() t.Count = 1 << 40", "Tally.Count=: bad argument #2 (value out of range for Int32)")]
    [InlineData("local t = Tally() t.Count = 2^40", "Tally.Count=: bad argument #2 (value out of range for Int32)")]
    [InlineData("local t = Tally() t.Size = 'abc'", "Tally.Size=: bad argument #2 (number expected, got string)")]
    [InlineData("local t = Tally() t.Weight = {}", "Tally.Weight=: bad argument #2 (number expected, got table)")]
    [InlineData("getmetatable(Tally()).__index(Point2(1, 2), 'Size')", "Tally.Size: bad argument #1 (Tally expected, got userdata)")]
    [InlineData("getmetatable(Tally()).__newindex(Point2(1, 2), 'Size', 1)", "Tally.Size=: bad argument #1 (Tally expected, got userdata)")]
    [InlineData("getmetatable(Tally()).__index(io.stdout, 'Count')", "Tally.Count: bad argument #1 (Tally expected, got userdata)")]
    public void NumberFieldErrorsAreTheAccessorsOwn(string chunk, string expected)
    {
        using var vm = Exported.NewVm();
        var ex = Assert.Throws<LuaException>(() => vm.DoString(chunk));
        // The position and the member name are matched as one string, so nothing may come between
        // them; a trailing = in the name marks a write.
        Assert.Contains("[string \"chunk\"]:1: " + expected, ex.Message);
    }

    [Fact]
    public void AValueKeepsTheUserValueAScriptGivesIt()
    {
        using var vm = Exported.NewVm();
        // The table is tied to one userdata and not to the struct's contents, so the copy that
        // Identity returns has none.
        var r = vm.DoString("""
            local v, t = Point2(1, 2), { tag = "mine" }
            setuservalue(v, t)
            local copy = Calc.Identity(v)
            return rawequal(getuservalue(v), t), getuservalue(copy) == nil, getuservalue(Point2(0, 0)) == nil
            """);
        Assert.Equal(new object?[] { true, true, true }, r);
    }
}
