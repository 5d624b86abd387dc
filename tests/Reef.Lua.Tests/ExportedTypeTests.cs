using Reef.Lua.Tests.Fixtures;

namespace Reef.Lua.Tests;

public class ExportedTypeTests
{
    [Fact]
    public void TypesAreGlobalTablesAndDottedNamesMakeNamespaceTables()
    {
        using var vm = Exported.NewVm();
        var r = vm.DoString("return type(Calc), type(Sea), type(Sea.Deep), Sea.Deep.Fish('deep', 2).Name, FishKind.Minnow");
        Assert.Equal(new object?[] { "table", "table", "table", "deep", 1L }, r);
    }

    [Fact]
    public void TypesAreNamedByTheirTablesOrByTypeofWhereAMemberTakesAType()
    {
        using var vm = Exported.NewVm();
        var r = vm.DoString("return Hub.TypeName(Fish), Hub.TypeName(typeof(Sea.Deep.Fish)), Hub.TypeName(typeof(FishKind)), typeof(Shark) == typeof(Shark)");
        Assert.Equal(new object?[] { "Fish", "Fish", "FishKind", true }, r);
        Assert.Same(typeof(Calc), vm.DoString("return typeof(Calc)")[0]);

        var notAType = Assert.Throws<LuaException>(() => vm.DoString("return typeof({})"));
        Assert.Contains("typeof expects an exported type, got table", notAType.Message);
        var plainTable = Assert.Throws<LuaException>(() => vm.DoString("return Hub.TypeName({})"));
        Assert.Contains("Type", plainTable.Message);
    }

    [Fact]
    public void ArraysReadAndWriteTheirElementsFromZeroAndKnowTheirLength()
    {
        using var vm = Exported.NewVm();
        var r = vm.DoString("""
            local names = Hub.Names('a', 'b', 'c')
            local squares = Hub.Squares(4)
            squares[1] = 10
            return names.Length, names[0], names[2], squares[3], squares[1]
            """);
        Assert.Equal(new object?[] { 3L, "a", "c", 9L, 10L }, r);
        var outside = Assert.Throws<LuaException>(() => vm.DoString("return Hub.Squares(2)[5]"));
        Assert.Contains("IndexOutOfRange", outside.Message);
    }

    [Fact]
    public void CallingTheTypeTableConstructsWithTheMatchingConstructor()
    {
        using var vm = Exported.NewVm();
        var r = vm.DoString("local a, b = Fish(), Fish('nemo', 3) return a.Name, b.Name, b.Size, Point2(3, 4):Length()");
        Assert.Equal(new object?[] { null, "nemo", 3L, 5.0 }, r);
    }

    [Fact]
    public void InstanceFieldsPropertiesAndMethodsReadAndWrite()
    {
        using var vm = Exported.NewVm();
        var fish = new Fish("nemo", 3);
        vm.Global.Set("f", fish);
        var r = vm.DoString("f.Size = 4 f.Name = 'dory' f.Kind = FishKind.Shark local n = f:Grow(2) return n, f.Size, f.Kind");
        Assert.Equal(new object?[] { 6L, 6L, 7L }, r);
        Assert.Equal(("dory", 6, FishKind.Shark), (fish.Name, fish.Size, fish.Kind));
        vm.Global.Set("p", new Point2());
        Assert.Equal(new object?[] { null }, vm.DoString("return p.Missing"));
        var ex = Assert.Throws<LuaException>(() => vm.DoString("p.Missing = 1"));
        Assert.Contains("cannot set 'Missing'", ex.Message);
    }

    [Fact]
    public void StaticFieldsAndPropertiesAreFieldsOfTheTypeTable()
    {
        using var vm = Exported.NewVm();
        lock (typeof(Calc))
        {
            Calc.Counter = 0;
            var r = vm.DoString("Calc.Counter = Calc.Counter + 5 return Calc.Counter, Calc.Min");
            Assert.Equal(new object?[] { 5L, long.MinValue }, r);
            Assert.Equal(5, Calc.Counter);
        }
    }

