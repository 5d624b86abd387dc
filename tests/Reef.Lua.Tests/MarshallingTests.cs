/*
 * Checks how values cross between C# and Lua in both directions, and which messages a script gets
 * when an argument does not fit. Each test works on a machine of its own from Exported.NewVm and
 * disposes it at the end, so globals such as v or id do not carry over. Values go in through
 * Global.Set, a call or a script literal, and come out through DoString, Call, Invoke, a delegate
 * or Global.Get. One data table serves reads as plain object, where the Lua value alone picks the
 * C# type; the other serves reads that ask for a type.
 */
using Reef.Lua.Tests.Fixtures;

namespace Reef.Lua.Tests;

public class MarshallingTests
{
    /// <summary>C# value, Lua type seen by scripts, a Lua expression equal to it, the value read back as object.</summary>
    public static TheoryData<object?, string, string, object?> UntypedValues => new()
    {
        { null, "nil", "nil", null },
        { true, "boolean", "true", true },
        { false, "boolean", "false", false },
        { long.MaxValue, "number", "math.maxinteger", long.MaxValue },
        { long.MinValue, "number", "math.mininteger", long.MinValue },
        { int.MinValue, "number", "-2147483648", (long)int.MinValue },
        { (byte)255, "number", "255", 255L },
        { double.MaxValue, "number", "1.7976931348623157e308", double.MaxValue },
        { double.Epsilon, "number", "4.9406564584124654e-324", double.Epsilon },
        { -0.5, "number", "-0.5", -0.5 },
        { 2.0, "number", "2.0", 2.0 },
        { ulong.MaxValue, "number", "-1", -1L },
        { "a\0b", "string", "'a\\0b'", "a\0b" },
        { "鱼 ü", "string", "'\\u{9C7C} \\u{FC}'", "鱼 ü" },
        { "", "string", "''", "" },
        { FishKind.Shark, "number", "FishKind.Shark", 7L },
        { FishKind.Whale, "number", "-3", -3L },
    };

    /// <summary>
    /// Read as object, a value has only its Lua form to go by: integers return as long and floats
    /// as double. So (byte)255 comes back as 255L and FishKind.Shark as 7L, while ulong.MaxValue
    /// has the same 64 bits as -1 and returns as -1L.
    /// </summary>
    [Theory]
    [MemberData(nameof(UntypedValues))]
    public void UntypedValuesCrossBothWays(object? value, string luaType, string luaExpr, object? back)
    {
        using var vm = Exported.NewVm();
        // The expression is pasted in twice: compared with v inside Lua, then returned, so that
        // results[2] shows how the script's own literal converts. Lua's == holds 2 and 2.0 equal,
        // so the comparison alone would not tell the two number kinds apart.
        var check = (LuaFunction)vm.DoString(
            $"return function(v) return type(v), v == {luaExpr}, {luaExpr} end")[0]!;
        var results = check.Call(value);
        Assert.Equal(luaType, results[0]);
        Assert.Equal(true, results[1]);
        Assert.Equal(back, results[2]);
        vm.Global.Set("v", value);
        // Here the value that C# sent is itself read back, where results[2] came from the literal.
        Assert.Equal(back, vm.Global.Get<object>("v"));
    }

    /// <summary>
    /// The runtime type of each boxed value becomes T in RoundTrip, so casts and suffixes matter:
    /// (short)-7 tests short, while a bare -7 would test int. The two ulong values lie above
    /// long.MaxValue and are negative when read as signed 64-bit integers.
    /// </summary>
    public static TheoryData<object> TypedValues => new()
    {
        true, int.MaxValue, int.MinValue, long.MaxValue, long.MinValue, ulong.MaxValue, 0xFFFF_FFFF_0000_0001UL,
        float.MaxValue, double.MinValue, double.NegativeInfinity, (short)-7, (ushort)65535, 'Z', (sbyte)-128,
        "a\0b\u00FF鱼", FishKind.Whale, new Point2(1.5f, -2f),
    };

