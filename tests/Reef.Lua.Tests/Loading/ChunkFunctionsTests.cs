using Reef.Lua.Tests.Fixtures;
using Reef.Lua.Tests.Support;

namespace Reef.Lua.Tests.Loading;

/// <summary>
/// <c>load</c>, <c>loadfile</c> and <c>dofile</c> give what the language's own give for text chunks (checked
/// against a bare state of the same library), look like library functions, and never load a binary chunk.
/// </summary>
public sealed class ChunkFunctionsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "reef-chunks-" + Guid.NewGuid().ToString("N"));

    public ChunkFunctionsTests()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "x.lua"), "return y or 'x ran'");
        File.WriteAllText(Path.Combine(dir, "shebang.lua"), "#!/usr/bin/lua\nreturn 'after the first line'");
        File.WriteAllText(Path.Combine(dir, "multi.lua"), "return 'a', 'b', ...");
        File.WriteAllText(Path.Combine(dir, "err.lua"), "\nerror('in file')");
        File.WriteAllText(Path.Combine(dir, "obj.lua"), "error(setmetatable({}, { __tostring = function() return 'an object' end }))");
        File.WriteAllText(Path.Combine(dir, "bad.lua"), "return +");
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string> SameAsTheLanguage => new()
    {
        // mode
        "local f, e = load('return 1', 'x', 'b') return tostring(f), e",
        "local f, e = load('return 1', 'x', '') return tostring(f), e",
        "local f, e = load('return 1', 'x', 1) return tostring(f), e",
        "return tostring(load('return 1', 'x', 'tb')()), tostring(load('return 2', 'x', 't')())",
        "local ok, e = pcall(load, 'return 1', 'x', {}) return tostring(ok), e",
        "local ok, e = pcall(load, 'return 1', {}) return tostring(ok), e",
        // argument errors: the name the call used, the caller's position
        "local ok, e = pcall(load, nil) return tostring(ok), e",
        "local ok, e = pcall(load) return tostring(ok), e",
        "local ok, e = pcall(function()\n return load({})\n end) return tostring(ok), e",
        "local l = load local ok, e = pcall(function() return l(true) end) return tostring(ok), e",
        "local t = { f = load } local ok, e = pcall(function() return t.f(true) end) return tostring(ok), e",
        "local t = { f = load } local ok, e = pcall(function() return t:f() end) return tostring(ok), e",
        "local ok, e = pcall(load, setmetatable({}, { __name = 'Named' })) return tostring(ok), e",
        "local ok, e = xpcall(load, debug.traceback, nil) return tostring(ok), (e:match('^[^\\n]*'))",
        // chunk names and compile errors
        "return load('return ...', '=name')('a')",
        "local f, e = load('x x', '=name') return tostring(f), e",
        "local f, e = load('return +') return tostring(f), e",
        "local f, e = load(12) return tostring(f), e",
        "return load('return 5', 12)()",
        // readers
        "local parts = { 'return ', \"'re\", \"ader'\" } local i = 0 local f = load(function() i = i + 1 return parts[i] end) return f(), tostring(i)",
        "local i = 0 local f = load(function() i = i + 1 if i == 1 then return 'return 1' end return '' end) return tostring(f()), tostring(i)",
        "local f, e = load(function() return {} end) return tostring(f), e",
        "local f, e = load(function() error('bad reader') end) return tostring(f), e",
        "local obj = {} local f, e = load(function() error(obj) end) return tostring(f), tostring(rawequal(e, obj))",
        "local f, e = load(function() return nil end, '=empty') return type(f), tostring(f and f())",
        "local f, e = load(function() return 'return 1' end) return tostring(f), e",
        "local n = 0 local f, e = load(function() n = n + 1 if n == 1 then return 42 end end) return tostring(f), e, tostring(n)",
        "local f, e = load(function() return 'return 1' end, '=r', 'b') return tostring(f), e",
        // environments
        "return tostring(load('return x', 'c', 't', { x = 5 })())",
        "local f = load('return x', 'c', 't', nil) local ok, e = pcall(f) return tostring(ok), e",
        // files
        "local f, e = loadfile('{dir}/missing.lua') return tostring(f), e",
        "local f, e = loadfile('{dir}/x.lua', 'b') return tostring(f), e",
        "return loadfile('{dir}/x.lua')(), loadfile('{dir}/shebang.lua')()",
        "return loadfile('{dir}/x.lua', 't', { y = 'from env' })()",
        "local f, e = loadfile('{dir}/bad.lua') return tostring(f), e",
        "local ok, e = pcall(loadfile, {}) return tostring(ok), e",
        "local ok, e = pcall(loadfile, '{dir}/x.lua', {}) return tostring(ok), e",
        "local ok, e = pcall(dofile, '{dir}/missing.lua') return tostring(ok), e",
        "return dofile('{dir}/multi.lua')",
        "local ok, e = pcall(dofile, '{dir}/err.lua') return tostring(ok), e",
        "local ok, e = pcall(dofile, '{dir}/obj.lua') return tostring(ok), type(e), tostring(e)",
        "local ok, e = pcall(dofile, '{dir}/bad.lua') return tostring(ok), e",
        "local ok, e = pcall(dofile, {}) return tostring(ok), e",
        // what scripts can see of the functions
        "return debug.getinfo(load, 'S').what, debug.getinfo(loadfile, 'S').what, debug.getinfo(dofile, 'S').what",
        "return tostring(debug.getupvalue(load, 1)), tostring(debug.getupvalue(loadfile, 1)), tostring(debug.getupvalue(dofile, 1))",
        "return tostring((pcall(string.dump, load))), tostring((pcall(string.dump, loadfile))), tostring((pcall(string.dump, dofile)))",
        "local ok, e = pcall(string.dump, load) return e",
        "local n = 0\ndebug.sethook(function() n = n + 1 end, 'l')\nlocal f = load('return 1')\nlocal ok = pcall(load, nil)\nlocal g = loadfile('{dir}/x.lua')\nlocal h = pcall(dofile, '{dir}/missing.lua')\ndebug.sethook()\nreturn tostring(n)",
        "local co = coroutine.wrap(function() local f, e = load('return 1', 'x', 'b') coroutine.yield(e) local ok, e2 = pcall(load, nil) return e2 end) return co(), co()",
    };

    [Theory]
    [MemberData(nameof(SameAsTheLanguage))]
    public void A_text_chunk_loads_as_the_language_loads_it(string chunk)
    {
        chunk = chunk.Replace("{dir}", dir.Replace('\\', '/'));
        using var vm = Exported.NewVm();

        Assert.Equal(ReferenceLua.Run(chunk), ReferenceLua.RunIn(vm, chunk));
    }

    public static TheoryData<string, string> BinaryChunks => new()
    {
        // how a binary chunk is offered, and what the refusal says
        { "local f, e = load(dumped) return tostring(f), e", "attempt to load a binary chunk (mode is 't')" },
        { "local f, e = load(dumped, 'x', 'b') return tostring(f), e", "attempt to load a binary chunk (mode is '')" },
        { "local f, e = load(dumped, 'x', 'bt') return tostring(f), e", "attempt to load a binary chunk (mode is 't')" },
        { "local i = 0 local f, e = load(function() i = i + 1 if i == 1 then return dumped end end, 'r', 'bt') return tostring(f), e", "attempt to load a binary chunk (mode is 't')" },
        { "local f, e = loadfile(file) return tostring(f), e", "attempt to load a binary chunk (mode is 't')" },
        { "local f, e = loadfile(file, 'b') return tostring(f), e", "attempt to load a binary chunk (mode is '')" },
        { "local ok, e = pcall(dofile, file) return tostring(ok), e", "attempt to load a binary chunk (mode is 't')" },
    };

    [Theory]
    [MemberData(nameof(BinaryChunks))]
    public void No_function_a_script_reaches_loads_a_binary_chunk(string use, string message)
    {
        var file = Path.Combine(dir, "binary.luac").Replace('\\', '/');
        var chunk = $"local dumped = string.dump(function() return 'binary ran' end) " +
                    $"local out = io.open('{file}', 'wb') out:write(dumped) out:close() local file = '{file}' " + use;
        using var vm = Exported.NewVm();

        var reference = ReferenceLua.Run(chunk);
        var result = ReferenceLua.RunIn(vm, chunk);

        Assert.NotEqual(reference, result);
        Assert.Equal(new[] { use.Contains("pcall") ? "false" : "nil", message }, result);
    }

    [Fact]
    public void No_upvalue_or_registry_entry_hands_out_the_library_loader()
    {
        using var vm = Exported.NewVm();

        var r = vm.DoString("""
            local dumped = string.dump(function() return 'binary ran' end)
            local found = {}
            for _, f in ipairs({ load, loadfile, dofile, require }) do
              for i = 1, 10 do
                local name, v = debug.getupvalue(f, i)
                if name == nil then break end
                if type(v) == 'function' and pcall(v, dumped) then found[#found + 1] = 'upvalue' end
              end
            end
            for k, v in pairs(debug.getregistry()) do
              if type(v) == 'function' then
                local ok, f = pcall(v, dumped)
                if ok and type(f) == 'function' and select(2, pcall(f)) == 'binary ran' then found[#found + 1] = tostring(k) end
              end
            end
            return #found
            """);

        Assert.Equal(0L, r[0]);
    }
}