    [Theory]
    [InlineData("Calc.Pick(1)", "int")]
    [InlineData("Calc.Pick(1.5)", "double")]
    [InlineData("Calc.Pick('1')", "string")]
    [InlineData("Calc.Pick(1, 2)", "int,int")]
    [InlineData("Calc.Pick(Fish())", "fish")]
    [InlineData("Calc.Pick(Shark())", "fish")]
    public void OverloadsAreChosenByCountAndLuaTypes(string call, string expected)
    {
        using var vm = Exported.NewVm();
        // Twice, so the second call goes through the cached choice.
        Assert.Equal(new object?[] { expected, expected }, vm.DoString($"return {call}, {call}"));
    }

    [Fact]
    public void RefAndOutParametersComeBackAsExtraResults()
    {
        using var vm = Exported.NewVm();
        Assert.Equal(new object?[] { true, 5L }, vm.DoString("return Calc.TryHalve(10)"));
        Assert.Equal(new object?[] { 42L }, vm.DoString("return Calc.Twice(21)"));
    }

    [Fact]
    public void OptionalAndParamsParametersMayBeLeftOut()
    {
        using var vm = Exported.NewVm();
        var r = vm.DoString("return Calc.Greet('a'), Calc.Greet('a', 'yo'), Calc.Sum(), Calc.Sum(1, 2, 3)");
        Assert.Equal(new object?[] { "hello a", "yo a", 0L, 6L }, r);
    }

    [Fact]
    public void IndexersTakeTheKeysThatNameNoMember()
    {
        using var vm = Exported.NewVm();
        var fish = new Fish();
        vm.Global.Set("f", fish);
        fish["a"] = 3;
        var r = vm.DoString("f['b'] = 9 f.Size = 1 return f.a, f['b'], f.Size, f.none");
        Assert.Equal(new object?[] { 3L, 9L, 1L, 0L }, r);
        Assert.Equal((9, 0), (fish["b"], fish["Size"]));
    }

    [Fact]
    public void ExtensionMethodsAppearAsMethodsAndTheTypesOwnMethodWins()
    {
        using var vm = Exported.NewVm();
        var r = vm.DoString("local f = Fish('nemo', 3) return f:Swim(), f:Swim(4), f:Double(), Shark():Double()");
        Assert.Equal(new object?[] { "own swim", "nemo swims 4 laps", 6L, 200L }, r);
    }

    [Fact]
    public void DerivedObjectsHaveInheritedMembers()
    {
        using var vm = Exported.NewVm();
        Assert.Equal(new object?[] { "shark", 300L, 101L }, vm.DoString("local s = Shark() return s.Name, s.Teeth, s:Grow(1)"));
    }

    [Fact]
    public void EnumsAreTablesOfIntegersAndConvertForParameters()
    {
        using var vm = Exported.NewVm();
        var r = vm.DoString("return FishKind.Whale, Calc.NextKind(FishKind.Minnow), Calc.NextKind(7) == FishKind.Whale");
        Assert.Equal(new object?[] { -3L, 7L, true }, r);
    }

    [Fact]
    public void ObjectsPrintWithTheirOwnText()
    {
        using var vm = Exported.NewVm();
        Assert.Equal(new object?[] { "Fish nemo", "(1, 2)" }, vm.DoString("return tostring(Fish('nemo', 1)), tostring(Point2(1, 2))"));
    }

    [Theory]
    [InlineData("Min", "return Calc.Min == math.mininteger")]
    [InlineData("Key", "return Calc.Key == 'reef'")]
    [InlineData("Fixed", "return Calc.Fixed == 3")]
    [InlineData("Locked", "return Calc.Locked == 4")]
    public void AssigningAStaticMemberWithoutASetterFailsAndKeepsTheHostsValue(string member, string check)
    {
        using var vm = Exported.NewVm();
        var ex = Assert.Throws<LuaException>(() => vm.DoString($"Calc.{member} = 5"));
        Assert.Contains($"cannot set '{member}' on Calc", ex.Message);
        Assert.Contains("[string \"chunk\"]:1:", ex.Message);
        Assert.Equal(new object?[] { true, null }, vm.DoString(check + ", rawget(Calc, '" + member + "')"));
    }

    [Fact]
    public void ClassTablesAcceptNewScriptFields()
    {
        using var vm = Exported.NewVm();
        Assert.Equal(new object?[] { 12L }, vm.DoString("function Calc.Triple(x) return x * 3 end return Calc.Triple(4)"));
    }
}
