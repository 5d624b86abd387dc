using System.Text;
using Reef.Lua.Tests.Fixtures;

namespace Reef.Lua.Tests;

public class ForeignTypeTests
{
    [Fact]
    public void LibraryObjectsThatAreNotExportedStillShowTheirPublicMembers()
    {
        using var vm = Exported.NewVm();
        vm.Global.Set("list", new List<int> { 4, 5 });
        vm.Global.Set("map", new Dictionary<string, int> { ["a"] = 1 });
        vm.Global.Set("arr", new[] { 7, 8, 9 });
        vm.Global.Set("sb", new StringBuilder("reef"));
        vm.Global.Set("type", typeof(Fish));
        vm.Global.Set("err", new InvalidOperationException("gone"));
        var r = vm.DoString(
            "list:Add(6) local ok, v = map:TryGetValue('a') sb:Append('!') " +
            "return list.Count, list[2], v, arr.Length, arr:GetValue(1), sb:ToString(), type.Name, err.Message");
        Assert.Equal(new object?[] { 3L, 6L, 1L, 3L, 8L, "reef!", "Fish", "gone" }, r);
    }

    [Fact]
    public void TablesConvertToArrayParameters()
    {
        using var vm = Exported.NewVm();
        Assert.Equal(new object?[] { "a+b+3" }, vm.DoString("return Calc.JoinAll({ 'a', 'b', 3 })"));
        var ex = Assert.Throws<LuaException>(() => vm.DoString("return Calc.JoinAll({ 'a', {} })"));
        Assert.Contains("string expected, got table", ex.Message);
    }
}
