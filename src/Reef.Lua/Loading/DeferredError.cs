using static Reef.Lua.Interop.LuaNative;
using static Reef.Lua.Loading.LoadingNative;

namespace Reef.Lua.Loading;

/// <summary>
/// Raises a Lua error from a C function written in C# without a longjmp across managed frames. The function
/// marks a to-be-closed value and returns; Lua closes it as the function returns, and its close handler, made of
/// the library's own C functions, raises the value. So the error starts from the function's own call, as the
/// library's C functions raise theirs, and no Lua code runs on the way (no line events, nothing to look into).
/// <para>
/// The handler is a coroutine wrapper over a coroutine that already died raising the value: resumed again it
/// propagates that same value. The wrapper adds position information only for a level that is a Lua function,
/// and the level it sees is the C function itself, so a string arrives unchanged.
/// </para>
/// </summary>
internal static unsafe class DeferredError
{
    private static readonly object Gate = new();
    private static IntPtr s_error;
    private static IntPtr s_wrapper;

    /// <summary>Notes the library's <c>error</c> and coroutine wrapper functions; called on a fresh machine, before any script.</summary>
    public static void Capture(IntPtr l)
    {
        lock (Gate)
        {
            if (s_wrapper != IntPtr.Zero) return;
            int top = lua_gettop(l);
            lua_rawgeti(l, RegistryIndex, RidxGlobals);
            int globals = lua_gettop(l);
            PushString(l, "error");
            lua_rawget(l, globals);
            IntPtr error = lua_tocfunction(l, -1);
            PushString(l, "coroutine");
            lua_rawget(l, globals);
            PushString(l, "wrap");
            lua_rawget(l, -2);
            lua_pushvalue(l, -3);
            IntPtr wrapper = IntPtr.Zero;
            if (lua_pcall(l, 1, 1, 0) == StatusOk) wrapper = lua_tocfunction(l, -1);
            lua_settop(l, top);
            if (error == IntPtr.Zero || wrapper == IntPtr.Zero)
                throw new LuaException("the Lua library's error and coroutine functions are not C functions");
            s_error = error;
            s_wrapper = wrapper;
        }
    }

    /// <summary>
    /// Arranges for the value on top of the stack to be raised when the running C function returns; the caller
    /// returns what this returns (no results).
    /// </summary>
    public static int RaiseOnReturn(IntPtr l)
    {
        lua_checkstack(l, 8);
        int value = lua_gettop(l);
        IntPtr co = lua_newthread(l);
        int thread = lua_gettop(l);
        // The coroutine inherits the caller's hook: it must not call a script's hook from here.
        lua_sethook(co, IntPtr.Zero, 0, 0);
        lua_pushcclosure(l, (delegate* unmanaged[Cdecl]<IntPtr, int>)s_error, 0);
        lua_pushvalue(l, value);
        lua_xmove(l, co, 2);
        lua_pushinteger(co, 0);
        int results;
        lua_resume(co, l, 2, &results);

        lua_pushvalue(l, thread);
        lua_pushcclosure(l, (delegate* unmanaged[Cdecl]<IntPtr, int>)s_wrapper, 1);
        int raiser = lua_gettop(l);
        lua_createtable(l, 0, 0);
        lua_createtable(l, 0, 1);
        PushString(l, "__close");
        lua_pushvalue(l, raiser);
        lua_rawset(l, -3);
        lua_setmetatable(l, -2);
        lua_toclose(l, -1);
        return 0;
    }

    /// <summary>Raises <paramref name="message"/> as a string when the running C function returns.</summary>
    public static int RaiseOnReturn(IntPtr l, string message)
    {
        lua_checkstack(l, 8);
        PushString(l, message);
        return RaiseOnReturn(l);
    }
}