    [Theory]
    [MemberData(nameof(TypedValues))]
    public void TypedValuesSurviveARoundTripThroughLua(object value)
    {
        // The theory holds the value only as object, so the generic method is closed over its
        // runtime type by reflection. Both binding flags are needed to find a private static
        // method; if RoundTrip became public, this lookup would return null.
        var method = typeof(MarshallingTests).GetMethod(nameof(RoundTrip), System.Reflection.BindingFlags.NonPublic |
            System.Reflection.BindingFlags.Static)!.MakeGenericMethod(value.GetType());
        try
        {
            method.Invoke(null, [value]);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            // Invoke wraps whatever RoundTrip throws; throwing the inner exception lets the runner
            // report the failed assertion itself.
            throw e.InnerException;
        }
    }

    /// <summary>
    /// Sends the value by three routes typed as T, namely Invoke, a delegate and a global, and each
    /// must give back an equal value.
    /// </summary>
    private static void RoundTrip<T>(T value)
    {
        using var vm = Exported.NewVm();
        var identity = (LuaFunction)vm.DoString("return function(x) return x end")[0]!;
        Assert.Equal(value, identity.Invoke<T, T>(value));
        Assert.Equal(value, identity.ToDelegate<Func<T, T>>()(value));
        vm.Global.Set("v", value);
        Assert.Equal(value, vm.Global.Get<T>("v"));
    }

    [Fact]
    public void UnsignedIdsKeepAllSixtyFourBitsThroughLuaArithmetic()
    {
        using var vm = Exported.NewVm();
        // This is 2^64 - 2, too large for a signed integer, so Lua holds the same bits as -2.
        // NextId then yields -1, whose bits are those of ulong.MaxValue.
        vm.Global.Set("id", 0xFFFF_FFFF_FFFF_FFFEUL);
        var r = vm.DoString("return Calc.NextId(id), math.type(id), id == -2");
        Assert.Equal(new object?[] { -1L, "integer", true }, r);
        // Asking for ulong restores 2^64 - 2, and adding one reaches ulong.MaxValue without
        // wrapping.
        Assert.Equal(ulong.MaxValue, vm.Global.Get<ulong>("id") + 1);
    }

    /// <summary>
    /// Floats are accepted when they hold a whole number in range; Lua's ^ gives a float even in
    /// 2^31 - 1. NextId(2^63) makes 9223372036854775809, which reads as -9223372036854775807 once
    /// it is a signed Lua integer. TryHalve shows one result because a Lua call that is not last in
    /// a list is cut to one value.
    /// </summary>
    [Theory]
    [InlineData("return Calc.Low(4294967295), Calc.Small(255.0), Calc.Short(-32768), Calc.Letter(65), Calc.NextId(2^63)", "4294967295 255 -32768 65 -9223372036854775807")]
    [InlineData("return Calc.TryHalve(2^31 - 1), Calc.NextKind(-3.0), Calc.NextId(-2)", "False -3 -1")]
    public void WholeNumbersInRangeReachIntegerParameters(string chunk, string expected)
    {
        using var vm = Exported.NewVm();
        Assert.Equal(expected, string.Join(" ", vm.DoString(chunk)));
    }

    /// <summary>
    /// A nil in first place still counts as a result, as select('#') shows with 2. The expected
    /// text "failed " ends in a space because the second result is an empty string, not nil.
    /// </summary>
    [Theory]
    [InlineData("return Calc.Fetch(true)", "nil body")]
    [InlineData("return Calc.Fetch(false)", "failed ")]
    [InlineData("return select('#', Calc.Fetch(true))", "2")]
    [InlineData("return Calc.Measure(2.5)", "2 False m")]
    [InlineData("local f = Calc.Fetch return f(true)", "nil body")]
    public void ValueTuplesComeBackAsSeparateResultsBeforeOutValues(string chunk, string expected)
    {
        using var vm = Exported.NewVm();
        // Nil is spelled out because string.Join prints null as nothing, which would look the same
        // as an empty string.
        Assert.Equal(expected, string.Join(" ", vm.DoString(chunk).Select(v => v?.ToString() ?? "nil")));
    }

