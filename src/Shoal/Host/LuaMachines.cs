using Reef.Core;
using Reef.Lua;
using Reef.Scripting;

namespace Shoal;

/// <summary>
/// Creates the host's Lua machines: the engine's and the host's types are exported once per process, and the
/// binding layer's own warnings go to the engine log.
/// </summary>
public static class LuaMachines
{
    private static readonly object Gate = new();
    private static bool exported;

    /// <summary>A new machine with every exported type.</summary>
    public static LuaVm Create()
    {
        EnsureExports();
        return new LuaVm();
    }

    /// <summary>Registers the export lists and log hooks; later calls do nothing.</summary>
    public static void EnsureExports()
    {
        lock (Gate)
        {
            if (exported) return;
            LuaLog.Warning = message => Debug.LogWarning(message);
            LuaLog.Error = message => Debug.LogError(message);
            LuaExports.Register(new ReefLuaExports());
            LuaExports.Register(new ShoalLuaExports());
            exported = true;
        }
    }
}
