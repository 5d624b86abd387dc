/*
 * Exercises the userdata that stand for C# objects in scripts: null checks on destroyed objects,
 * tables tied to an object, release after collection, and userdata of other origin. Scripts reach
 * these through the globals isnull, getuservalue and setuservalue. Two tests call collectgarbage
 * themselves, because the release they look for happens when Lua finalizes a userdata.
 */
using Reef.Lua.Tests.Fixtures;

namespace Reef.Lua.Tests;

public class ObjectTests
{
    [Fact]
    public void IsNullIsTrueForNilAndDestroyedEngineObjects()
    {
        using var vm = Exported.NewVm();
        var fish = new Fish();
        vm.Global.Set("f", fish);
        Assert.Equal(new object?[] { true, false, false, false }, vm.DoString("return isnull(nil), isnull(f), isnull(0), isnull({})"));
        // Only the C# flag changes. Lua still holds the same userdata, so f ~= nil stays true
        // while isnull(f) turns true.
        fish.IsDestroyed = true;
        Assert.Equal(new object?[] { true, true }, vm.DoString("return isnull(f), f ~= nil"));
    }

    [Fact]
    public void UserValueTiesATableToTheObjectsUserdata()
    {
        using var vm = Exported.NewVm();
        var fish = new Fish("nemo", 1);
        var table = (LuaTable)vm.DoString("return { score = 10 }")[0]!;
        // As the host does it: read the operation from the globals and call it with the object and the table.
        var setUserValue = vm.Global.Get<LuaFunction>("setuservalue")!;
        setUserValue.Call(fish, table);
        // The table now points back at its own fish, and t.self == f shows that both paths lead to
        // the same object.
        table.Set("self", fish);
        vm.Global.Set("f", fish);
        var r = vm.DoString("local t = getuservalue(f) return t.score, t.self == f, getuservalue(Fish()) == nil");
        Assert.Equal(new object?[] { 10L, true, true }, r);
    }

    [Fact]
    public void SetUserValueRefusesValuesThatAreNotObjects()
    {
        using var vm = Exported.NewVm();
        var ex = Assert.Throws<LuaException>(() => vm.DoString("setuservalue({}, {})"));
        Assert.Contains("object expected, got table", ex.Message);
    }

    [Fact]
    public void ObjectsAreLetGoWhenLuaDropsTheirUserdata()
    {
        using var vm = Exported.NewVm();
        int before = vm.LiveObjectCount;
        var fish = new Fish("kept", 1);
        vm.Global.Set("f", fish);
        vm.DoString("local t = {} for i = 1, 100 do t[i] = Fish() end");
        // The collector may already have taken some of the 100 loop objects, so only the one held
        // by the global f is sure to count.
        Assert.True(vm.LiveObjectCount >= before + 1);
        vm.DoString("f = nil collectgarbage() collectgarbage()");
        Assert.Equal(before, vm.LiveObjectCount);
        // The C# object outlives its userdata, and pushing it again must give a working one.
        vm.Global.Set("f", fish);
        Assert.Equal(new object?[] { "kept" }, vm.DoString("return f.Name"));
    }

    [Fact]
    public void ForeignUserdataIsNeverTakenForAnObject()
    {
        using var vm = Exported.NewVm();
        // The pcall turns the refusal by getuservalue into a first result of false; isnull answers
        // false without raising.
        var r = vm.DoString("return isnull(io.stdout), pcall(getuservalue, io.stdout)");
        Assert.Equal(false, r[0]);
        Assert.Equal(false, r[1]);
    }

    [Fact]
    public void AUserdataFinalizedBeforeItsHolderNeverStandsForAnotherObject()
    {
        using var vm = Exported.NewVm();
        // The fish's userdata gets its finalizer after the holder does, so it is finalized first; the holder's
        // finalizer still sees it, and makes a new object that would take the slot it gave back.
        var r = vm.DoString("""
            local holder = setmetatable({}, { __gc = function(h)
              local other = Fish('other', 2)
              seenNull = isnull(h.fish)
              local ok, name = pcall(function() return h.fish.Name end)
              seenName = ok and name or 'released'
            end })
            holder.fish = Fish('first', 1)
            holder = nil
            collectgarbage() collectgarbage()
            return seenNull, seenName
            """);
        // Had the finalized userdata been taken for the new object, these would read false and
        // 'other'.
        Assert.Equal(new object?[] { true, "released" }, r);
    }
}
