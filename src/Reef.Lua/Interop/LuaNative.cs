/*
 * Bridges managed code to the Lua stack machine: callers push operands, invoke an entry point,
 * then read and pop what it left. The constants and the small helpers at the end stand in for C
 * header macros, which a native library does not export as symbols. Failures of protected calls,
 * loads and resumes come back as a status with the error value on the stack, not as C# exceptions.
 * The helpers check neither indexes nor free stack room, so a caller reserves room with
 * lua_checkstack first.
 */
using System.Runtime.InteropServices;

namespace Reef.Lua.Interop;

/// <summary>
/// Direct entry points of the native Lua 5.4 library that the KeraLua package ships. The binding talks to the
/// state through these rather than through KeraLua's object wrapper: it owns the state's extra space (where the
/// machine's slot number lives) and needs allocation-free pushes and reads on the hot path.
/// Functions marked with SuppressGCTransition never allocate inside Lua, so they can never run a finalizer
/// (__gc) that would call back into managed code.
/// </summary>
internal static unsafe class LuaNative
{
    private const string Lib = "lua54";

    /// <summary>
    /// A pseudo-index, far below any real stack index. It must match the value compiled into the
    /// native library, and UpvalueIndex counts down from it.
    /// </summary>
    public const int RegistryIndex = -1001000;
    public const int MultipleResults = -1;
    public const int RidxGlobals = 2;

    /// <summary>
    /// Reported for an index beyond the top, which tells an absent argument from an explicit nil:
    /// Load uses this to decide whether an environment was given.
    /// </summary>
    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserData = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserData = 7;
    public const int TypeThread = 8;

    public const int StatusOk = 0;
    public const int StatusYield = 1;

    /// <summary>
    /// luaL_ref returns this for a nil value without using a table slot. luaL_unref ignores
    /// negative references, so both constants can be passed to it.
    /// </summary>
    public const int RefNil = -1;
    public const int NoRef = -2;

