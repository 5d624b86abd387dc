using System.Text;
using Reef.Lua.Tests.Fixtures;

namespace Reef.Lua.Tests;

public class LoaderTests
{
    /// <summary>A host-style loader: a method on an object, rewriting dots to slashes as the host's loaders do.</summary>
    private sealed class ChunkStore
    {
        public Dictionary<string, string> Chunks { get; } = [];

        public List<string> Asked { get; } = [];

        public byte[]? Load(ref string fileName)
        {
            Asked.Add(fileName);
            fileName = fileName.Replace('.', '/');
            return Chunks.TryGetValue(fileName, out var text) ? Encoding.UTF8.GetBytes(text) : null;
        }
    }

    [Fact]
    public void RequireFindsAChunkThroughALoaderUnderTheRewrittenName()
    {
        using var vm = Exported.NewVm();
        var store = new ChunkStore();
        store.Chunks["game/main"] = "local name, path = ... return { name = name, path = path, where = debug.getinfo(1, 'S').source }";
        vm.AddLoader(store.Load);
        var r = vm.DoString("local m = require('game.main') return m.name, m.path, m.where, require('game.main') == m");
        Assert.Equal(new object?[] { "game.main", "game/main", "@game/main", true }, r);
        Assert.Equal(["game.main"], store.Asked);
    }

    [Fact]
    public void LoadersSitAfterThePreloadSearcherInTheOrderAdded()
    {
        using var vm = Exported.NewVm();
        var first = new ChunkStore();
        var second = new ChunkStore();
        first.Chunks["m"] = "return 'first'";
        second.Chunks["m"] = "return 'second'";
        second.Chunks["only2"] = "return 'second only'";
        vm.AddLoader(first.Load);
        vm.AddLoader(second.Load);
        var r = vm.DoString("package.preload.pre = function() return 'preloaded' end " +
                            "return require('m'), require('only2'), require('pre'), #package.searchers");
        // The preload searcher, then the two loaders: nothing else serves require.
        Assert.Equal(new object?[] { "first", "second only", "preloaded", 3L }, r);
        Assert.DoesNotContain("pre", first.Asked);
    }

    [Fact]
    public void LoadersAreRemovedByEqualityOfTheDelegate()
    {
        using var vm = Exported.NewVm();
        var store = new ChunkStore();
        store.Chunks["a"] = "return 1";
        vm.AddLoader(store.Load);
        // A delegate made anew for the same method and target finds the installed loader.
        Assert.True(vm.RemoveLoader(new CustomLoader(store.Load)));
        Assert.False(vm.RemoveLoader(store.Load));
        Assert.False(vm.RemoveLoader(new ChunkStore().Load));
        var ex = Assert.Throws<LuaException>(() => vm.DoString("require('a')"));
        Assert.Contains("module 'a' not found", ex.Message);
        Assert.Equal(new object?[] { 1L }, vm.DoString("return #package.searchers"));
    }

    [Fact]
    public void ALoaderErrorOrABrokenChunkFailsTheRequireReadably()
    {
        using var vm = Exported.NewVm();
        var store = new ChunkStore();
        store.Chunks["broken"] = "return +";
        vm.AddLoader(store.Load);
        vm.AddLoader((ref string name) => name == "boom" ? throw new IOException("disk gone") : null);
        var ex = Assert.Throws<LuaException>(() => vm.DoString("require('broken')"));
        Assert.Contains("broken:1:", ex.Message);
        ex = Assert.Throws<LuaException>(() => vm.DoString("require('boom')"));
        Assert.Contains("System.IO.IOException: disk gone", ex.Message);
        Assert.IsType<IOException>(ex.InnerException);
    }

    [Fact]
    public void ChunkRunsInAnEnvironmentTableWhoseIndexIsTheGlobals()
    {
        using var vm = Exported.NewVm();
        var env = vm.NewTable();
        var meta = vm.NewTable();
        meta.Set("__index", vm.Global);
        env.SetMetaTable(meta);
        meta.Dispose();
        env.Set("CommandLine", "{\"a\":1}");
        vm.DoString("shared = 'global'");
        var r = vm.DoString("local x = shared .. '!' mine = 5 function main(v) return v + mine end return x, CommandLine", "main", env);
        Assert.Equal(new object?[] { "global!", "{\"a\":1}" }, r);
        Assert.Equal(5L, env.RawGet<long>("mine"));
        Assert.Null(vm.Global.Get<object>("mine"));
        Assert.Equal(7L, env.Get<LuaFunction>("main")!.Invoke<long, long>(2));
        // Ordinary look-up goes through the metatable to the globals.
        Assert.Equal("global", env.Get<string>("shared"));
        Assert.Null(env.RawGet<string>("shared"));
    }

