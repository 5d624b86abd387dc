using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Reef.Lua.Interop.LuaNative;
using static Reef.Lua.Loading.LoadingNative;

namespace Reef.Lua.Loading;

/// <summary>
/// The machine's <c>load</c>, <c>loadfile</c> and <c>dofile</c>: C functions without upvalues that behave as the
/// library's own for text chunks (arguments, defaults, messages, the mode) and never load a binary chunk. A mode
/// that allows binary chunks is narrowed to text before it reaches the library, so a binary chunk is refused
/// with the library's message; a text chunk that the given mode refuses gets the library's message with the
/// mode as given. Exceptions never leave these functions: a failure becomes a Lua error raised on return
/// (<see cref="DeferredError"/>).
/// </summary>
internal static unsafe class ChunkFunctions
{
    private const byte Binary = (byte)'b';
    private const byte Text = (byte)'t';
    private const int MaxMode = 64;

    /// <summary>Sets the three functions as globals of a fresh machine.</summary>
    public static void Install(IntPtr l)
    {
        DeferredError.Capture(l);
        int top = lua_gettop(l);
        lua_rawgeti(l, RegistryIndex, RidxGlobals);
        Set(l, "load", &Load);
        Set(l, "loadfile", &LoadFile);
        Set(l, "dofile", &DoFile);
        lua_settop(l, top);
    }