    [Fact]
    public void NumbersReachObjectParametersAsLongOrDouble()
    {
        using var vm = Exported.NewVm();
        // An object parameter names no number type, so Lua's own subtype decides: 3 arrives as
        // Int64 and 3.0 as Double.
        var r = vm.DoString("return Calc.Kind(3), Calc.Kind(3.0), Calc.Kind(true), Calc.Kind('s'), Calc.Kind(nil), Calc.Kind({})");
        Assert.Equal(new object?[] { "Int64", "Double", "Boolean", "String", "null", "LuaTable" }, r);
    }

    [Fact]
    public void StringsWithNulAndNonAsciiCrossAsUtf8()
    {
        using var vm = Exported.NewVm();
        // The # operator counts bytes: x, NUL and y take one each and U+9C7C takes three in UTF-8,
        // which makes 6. Byte 255 is not valid UTF-8 on its own, yet it still counts towards
        // Length's result of 2.
        var r = vm.DoString("local s = Calc.Echo('x\\0y\\u{9C7C}') return s, #s, Calc.Length('\\0\\255'), Calc.Bytes('\\1\\2')");
        Assert.Equal("x\0y鱼", r[0]);
        Assert.Equal(6L, r[1]);
        Assert.Equal(2L, r[2]);
        Assert.Equal("\u0001\u0002", r[3]);
    }

    [Fact]
    public void TablesArriveAsHandlesThatReadAndWriteTheSameTable()
    {
        using var vm = Exported.NewVm();
        var t = (LuaTable)vm.DoString("t = { 10, 20, name = 'reef', nested = { x = 1 } } return t")[0]!;
        // Only the sequence 10, 20 counts, as with Lua's #; the string keys name and nested do
        // not.
        Assert.Equal(2, t.Length);
        Assert.Equal(20L, t.Get<long>(2));
        Assert.Equal("reef", t.Get<string>("name"));
        Assert.Equal(1.0, t.Get<LuaTable>("nested")!.Get<double>("x"));
        t.Set("added", 5);
        Assert.Equal(new object?[] { 5L }, vm.DoString("return t.added"));
        Assert.Equal(t, vm.Global.Get<LuaTable>("t"));
        // Two sequence items, name, nested and the key added from C# make five.
        Assert.Equal(5, t.Pairs().Count);
    }

    [Fact]
    public void AMetatableOfAnotherMachineIsRefusedAndLeavesTheStackAsItWas()
    {
        using var vm = Exported.NewVm();
        using var other = Exported.NewVm();
        using var t = vm.NewTable();
        using var foreign = other.NewTable();
        // The height is taken once both tables exist, so only the refused call can change it
        // before the second reading.
        int top = Interop.LuaNative.lua_gettop(vm.State);
        Assert.Throws<InvalidOperationException>(() => t.SetMetaTable(foreign));
        Assert.Equal(top, Interop.LuaNative.lua_gettop(vm.State));
        Assert.Null(t.GetMetaTable());
    }

    [Fact]
    public void ObjectsKeepTheirIdentityAcrossPushes()
    {
        using var vm = Exported.NewVm();
        var fish = new Fish("nemo", 1);
        vm.Global.Set("a", fish);
        vm.Global.Set("b", fish);
        // Same name and size but another object: a == c must be false, so equal contents do not
        // make two fish equal.
        vm.Global.Set("c", new Fish("nemo", 1));
        Assert.Equal(new object?[] { true, true, false }, vm.DoString("return a == b, rawequal(a, b), a == c"));
        Assert.Same(fish, vm.Global.Get<Fish>("b"));
        var f = (LuaFunction)vm.DoString("return function(x) return x end")[0]!;
        Assert.Same(fish, f.Invoke<Fish, Fish>(fish));
    }

