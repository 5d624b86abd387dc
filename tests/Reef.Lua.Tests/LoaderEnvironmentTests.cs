using Reef.Lua.Tests.Fixtures;
using Reef.Lua.Tests.Support;

namespace Reef.Lua.Tests;

/// <summary>The search paths Lua reads from the process environment; alone, since native code reads the environment.</summary>
[Collection(LuaStaticCollection.Name)]
public class LoaderEnvironmentTests
{
    [Theory]
    [InlineData("LUA_PATH_5_4", "?.lua")]
    [InlineData("LUA_PATH", "?.lua")]
    [InlineData("LUA_CPATH_5_4", "?.so")]
    public void TheProcessEnvironmentChangesNothing(string variable, string pattern)
    {
        string dir = Path.Combine(Path.GetTempPath(), "reef-lua-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "outside_module.lua"), "return 'outside module ran'");
        var chunk = "local ok, e = pcall(require, 'outside_module') return package.path, package.cpath, tostring(ok)";
        try
        {
            Assert.Equal(0, NativeEnvironment.setenv(variable, dir + "/" + pattern, 1));
            var reference = ReferenceLua.Run(chunk);
            using var vm = Exported.NewVm();
            var r = vm.DoString(chunk);

            // The bare library does read the variable; the machine does not.
            Assert.Contains(dir, reference[0] + reference[1]);
            Assert.Equal(new object?[] { "", "", "false" }, r);
        }
        finally
        {
            NativeEnvironment.unsetenv(variable);
            Directory.Delete(dir, true);
        }
    }
}