    [Fact]
    public void ModuleSettingAGlobalMainIsFoundThroughTheEnvironment()
    {
        using var vm = Exported.NewVm();
        var store = new ChunkStore();
        store.Chunks["brelk/main"] = "function main(p) return 'main got ' .. p end";
        vm.AddLoader(store.Load);
        var env = vm.NewTable();
        var meta = vm.NewTable();
        meta.Set("__index", vm.Global);
        env.SetMetaTable(meta);
        vm.DoString("require 'brelk.main'", "main", env);
        Assert.Null(env.RawGet<LuaFunction>("main"));
        Assert.Equal("main got x", env.Get<LuaFunction>("main")!.Invoke<string, string>("x"));
    }

    [Theory]
    [InlineData("return load(string.dump(function() return 1 end))", "binary")]
    [InlineData("return package.loadlib", null)]
    public void BinaryChunksAndNativeLibrariesAreOutOfReach(string chunk, string? message)
    {
        using var vm = Exported.NewVm();
        var r = vm.DoString(chunk);
        Assert.Null(r[0]);
        if (message is not null) Assert.Contains(message, (string)r[1]!);
    }

    [Fact]
    public void ThePathsAreEmptyStringsThatPureLuaLibrariesCanStillExtend()
    {
        using var vm = Exported.NewVm();
        var r = vm.DoString("""
            local path, cpath = package.path, package.cpath
            package.path = package.path .. ';./lib/?.lua'
            package.cpath = package.cpath .. ';x'
            return path, cpath, package.path, #package.searchers
            """);
        Assert.Equal(new object?[] { "", "", ";./lib/?.lua", 1L }, r);
    }

    [Fact]
    public void ALoaderReturningABinaryChunkIsRefused()
    {
        using var vm = Exported.NewVm();
        var dumped = (string)vm.DoString("return string.dump(function() return 1 end)")[0]!;
        vm.AddLoader((ref string _) => Encoding.Latin1.GetBytes(dumped));
        var ex = Assert.Throws<LuaException>(() => vm.DoString("require('bin')"));
        Assert.Contains("attempt to load a binary chunk", ex.Message);
    }

    [Fact]
    public void RequireNeverReadsFilesEvenWhereThePackagePathPointsAtThem()
    {
        string dir = Path.Combine(Path.GetTempPath(), "reef-lua-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "plain.lua"), "return 'from file'");
            using var vm = Exported.NewVm();
            vm.Global.Get<LuaTable>("package")!.Set("path", dir + "/?.lua");
            var ex = Assert.Throws<LuaException>(() => vm.DoString("local m = require('plain') return m"));
            Assert.Contains("module 'plain' not found:\n\tno field package.preload['plain']\nstack traceback", ex.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void RequireAndTheLoaderListDoNotDependOnTheGlobalPackage()
    {
        using var vm = Exported.NewVm();
        var store = new ChunkStore();
        store.Chunks["m"] = "return 'served'";
        vm.AddLoader(store.Load);
        var r = vm.DoString("""
            local saved = package
            package.path = {}
            package.searchpath = nil
            package = nil
            local m = require('m')
            local ok, e = pcall(require, 'absent')
            package = 3
            return m, tostring(ok), e:match('^[^\n]*')
            """);
        Assert.Equal(new object?[] { "served", "false", "module 'absent' not found:" }, r);

        var second = new ChunkStore();
        second.Chunks["n"] = "return 'second'";
        vm.AddLoader(second.Load);
        Assert.Equal(new object?[] { "second" }, vm.DoString("return (require('n'))"));
        Assert.True(vm.RemoveLoader(store.Load));
        Assert.True(vm.RemoveLoader(second.Load));
    }

    [Theory]
    [InlineData("package = nil")]
    [InlineData("package = 42")]
    [InlineData("package.searchers = 3")]
    [InlineData("package.searchers = nil package = nil")]
    public void AScriptThatReplacesPackageCannotBreakAddingOrRemovingLoaders(string script)
    {
        var vm = Exported.NewVm();
        var store = new ChunkStore();
        vm.AddLoader(store.Load);
        vm.DoString(script);

        vm.AddLoader(new ChunkStore().Load);
        Assert.True(vm.RemoveLoader(store.Load));
        vm.Dispose();

        Assert.True(vm.IsDisposed);
    }
}
