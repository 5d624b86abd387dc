using System.Runtime.InteropServices;

namespace Reef.Lua.Loading;

/// <summary>The native Lua entry points the chunk functions use beyond the binding's own set.</summary>
internal static unsafe class LoadingNative
{
    private const string Lib = "lua54";

    /// <summary>Size of a <c>lua_Debug</c> record, rounded up generously for every supported platform.</summary>
    public const int DebugRecordSize = 256;

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_tocfunction(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_toclose(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_where(IntPtr l, int level);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_getstack(IntPtr l, int level, byte* ar);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_getinfo(IntPtr l, byte* what, byte* ar);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadfilex(IntPtr l, byte* filename, byte* mode);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_sethook(IntPtr l, IntPtr hook, int mask, int count);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_concat(IntPtr l, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_copy(IntPtr l, int from, int to);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_load(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, void*, nuint*, byte*> reader, void* data, byte* chunkname, byte* mode);

    /// <summary>The <c>name</c> field of a <c>lua_Debug</c> record (after the event int, pointer-aligned).</summary>
    public static byte* DebugName(byte* ar) => *(byte**)(ar + IntPtr.Size);

    /// <summary>The <c>namewhat</c> field of a <c>lua_Debug</c> record.</summary>
    public static byte* DebugNameWhat(byte* ar) => *(byte**)(ar + 2 * IntPtr.Size);
}
