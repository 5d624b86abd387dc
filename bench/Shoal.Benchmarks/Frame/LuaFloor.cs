using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Reef.Lua;
using static Reef.Lua.Interop.LuaNative;

namespace Shoal.Benchmarks.Frame;

/// <summary>
/// The least a Lua component frame can cost on this Lua: the component's own Update code over stand-in objects
/// whose every index and assignment is a C function that does nothing but hand back a value (no managed work, no
/// error handling, no copy of the vector, no engine, one call from C# for all components). Any binding that lets
/// scripts read and write fields of userdata costs at least this. Also a loop of calls to an empty C function.
/// </summary>
internal static unsafe class LuaFloor
{
    /// <summary>Installs "emptyc" (does nothing) and "floorobject(v)" (a userdata whose every field reads as v) as globals.</summary>
    public static void Install(LuaVm vm)
    {
        IntPtr l = vm.State;
        SetGlobal(l, "emptyc", &Nothing);
        SetGlobal(l, "floorobject", &MakeObject);
    }

    private static void SetGlobal(IntPtr l, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        lua_rawgeti(l, RegistryIndex, RidxGlobals);
        PushString(l, name);
        lua_pushcclosure(l, fn, 0);
        lua_rawset(l, -3);
        lua_pop(l, 1);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Nothing(IntPtr l) => 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int PushUpvalue(IntPtr l)
    {
        lua_pushvalue(l, UpvalueIndex(1));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int MakeObject(IntPtr l)
    {
        lua_newuserdatauv(l, 8, 0);
        lua_createtable(l, 0, 2);
        PushString(l, "__index");
        lua_pushvalue(l, 1);
        lua_pushcclosure(l, &PushUpvalue, 1);
        lua_rawset(l, -3);
        PushString(l, "__newindex");
        lua_pushcclosure(l, &Nothing, 0);
        lua_rawset(l, -3);
        lua_setmetatable(l, -2);
        return 1;
    }
}
