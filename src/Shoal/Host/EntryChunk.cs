using Reef.Lua;

namespace Shoal;

/// <summary>
/// The environment an entry chunk runs in: a fresh table whose metatable sends missing names to the machine's
/// globals, holding the launch configuration as it is when the table is made.
/// </summary>
public static class EntryChunk
{
    /// <summary>Makes the table in <paramref name="vm"/>; the caller owns the returned handle.</summary>
    public static LuaTable NewEnvironment(LuaVm vm)
    {
        var env = vm.NewTable();
        using (var meta = vm.NewTable())
        {
            meta.Set("__index", vm.Global);
            env.SetMetaTable(meta);
        }

        env.Set("CommandLine", Launcher.CommandLine);
        return env;
    }
}