    [Fact]
    public void ValueTypesTravelByCopy()
    {
        using var vm = Exported.NewVm();
        var p = new Point2(1, 2);
        vm.Global.Set("p", p);
        vm.Global.Set("q", p);
        // The write changes the value behind the global p only. The global q was set separately
        // and keeps 1, which also makes p == q false, and Swap receives the changed p, so its Y is
        // 10.
        var r = vm.DoString("p.X = 10 return p.X, q.X, p == q, Calc.Swap(p).Y, Point2().X");
        Assert.Equal(new object?[] { 10.0, 1.0, false, 10.0, 0.0 }, r);
        Assert.Equal(1, p.X);
        Assert.Equal(10, vm.Global.Get<Point2>("p").X);
    }

    /// <summary>
    /// The calls store their result in a local first, so none is a tail call, in which Lua may give
    /// up the caller's stack entry and the position checked below. A fraction is reported before
    /// any range; 2^32 + 2 is whole but must be refused, not cut to its low 32 bits, which would
    /// give 2. Self counts as argument 1, so Grow(0.5) and the write to Size report argument 2.
    /// </summary>
    [Theory]
    [InlineData("local r = Calc.Add('x', 1) return r", "bad argument #1 (number expected, got string)")]
    [InlineData("local r = Calc.Swap(Fish()) return r", "bad argument #1 (Point2 expected, got userdata)")]
    [InlineData("local grow = Fish().Grow local r = grow(3, 1) return r", "bad self (Fish expected, got integer")]
    [InlineData("local r = Calc.Pick(true) return r", "no overload takes these 1 argument(s) (boolean)")]
    [InlineData("local r = Calc.TryHalve(1.5) return r", "bad argument #1 (number has no integer representation)")]
    [InlineData("local r = Calc.Twice(0.5) return r", "bad argument #1 (number has no integer representation)")]
    [InlineData("local r = Calc.TryHalve(2^32 + 2) return r", "bad argument #1 (value out of range for Int32)")]
    [InlineData("local r = Calc.Low(4294967296) return r", "bad argument #1 (value out of range for UInt32)")]
    [InlineData("local r = Calc.Low(-1) return r", "bad argument #1 (value out of range for UInt32)")]
    [InlineData("local r = Calc.Small(256) return r", "bad argument #1 (value out of range for Byte)")]
    [InlineData("local r = Calc.Short(-32769) return r", "bad argument #1 (value out of range for Int16)")]
    [InlineData("local r = Calc.Letter(65536) return r", "bad argument #1 (value out of range for Char)")]
    [InlineData("local r = Calc.NextKind(2.5) return r", "bad argument #1 (number has no integer representation)")]
    [InlineData("local r = Calc.NextKind(2^31) return r", "bad argument #1 (value out of range for Int32)")]
    [InlineData("local r = Calc.NextId(1.5) return r", "bad argument #1 (number has no integer representation)")]
    [InlineData("local r = Calc.NextId(2^64) return r", "bad argument #1 (value out of range for UInt64)")]
    [InlineData("local r = Calc.Sum(1, 2.5) return r", "bad argument #2 (number has no integer representation)")]
    [InlineData("local r = Fish():Grow(0.5) return r", "bad argument #2 (number has no integer representation)")]
    [InlineData("local f = Fish() f.Size = 1.5 return f", "bad argument #2 (number has no integer representation)")]
    public void WrongArgumentsGiveReadableLuaErrors(string chunk, string expected)
    {
        using var vm = Exported.NewVm();
        var ex = Assert.Throws<LuaException>(() => vm.DoString(chunk));
        Assert.Contains(expected, ex.Message);
        Assert.Contains("[string \"chunk\"]:1:", ex.Message);
    }
}