    /// <summary>
    /// Upvalues are numbered from 1, so UpvalueIndex(1) is -1001001; 0 would give the registry
    /// itself.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr luaL_newstate();

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_openlibs(IntPtr l);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_close(IntPtr l);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr l);

    /// <summary>
    /// Raising the top fills the new slots with nil, which CompileFromReader relies on to create
    /// its two work slots.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_settop(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr l, int idx, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_absindex(IntPtr l, int idx);

    // Growing the stack only reallocates it; the emergency collection a failed allocation starts runs no
    // finalizers, so no managed code can run inside it.
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_checkstack(IntPtr l, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr l, int idx);

    /// <summary>
    /// Returns 0 on failure, so only isnum tells a real zero from a value that is not a number.
    /// Numeric strings convert too, and the slot keeps its string.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr l, int idx, int* isnum);

    /// <summary>
    /// Accepts floats with an exact integer value: 3.0 gives 3, while 3.5 gives 0 with isnum
    /// cleared.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr l, int idx, int* isnum);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr l, int idx);

    /// <summary>Converts numbers to strings in place, which allocates: not suppressed.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(IntPtr l, int idx, nuint* len);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void* lua_touserdata(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_topointer(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_tothread(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern ulong lua_rawlen(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr l, int a, int b);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr l);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr l, double n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr l, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr l, int b);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr l, void* p);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_pushlstring(IntPtr l, byte* s, nuint len);

    /// <summary>
    /// Pops n upvalues into the closure. The target is called straight from native code, so no
    /// managed exception may leave it.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_createtable(IntPtr l, int narr, int nrec);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void* lua_newuserdatauv(IntPtr l, nuint size, int nuvalue);

    /// <summary>
    /// Pushes nothing when it returns 0, so pop the metatable only after a nonzero result.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr l, int idx);

    // Setting a metatable never allocates and never runs a finalizer (it may only move the object to the list of
    // those to be finalized later), so no managed code can run inside it.
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_setmetatable(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_getiuservalue(IntPtr l, int idx, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_setiuservalue(IntPtr l, int idx, int n);

    /// <summary>
    /// Replaces the key on top with the value and returns its type. No __index metamethod runs, so
    /// this lookup cannot re-enter managed code.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr l, int idx, long n);

    /// <summary>
    /// Expects the key below the value and pops both. With the table beneath them its index is -3,
    /// as in Set.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawset(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawseti(IntPtr l, int idx, long n);

    /// <summary>
    /// Pops the key and pushes the next pair, or pushes nothing and returns 0 at the end. Do not
    /// call lua_tolstring on a numeric key during traversal: it changes the key in place and
    /// confuses the next step.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_next(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbufferx(IntPtr l, byte* buff, nuint sz, byte* name, byte* mode);

    /// <summary>
    /// Pops the value only on success; on null it stays on the stack and the caller must pop it, as
    /// Result does.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_setupvalue(IntPtr l, int funcindex, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_ref(IntPtr l, int t);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_unref(IntPtr l, int t, int r);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_traceback(IntPtr l, IntPtr l1, byte* msg, int level);

    /// <summary>
    /// The new thread is kept alive only by references such as the stack slot it is pushed to;
    /// popping the last one lets it be collected.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_newthread(IntPtr l);

    /// <summary>
    /// On a first start narg leaves out the function below the arguments: RaiseOnReturn puts error,
    /// the value and 0 on the coroutine and passes 2.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_resume(IntPtr l, IntPtr from, int narg, int* nres);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_closethread(IntPtr l, IntPtr from);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_gc(IntPtr l, int what, int arg);

    /// <summary>
    /// A negative top counts from the end: n = 1 gives -2, making the second value the new top; n =
    /// 0 gives -1 and changes nothing.
    /// </summary>
    public static void lua_pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    /// <summary>
    /// Rotating by -1 carries the value at idx to the top, where it is dropped: removing index 1
    /// from a, b, c gives b, c, a and then b, c.
    /// </summary>
    public static void lua_remove(IntPtr l, int idx)
    {
        lua_rotate(l, idx, -1);
        lua_settop(l, -2);
    }

    /// <summary>
    /// Moves the top value down to idx and shifts the others up: with idx -2, message, nil becomes
    /// nil, message.
    /// </summary>
    public static void lua_insert(IntPtr l, int idx) => lua_rotate(l, idx, 1);

    /// <summary>
    /// The zero continuation means the called function cannot yield across this call.
    /// </summary>
    public static int lua_pcall(IntPtr l, int nargs, int nresults, int msgh) =>
        lua_pcallk(l, nargs, nresults, msgh, IntPtr.Zero, IntPtr.Zero);

    /// <summary>Pushes a string from its UTF-8 form without allocating on the managed heap for short texts.</summary>
    public static void PushString(IntPtr l, ReadOnlySpan<char> text)
    {
        // The worst case is three bytes for each of length + 1 chars: 169 chars give 510 and use
        // the stack, 170 give 513 and rent an array.
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= 512)
        {
            byte* buffer = stackalloc byte[max];
            int n = System.Text.Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, max));
            lua_pushlstring(l, buffer, (nuint)n);
            return;
        }
        byte[] rented = System.Buffers.ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = System.Text.Encoding.UTF8.GetBytes(text, rented);
            // The pin keeps the array in place while Lua copies the bytes. Only n are passed,
            // since the rented array may be longer and hold old data.
            fixed (byte* p = rented) lua_pushlstring(l, p, (nuint)n);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        // An empty span pins to null, which Lua accepts with length 0 and pushes as an empty
        // string.
        fixed (byte* p = bytes) lua_pushlstring(l, p, (nuint)bytes.Length);
    }

    /// <summary>Reads a string or number as text; null for every other type. Allocates a new string.</summary>
    public static string? ToStringRaw(IntPtr l, int idx)
    {
        // Checked before converting, because a number's slot itself becomes a string: after
        // reading 10, lua_type reports a string there.
        int t = lua_type(l, idx);
        if (t != TypeString && t != TypeNumber) return null;
        nuint len;
        byte* p = lua_tolstring(l, idx, &len);
        // Using the length keeps embedded zero bytes. Invalid UTF-8 becomes replacement
        // characters, so binary strings do not survive this route.
        return p == null ? null : System.Text.Encoding.UTF8.GetString(p, (int)len);
    }
}