    private static void Set(IntPtr l, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        PushString(l, name);
        lua_pushcclosure(l, fn, 0);
        lua_rawset(l, -3);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Load(IntPtr l)
    {
        try
        {
            lua_checkstack(l, 8);
            nuint length;
            byte* chunk = lua_tolstring(l, 1, &length);
            if (!OptionalString(l, 3, out byte* mode)) return ArgumentError(l, 3, "string");
            bool hasEnv = lua_type(l, 4) != TypeNone;
            int status;
            if (chunk != null)
            {
                if (!OptionalString(l, 2, out byte* name)) return ArgumentError(l, 2, "string");
                status = Compile(l, chunk, length, name != null ? name : chunk, mode);
            }
            else
            {
                if (!OptionalString(l, 2, out byte* name)) return ArgumentError(l, 2, "string");
                if (lua_type(l, 1) != TypeFunction) return ArgumentError(l, 1, "function");
                status = CompileFromReader(l, name, mode);
            }
            return Result(l, status, hasEnv ? 4 : 0);
        }
        catch (Exception e)
        {
            return Failure(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int LoadFile(IntPtr l)
    {
        try
        {
            lua_checkstack(l, 8);
            if (!OptionalString(l, 1, out byte* file)) return ArgumentError(l, 1, "string");
            if (!OptionalString(l, 2, out byte* mode)) return ArgumentError(l, 2, "string");
            bool hasEnv = lua_type(l, 3) != TypeNone;
            return Result(l, CompileFile(l, file, mode), hasEnv ? 3 : 0);
        }
        catch (Exception e)
        {
            return Failure(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DoFile(IntPtr l)
    {
        try
        {
            lua_checkstack(l, 8);
            if (!OptionalString(l, 1, out byte* file)) return ArgumentError(l, 1, "string");
            lua_settop(l, 1);
            if (CompileFile(l, file, null) != StatusOk) return DeferredError.RaiseOnReturn(l);
            // The chunk's own error is raised again as the same value once this function has returned.
            if (lua_pcall(l, 0, MultipleResults, 0) != StatusOk) return DeferredError.RaiseOnReturn(l);
            return lua_gettop(l) - 1;
        }
        catch (Exception e)
        {
            return Failure(l, e);
        }
    }

    /// <summary>The function, or fail and the message (the library's <c>load_aux</c>).</summary>
    private static int Result(IntPtr l, int status, int env)
    {
        if (status == StatusOk)
        {
            if (env != 0)
            {
                lua_pushvalue(l, env);
                if (lua_setupvalue(l, -2, 1) == null) lua_pop(l, 1);
            }
            return 1;
        }
        lua_pushnil(l);
        lua_insert(l, -2);
        return 2;
    }

    private static int Compile(IntPtr l, byte* text, nuint length, byte* name, byte* mode)
    {
        byte* narrowed = stackalloc byte[MaxMode + 1];
        bool changed = Narrow(mode, narrowed);
        int status = luaL_loadbufferx(l, text, length, name, narrowed);
        if (status != StatusOk && changed) RestoreMode(l, mode, narrowed);
        return status;
    }

    private static int CompileFile(IntPtr l, byte* file, byte* mode)
    {
        byte* narrowed = stackalloc byte[MaxMode + 1];
        bool changed = Narrow(mode, narrowed);
        int status = luaL_loadfilex(l, file, narrowed);
        if (status != StatusOk && changed) RestoreMode(l, mode, narrowed);
        return status;
    }

    private const int PieceSlot = 5;
    private const int ReaderErrorSlot = 6;

    /// <summary>
    /// Compiles what the reader function at 1 gives, piece by piece as the library does. The reader runs in a
    /// protected call; its error, or a piece that is not a string, ends the chunk and becomes the message.
    /// </summary>
    private static int CompileFromReader(IntPtr l, byte* name, byte* mode)
    {
        lua_settop(l, ReaderErrorSlot);
        byte* narrowed = stackalloc byte[MaxMode + 1];
        bool changed = Narrow(mode, narrowed);
        byte* defaultName = stackalloc byte[] { (byte)'=', (byte)'(', (byte)'l', (byte)'o', (byte)'a', (byte)'d', (byte)')', 0 };
        int failed = 0;
        int status = lua_load(l, &Read, &failed, name != null ? name : defaultName, narrowed);
        if (failed != 0)
        {
            lua_pop(l, 1);
            lua_pushvalue(l, ReaderErrorSlot);
            return 2;
        }
        if (status != StatusOk && changed) RestoreMode(l, mode, narrowed);
        return status;
    }

    // The library's reader protocol; never raises: a failure is kept in its slot and ends the stream.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* Read(IntPtr l, void* data, nuint* size)
    {
        *size = 0;
        int* failed = (int*)data;
        try
        {
            if (lua_checkstack(l, 4) == 0) return Fail(l, failed, "too many nested functions");
            lua_pushvalue(l, 1);
            if (lua_pcall(l, 0, 1, 0) != StatusOk)
            {
                lua_copy(l, -1, ReaderErrorSlot);
                lua_pop(l, 1);
                *failed = 1;
                return null;
            }
            int t = lua_type(l, -1);
            if (t == TypeNil)
            {
                lua_pop(l, 1);
                return null;
            }
            if (t is not (TypeString or TypeNumber))
            {
                lua_pop(l, 1);
                luaL_where(l, 1);
                PushString(l, "reader function must return a string");
                lua_concat(l, 2);
                lua_copy(l, -1, ReaderErrorSlot);
                lua_pop(l, 1);
                *failed = 1;
                return null;
            }
            lua_copy(l, -1, PieceSlot);
            lua_pop(l, 1);
            return lua_tolstring(l, PieceSlot, size);
        }
        catch (Exception e)
        {
            return Fail(l, failed, e.GetType().FullName + ": " + e.Message);
        }
    }

    private static byte* Fail(IntPtr l, int* failed, string message)
    {
        PushString(l, message);
        lua_copy(l, -1, ReaderErrorSlot);
        lua_pop(l, 1);
        *failed = 1;
        return null;
    }

    /// <summary>Copies the mode without 'b' (null stands for "bt"); true when that changed it.</summary>
    private static bool Narrow(byte* mode, byte* narrowed)
    {
        if (mode == null)
        {
            narrowed[0] = Text;
            narrowed[1] = 0;
            return true;
        }
        int n = 0;
        bool changed = false;
        for (byte* p = mode; *p != 0 && n < MaxMode; p++)
        {
            if (*p == Binary) changed = true;
            else narrowed[n++] = *p;
        }
        narrowed[n] = 0;
        return changed;
    }

    // A text chunk refused by the mode: the library names the narrowed mode, the caller gave the other one.
    private static void RestoreMode(IntPtr l, byte* mode, byte* narrowed)
    {
        if (mode == null) return;
        string given = Marshal.PtrToStringUTF8((IntPtr)mode) ?? "";
        string used = Marshal.PtrToStringUTF8((IntPtr)narrowed) ?? "";
        if (ToStringRaw(l, -1) != "attempt to load a text chunk (mode is '" + used + "')") return;
        lua_pop(l, 1);
        PushString(l, "attempt to load a text chunk (mode is '" + given + "')");
    }

    /// <summary>An absent or nil argument gives null; a string or number gives its text; anything else false.</summary>
    private static bool OptionalString(IntPtr l, int arg, out byte* value)
    {
        value = null;
        int t = lua_type(l, arg);
        if (t is TypeNone or TypeNil) return true;
        if (t is not (TypeString or TypeNumber)) return false;
        nuint n;
        value = lua_tolstring(l, arg, &n);
        return true;
    }

    /// <summary>The library's "bad argument" error, with the caller's position and the name the call used.</summary>
    private static int ArgumentError(IntPtr l, int arg, string expected)
    {
        string got = TypeName(l, arg);
        byte* ar = stackalloc byte[DebugRecordSize];
        new Span<byte>(ar, DebugRecordSize).Clear();
        string? name = null, nameWhat = null;
        byte* what = stackalloc byte[] { (byte)'n', 0 };
        if (lua_getstack(l, 0, ar) != 0 && lua_getinfo(l, what, ar) != 0)
        {
            name = Marshal.PtrToStringUTF8((IntPtr)DebugName(ar));
            nameWhat = Marshal.PtrToStringUTF8((IntPtr)DebugNameWhat(ar));
        }
        string detail = expected + " expected, got " + got;
        string message;
        if (nameWhat == "method" && --arg == 0)
            message = "calling '" + name + "' on bad self (" + detail + ")";
        else
            message = "bad argument #" + arg + " to '" + (name ?? CurrentName(l)) + "' (" + detail + ")";
        luaL_where(l, 1);
        PushString(l, message);
        lua_concat(l, 2);
        return DeferredError.RaiseOnReturn(l);
    }

    // Called from C or a hook, a function has no name at its call site; the library then names the global.
    private static string CurrentName(IntPtr l)
    {
        lua_rawgeti(l, RegistryIndex, RidxGlobals);
        string found = "?";
        foreach (var name in new[] { "load", "loadfile", "dofile" })
        {
            PushString(l, name);
            lua_rawget(l, -2);
            bool same = lua_type(l, -1) == TypeFunction && lua_tocfunction(l, -1) == CurrentFunction(l);
            lua_pop(l, 1);
            if (!same) continue;
            found = name;
            break;
        }
        lua_pop(l, 1);
        return found;
    }

    private static IntPtr CurrentFunction(IntPtr l)
    {
        byte* ar = stackalloc byte[DebugRecordSize];
        byte* what = stackalloc byte[] { (byte)'f', 0 };
        if (lua_getstack(l, 0, ar) == 0 || lua_getinfo(l, what, ar) == 0) return IntPtr.Zero;
        IntPtr fn = lua_tocfunction(l, -1);
        lua_pop(l, 1);
        return fn;
    }

    private static string TypeName(IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        if (lua_getmetatable(l, idx) != 0)
        {
            PushString(l, "__name");
            int kind = lua_rawget(l, -2);
            string? name = kind == TypeString ? ToStringRaw(l, -1) : null;
            lua_pop(l, 2);
            if (name is not null) return name;
        }
        return t switch
        {
            TypeNone => "no value",
            TypeNil => "nil",
            TypeBoolean => "boolean",
            TypeLightUserData => "light userdata",
            TypeNumber => "number",
            TypeString => "string",
            TypeTable => "table",
            TypeFunction => "function",
            TypeUserData => "userdata",
            TypeThread => "thread",
            _ => "?",
        };
    }

    private static int Failure(IntPtr l, Exception e)
    {
        try
        {
            return DeferredError.RaiseOnReturn(l, e.GetType().FullName + ": " + e.Message);
        }
        catch (Exception)
        {
            return 0;
        }
    }
}
